using System.Globalization;

namespace TileLegion.Engine.Host;

/// <summary>Maps a culture to the language codes the game knows.</summary>
public static class HostLanguage
{
    /// <summary>
    /// Traditional Chinese (zh-TW, zh-HK, zh-MO, zh-Hant and below) gives "zh-TW", other Chinese "zh"; any other
    /// culture its two-letter code ("en", "es", "pt", "fr" ...); the invariant culture "", as it names no language.
    /// </summary>
    public static string FromCulture(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return "";
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
            if (c.Name is "zh-TW" or "zh-HK" or "zh-MO" or "zh-Hant") return "zh-TW";
        var language = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        return language == "iv" ? "" : language;
    }
}
