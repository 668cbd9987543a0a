using TileLegion.Engine.Core;
using TileLegion.Engine.Host;

namespace Native;

/// <summary>The bridge to the host application: adverts and the system language.</summary>
public sealed class SdkBridge
{
    static SdkBridge? _instance;

    public static SdkBridge Instance => _instance ??= new SdkBridge();

    /// <summary>The host application; tests put a scripted one here.</summary>
    public static IHostApplication Host { get; set; } = new DesktopHost();

    public bool BannerShown { get; private set; }

    /// <summary>The host's language code, or the platform's language name when the host fails or answers nothing.</summary>
    public string GetLangCode()
    {
        try
        {
            var code = Host.SystemLanguageCode;
            if (!string.IsNullOrEmpty(code)) return code;
        }
        catch (Exception e)
        {
            Log.Warning("[SDK] GetLangCode 异常：" + e.Message);
        }
        return System.Globalization.CultureInfo.CurrentUICulture.EnglishName;
    }

    public void ShowBanner()
    {
        if (BannerShown) return;
        BannerShown = true;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        Host = new DesktopHost();
    }
}
