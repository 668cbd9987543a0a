using TileLegion.Engine.Host;

namespace TileLegion.TestKit;

/// <summary>A host application that records every call and answers adverts only when the test says so.</summary>
public sealed class ScriptedHost(string languageCode = "en") : IHostApplication
{
    public IHostReceiver? Receiver { get; private set; }
    /// <summary>The calls made, in order, by name ("PlayRewardedAd", "CreateBannerAd(0,50)" ...).</summary>
    public List<string> Calls { get; } = new();
    public string LanguageCode { get; set; } = languageCode;
    /// <summary>Thrown by every call when set: a host that is not there.</summary>
    public Exception? Failure { get; set; }

    void Record(string call)
    {
        if (Failure != null) throw Failure;
        Calls.Add(call);
    }

    public void RegisterReceiver(IHostReceiver receiver) { Record("RegisterReceiver"); Receiver = receiver; }
    public void InitAd() => Record("InitAd");
    public void CreateRewardedAd() => Record("CreateRewardedAd");
    public void CreateInterstitialAd() => Record("CreateInterstitialAd");
    public void CreateBannerAd(int position, int height) => Record($"CreateBannerAd({position},{height})");
    public void PlayRewardedAd() => Record("PlayRewardedAd");
    public void PlayInterstitialAd() => Record("PlayInterstitialAd");
    public void HideBannerAd() => Record("HideBannerAd");

    public string GetSystemLanguageCode()
    {
        if (Failure != null) throw Failure;
        return LanguageCode;
    }

    /// <summary>The host's message about the last rewarded advert, as the phone would send it.</summary>
    public void Answer(string status) => Receiver!.OnPlayRewardedAD(status);
}
