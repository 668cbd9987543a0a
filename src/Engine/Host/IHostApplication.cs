namespace TileLegion.Engine.Host;

/// <summary>
/// What the game asks of the application hosting it: adverts, the banner and the system language. On a phone this is
/// the native shell around the game; on the desktop it is <see cref="DesktopHost"/>, which simulates the adverts.
/// Results come back later, on the main thread, through the registered <see cref="IHostReceiver"/>.
/// </summary>
public interface IHostApplication
{
    /// <summary>Where advert results go.</summary>
    void RegisterReceiver(IHostReceiver receiver);
    void InitAd();
    void CreateRewardedAd();
    void CreateInterstitialAd();
    /// <summary>Shows the banner; the two numbers are the host's position and height (in points).</summary>
    void CreateBannerAd(int position, int height);
    /// <summary>Plays a rewarded advert; the receiver hears how it ended on a later frame.</summary>
    void PlayRewardedAd();
    void PlayInterstitialAd();
    void HideBannerAd();
    /// <summary>The system's language as a code ("zh", "zh-TW", "en", "es", "pt", or another language's two letters); "" when unknown.</summary>
    string GetSystemLanguageCode();
}

/// <summary>Hears the host's messages.</summary>
public interface IHostReceiver
{
    /// <summary>"success" when the player watched the rewarded advert to its end; anything else when it failed or was skipped.</summary>
    void OnPlayRewardedAD(string status);
}
