using System.Globalization;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.Host;

/// <summary>Which kind of advert the desktop host is showing.</summary>
public enum SimulatedAdvertKind { Rewarded, Interstitial }

/// <summary>
/// The desktop stands in for the phone's shell. There is no advert network here: a rewarded advert is a clearly
/// labelled simulated overlay with a countdown in real time, then Claim or Skip; an interstitial is the same overlay
/// with a Close button; the banner is a labelled strip along the bottom of the game. Like the phone's message, the
/// result of an advert reaches the receiver at the start of a later frame, never inside the call that played it.
/// While an advert is up it takes all input and holds the game's sound; the game's clock and time scale go on.
/// </summary>
public sealed class DesktopHost : IHostApplication
{
    /// <summary>Seconds a rewarded advert runs before it can be claimed.</summary>
    public const float RewardedSeconds = 5f;
    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public const float InterstitialSeconds = 3f;

    readonly CultureInfo? _culture;
    readonly Queue<string> _pending = new();
    readonly AdvertOverlay _overlay;
    readonly BannerStrip _banner;
    readonly object _bannerPointer = new();
    IHostReceiver? _receiver;
    bool _ticking, _announced;

    /// <param name="culture">The culture the language comes from; null reads the user's UI culture when asked.</param>
    public DesktopHost(CultureInfo? culture = null)
    {
        _culture = culture;
        _overlay = new AdvertOverlay(this);
        _banner = new BannerStrip();
    }

    /// <summary>Turns the overlay's and the banner's text keys into the player's language; the game sets it.</summary>
    public static Func<string, string> Translate { get; set; } = key => key;

    /// <summary>The advert on screen, or null.</summary>
    public SimulatedAdvertKind? Showing { get; private set; }
    /// <summary>Real seconds left before the advert on screen can be claimed or closed.</summary>
    public float SecondsLeft { get; private set; }
    public bool CanFinish => Showing != null && SecondsLeft <= 0;
    public bool BannerShown { get; private set; }
    /// <summary>The banner's height in the UI's reference units (0 when hidden), for layouts that keep clear of it.</summary>
    public float BannerReferenceHeight => BannerShown ? _banner.ReferenceHeight : 0;

    /// <summary>The overlay's buttons and the banner in y-up window pixels, as laid out for the current window.</summary>
    public Rect SkipButton => _overlay.Layout(Screen.Width, Screen.Height).Skip.ToYUp(Screen.Height);
    public Rect FinishButton => _overlay.Layout(Screen.Width, Screen.Height).Finish.ToYUp(Screen.Height);
    public Rect BannerArea => _banner.Area(Screen.Width, Screen.Height).ToYUp(Screen.Height);

    public void RegisterReceiver(IHostReceiver receiver) => _receiver = receiver;

    public void InitAd()
    {
        if (_announced) return;
        _announced = true;
        Log.Info("[SDK] (desktop) adverts are simulated: nothing is loaded from any advert network");
    }

    // Nothing to load on the desktop: a simulated advert is always ready.
    public void CreateRewardedAd() { }
    public void CreateInterstitialAd() { }

    public void CreateBannerAd(int position, int height)
    {
        _banner.Points = height;
        if (BannerShown) return;
        BannerShown = true;
        RenderPipeline.Register(_banner);
        StartTicking();
    }

    public void HideBannerAd()
    {
        if (!BannerShown) return;
        BannerShown = false;
        RenderPipeline.Unregister(_banner);
        Input.ReleasePointer(_bannerPointer);
    }

    public void PlayRewardedAd() => Show(SimulatedAdvertKind.Rewarded, RewardedSeconds);

    public void PlayInterstitialAd() => Show(SimulatedAdvertKind.Interstitial, InterstitialSeconds);

    public string GetSystemLanguageCode() => HostLanguage.FromCulture(_culture ?? CultureInfo.CurrentUICulture);

    void Show(SimulatedAdvertKind kind, float seconds)
    {
        // One advert at a time, as on a phone: the caller's slot already holds its latest callback.
        if (Showing != null) return;
        Showing = kind;
        SecondsLeft = seconds;
        Input.Capture(_overlay);
        AudioDevice.Hold();
        RenderPipeline.Register(_overlay);
        StartTicking();
    }

    void Close(string? result)
    {
        if (Showing == null) return;
        Showing = null;
        SecondsLeft = 0;
        Input.ReleaseCapture(_overlay);
        AudioDevice.LetGo();
        RenderPipeline.Unregister(_overlay);
        if (result != null) _pending.Enqueue(result);
    }

    /// <summary>Claims the reward (rewarded advert) or closes the interstitial, once the countdown has ended.</summary>
    public void Finish()
    {
        if (!CanFinish) return;
        Close(Showing == SimulatedAdvertKind.Rewarded ? "success" : null);
    }

    /// <summary>Leaves a rewarded advert early: the game hears "skipped". An interstitial only closes once it may.</summary>
    public void Skip()
    {
        if (Showing == SimulatedAdvertKind.Rewarded) Close("skipped");
        else Finish();
    }

    /// <summary>Takes the advert and the banner down without a message and stops listening to frames.</summary>
    public void Shutdown()
    {
        Close(null);
        HideBannerAd();
        _pending.Clear();
        if (_ticking) EngineRuntime.FrameStarting -= Tick;
        _ticking = false;
    }

    void StartTicking()
    {
        if (_ticking) return;
        _ticking = true;
        EngineRuntime.FrameStarting += Tick;
    }

    void Tick()
    {
        // Results of the last frame first, so the receiver never hears one inside the call that played the advert.
        while (_pending.Count > 0)
        {
            var status = _pending.Dequeue();
            if (_receiver != null) Guard.Run(() => _receiver.OnPlayRewardedAD(status), "[SDK] (desktop) advert result");
        }

        if (Showing != null)
        {
            SecondsLeft = MathF.Max(0, SecondsLeft - Time.UnscaledDeltaTime);
            ReadOverlayInput();
        }

        if (BannerShown)
        {
            // A native banner is a view of its own: clicks on it never reach the game beneath.
            if (BannerArea.Contains(Input.PointerPosition)) Input.CapturePointer(_bannerPointer);
            else Input.ReleasePointer(_bannerPointer);
        }

        if (Showing == null && !BannerShown && _pending.Count == 0)
        {
            EngineRuntime.FrameStarting -= Tick;
            _ticking = false;
        }
    }

    void ReadOverlayInput()
    {
        if (Input.RawKeyDown(Key.Escape))
        {
            Skip();
            return;
        }
        if (!Input.RawPointerButtonUp(0)) return;
        var p = Input.PointerPosition;
        if (FinishButton.Contains(p)) Finish();
        else if (Showing == SimulatedAdvertKind.Rewarded && SkipButton.Contains(p)) Skip();
    }

    internal static string Text(string key) => Guard.Run(() => Translate(key), key, "[SDK] (desktop) text") ?? key;
}
