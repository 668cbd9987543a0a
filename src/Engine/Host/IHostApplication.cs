using System.Globalization;

namespace TileLegion.Engine.Host;

/// <summary>What the game asks of the application hosting it (on the desktop: this process).</summary>
public interface IHostApplication
{
    /// <summary>The desktop's language as one of the game's codes: "zh", "zh-TW", "en", "es" or "pt".</summary>
    string SystemLanguageCode { get; }
}

/// <summary>The desktop host: the language comes from the user's UI culture.</summary>
public sealed class DesktopHost(CultureInfo? culture = null) : IHostApplication
{
    public string SystemLanguageCode => HostLanguage.FromCulture(culture ?? CultureInfo.CurrentUICulture);
}

/// <summary>Maps a culture to the game's language codes.</summary>
public static class HostLanguage
{
    /// <summary>zh-TW, zh-HK, zh-MO and zh-Hant give "zh-TW"; other Chinese "zh"; English, Spanish and Portuguese their codes; anything else "en".</summary>
    public static string FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        var parts = name.Split('-', '_');
        var language = parts[0].ToLowerInvariant();
        switch (language)
        {
            case "zh":
                foreach (var p in parts.Skip(1))
                    if (p.Equals("TW", StringComparison.OrdinalIgnoreCase) || p.Equals("HK", StringComparison.OrdinalIgnoreCase)
                        || p.Equals("MO", StringComparison.OrdinalIgnoreCase) || p.Equals("Hant", StringComparison.OrdinalIgnoreCase))
                        return "zh-TW";
                return "zh";
            case "en":
            case "es":
            case "pt":
                return language;
            default:
                return "en";
        }
    }
}
