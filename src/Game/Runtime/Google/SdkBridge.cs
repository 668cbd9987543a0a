using TileLegion.Engine.Core;
using TileLegion.Engine.Host;

namespace Native;

/// <summary>
/// The only place that talks to the host application: rewarded and interstitial adverts, the banner and the system
/// language. It lives from first use to the end of the process.
/// </summary>
public sealed class SdkBridge : IHostReceiver
{
    static SdkBridge? _instance;
    static IHostApplication _host = NewDesktopHost();

    /// <summary>The bridge; the first use starts it up (registers for the host's messages, prepares the adverts).</summary>
    public static SdkBridge Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new SdkBridge();
            _instance.StartUp();
            return _instance;
        }
    }

    /// <summary>The host application; tests put a scripted one here before the bridge's first use.</summary>
    public static IHostApplication Host
    {
        get => _host;
        set => _host = value;
    }

    /// <summary>A banner has been requested and not hidden since.</summary>
    public bool HasBanner { get; private set; }

    /// <summary>The banner's height as the bridge asks the host for it: units of the UI's reference layout on the desktop.</summary>
    public const int BannerHeight = 50;

    /// <summary>Whether a banner shows, without starting the bridge where nothing has used it yet.</summary>
    public static bool BannerShown => _instance?.HasBanner == true;

    // One advert's reward at a time, and only once: taken out before it runs and dropped when the advert fails, so a
    // repeated or late "success" pays nothing and never reaches a screen that has closed.
    Action? onRewardADShowCallback;
    bool _started;

    /// <summary>An advert has been played and its callback is waiting for the host's answer.</summary>
    public bool AdvertPending => onRewardADShowCallback != null;

    void StartUp()
    {
        try
        {
            _host.RegisterReceiver(this);
            _host.InitAd();
            _host.CreateRewardedAd();
            _host.CreateInterstitialAd();
            HasBanner = false;
            _started = true;
        }
        catch (Exception e)
        {
            Log.Error("[SDK] 初始化异常：" + e);
        }
    }

    public void ShowRewarded(Action? action) => Play(action, static h => h.PlayRewardedAd(), "rewarded");

    public void ShowInterstitial(Action? action) => Play(action, static h => h.PlayInterstitialAd(), "interstitial");

    void Play(Action? action, Action<IHostApplication> play, string what)
    {
        if (!_started)
        {
            Log.Warning($"[SDK] no advert host; the {what} advert is not shown");
            return;
        }
        onRewardADShowCallback = action;
        try { play(_host); }
        catch (Exception e)
        {
            onRewardADShowCallback = null;
            Log.Warning($"[SDK] the {what} advert could not be played: {e.Message}");
        }
    }

    public void LoadRewarded()
    {
        if (_started) Guard.Run(_host.CreateRewardedAd, "[SDK] LoadRewarded");
    }

    public void LoadInterstitial()
    {
        if (_started) Guard.Run(_host.CreateInterstitialAd, "[SDK] LoadInterstitial");
    }

    /// <summary>Requests the banner once; the main menu calls this on every visit.</summary>
    public void ShowBanner()
    {
        if (HasBanner || !_started) return;
        Guard.Run(() => _host.CreateBannerAd(0, BannerHeight), "[SDK] ShowBanner");
        HasBanner = true;
    }

    public void HideBanner()
    {
        if (!HasBanner) return;
        Guard.Run(_host.HideBannerAd, "[SDK] HideBanner");
        HasBanner = false;
    }

    /// <summary>The host's language code, or the platform's language name when the host fails or answers nothing.</summary>
    public string GetLangCode()
    {
        try
        {
            var code = _host.GetSystemLanguageCode();
            if (!string.IsNullOrEmpty(code)) return code;
        }
        catch (Exception e)
        {
            Log.Warning("[SDK] GetLangCode 异常：" + e.Message);
        }
        return System.Globalization.CultureInfo.CurrentUICulture.EnglishName;
    }

    /// <summary>The host's word on the last rewarded advert.</summary>
    public void OnPlayRewardedAD(string status)
    {
        var callback = onRewardADShowCallback;
        onRewardADShowCallback = null;
        if (status != "success")
        {
            Log.Info("激励广告播放失败或被跳过");
            return;
        }
        if (callback == null) return;
        callback();
        Log.Info("激励广告成功观看，回调已触发！");
    }

    static DesktopHost NewDesktopHost()
    {
        DesktopHost.Translate = static key => ConfigManager.Instance.GetKey(key);
        return new DesktopHost();
    }

    internal static void ResetForTests()
    {
        (_host as DesktopHost)?.Shutdown();
        _instance = null;
        _host = NewDesktopHost();
    }
}
