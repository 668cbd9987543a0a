/*
 * Exercises the path from a rewarded-advert or banner request through SdkBridge to whichever host
 * is set in the static SdkBridge.Host, and back to the bonus callback. The scripted tests put a
 * ScriptedHost there before the bridge is used, feed answers to it and compare the requests it
 * recorded. The window tests use the DesktopHost found there after boot and judge captured pixels
 * and layout. The host has to be in place before the Launch scene loads or SdkBridge.Instance is
 * first touched, because start-up already asks for the banner and the language.
 */
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.Setting;
using Native.UI;
using TileLegion.TestKit;
using Native.Procedure;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Google;

/// <summary>Bonuses paid by ad cards or adverts, the banner and the host's language, in a game started to its main menu.</summary>
public sealed class AdvertBridgeTests : FrameworkTest
{
    /// <summary>
    /// Its Calls list records what the bridge asks of the platform, and Answer plays back the
    /// status an advert ended with.
    /// </summary>
    readonly ScriptedHost _host = new("en");
    /// <summary>
    /// Collects the userData of each bonus paid, so a test sees both how often the bonus was paid
    /// and for what.
    /// </summary>
    readonly List<object?> _paid = new();

    /// <summary>
    /// Start-up runs against the scripted host, which is why it is set before the scene loads. The
    /// first visit to the menu requests the banner, so the recorded calls are cleared last and each
    /// test sees just its own requests.
    /// </summary>
    public AdvertBridgeTests() : base(initEvents: false)
    {
        SdkBridge.Host = _host;
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        Host.Step();
        _host.Calls.Clear();
    }

    /// <summary>
    /// Looked up on each use instead of kept in a field, because SavedAdCards resets the managers
    /// and must then read the data that was loaded again.
    /// </summary>
    static GameDataManagerData Data => GameDataManager.Instance.Data;

    void ShowAD(object userData) => GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, _paid.Add, userData);

    /// <summary>
    /// Proves the count reached the store and not just memory: a second SettingManager reads the
    /// saved text, then the managers are reset and load it again. A prop missing from the loaded
    /// data counts as 0. Call it last in a test, since the reset discards the running state.
    /// </summary>
    static int SavedAdCards()
    {
        var store = new SettingManager();
        store.Init();
        store.ReadSync();
        // The two defaults differ on purpose: if the key were missing on both sides, "" would not
        // equal "x" and the check would still fail.
        Assert.Equal(LaunchComponent.Setting.GetString("GameDataManagerData", ""), store.GetString("GameDataManagerData", "x"));
        GameManagers.ResetAll();
        GameDataManager.Instance.InitManager();
        return Data.GetPropCount(PropEnum.Prop_4)?.IValue ?? 0;
    }

    string[] Toasts() => ((UIManager)LaunchComponent.UI).Forms.Where(f => f.UIFormLogic is ToastUIForm)
        .Select(f => ((ToastUIForm)f.UIFormLogic).Text?.Text ?? "").ToArray();

    [Fact]
    public void With_ad_cards_one_is_spent_and_saved_with_a_toast_and_the_bonus_is_paid_at_once_without_the_host()
    {
        // Starting from two cards makes the expected remainder 1, which can't be confused with a
        // prop that was lost or never saved.
        Data.AddProp(PropEnum.Prop_4, 2);
        ShowAD("box");

        // Checked before any step is run, so the bonus has to be paid inside the ShowAD call
        // itself.
        Assert.Equal(["box"], _paid);
        Assert.Empty(_host.Calls);
        Assert.False(SdkBridge.Instance.AdvertPending);
        // The toast form opens some steps after the request, so it is waited for, unlike the
        // bonus.
        Assert.True(Host.StepUntil(() => Toasts().Length > 0, 120));
        Assert.Equal([ConfigManager.Instance.GetKey("Toast.CostADCard")], Toasts());
        Assert.Equal(1, SavedAdCards());
    }

    /// <summary>
    /// The first answer settles the advert: a row pays 1 exactly when its first answer is
    /// "success", and whatever follows finds nothing pending.
    /// </summary>
    public static TheoryData<bool, string[], int> Answers => new()
    {
        // prop never created or at 0; what the host answers; bonuses paid
        { false, ["success"], 1 },
        { true, ["success", "success"], 1 },      // a repeated message pays nothing more
        { false, ["Success"], 0 },                // the status is compared exactly
        { true, ["skipped", "success"], 0 },      // a skipped advert's bonus is dropped, not paid by a late success
        { false, ["failed"], 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Without_ad_cards_an_advert_plays_and_only_its_success_pays_once(bool hadCards, string[] answers, int paid)
    {
        // Adding 1 and then -1 leaves a prop that exists with a count of 0, a different state from
        // one that was never created. Both must lead to an advert.
        if (hadCards)
        {
            Data.AddProp(PropEnum.Prop_4, 1);
            Data.AddProp(PropEnum.Prop_4, -1);
        }
        ShowAD("coins");
        Assert.Equal(["PlayRewardedAd"], _host.Calls);
        // Asking for the advert pays nothing; the bonus waits for the host's answer.
        Assert.Empty(_paid);

        foreach (var a in answers) _host.Answer(a);
        // With paid at 0 the repeat is an empty sequence, so this one line covers both the paid
        // and the unpaid rows.
        Assert.Equal(Enumerable.Repeat<object?>("coins", paid), _paid);
        Assert.False(SdkBridge.Instance.AdvertPending);
        // Counting the log entries shows that a second "success" is ignored entirely: the row with
        // two of them still expects one entry.
        Assert.Equal(answers[0] == "success" ? 1 : 0, Logged.Count(e => e.Message == "激励广告成功观看，回调已触发！"));
        if (paid == 0) Assert.Contains(Logged, e => e.Message == "激励广告播放失败或被跳过");
    }

    [Fact]
    public void The_banner_is_requested_once_per_run_until_it_is_hidden()
    {
        // the menu's first visit already asked for it
        Assert.True(SdkBridge.Instance.HasBanner);
        for (int i = 0; i < 5; i++) SdkBridge.Instance.ShowBanner();
        Assert.Empty(_host.Calls);

        // Each request is made twice to show that the bridge goes by its own banner state: the
        // second hide and the second show must not reach the host, which leaves one call of each
        // kind.
        SdkBridge.Instance.HideBanner();
        SdkBridge.Instance.HideBanner();
        SdkBridge.Instance.ShowBanner();
        SdkBridge.Instance.ShowBanner();
        Assert.Equal(["HideBannerAd", "CreateBannerAd(0,50)"], _host.Calls);
    }

    [Fact]
    public void A_battle_keeps_the_banner_and_its_screen_stands_on_top_of_it_until_the_banner_goes()
    {
        ((ProcedureMain)LaunchComponent.Procedure.GetCurrentProcedure()!).GotoGame();
        Assert.True(Host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm) is { UIForm.UIState: UIState.Open }, 600));
        Host.Step();
        Assert.True(SdkBridge.Instance.HasBanner);
        Assert.Empty(_host.Calls);
        var screen = LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)!.RectTransform!;
        var canvas = (TileLegion.Engine.UI.RectTransform)screen.Transform.Parent!;
        // Height of the screen's lower edge above the canvas's lower edge. Rect.Y is relative to
        // the screen's own origin, LocalPosition moves it into the canvas's space, and subtracting
        // canvas.Rect.Y measures from the bottom. With -600, 40 and -640 the result is 80. Being a
        // function, it is measured afresh after the banner goes.
        float Bottom() => screen.Rect.Y + screen.Transform.LocalPosition.Y - canvas.Rect.Y;
        Assert.Equal(SdkBridge.BannerHeight, Bottom(), 2);
        // The height shrinks by as much as the bottom rises, so the top edge stays at the top of
        // the canvas.
        Assert.Equal(canvas.Rect.Height - SdkBridge.BannerHeight, screen.Rect.Height, 2);

        // the developer console takes the banner down mid-battle: the screen goes back to the bottom edge
        SdkBridge.Instance.HideBanner();
        Host.Step();
        Assert.Equal(0, Bottom(), 2);
        Assert.Equal(canvas.Rect.Height, screen.Rect.Height, 2);
    }
}

/// <summary>The bridge when the host is missing or answers nothing.</summary>
public sealed class AdvertBridgeFallbackTests : FrameworkTest
{
    [Fact]
    public void A_host_that_fails_at_start_up_is_logged_and_adverts_then_pay_nothing_and_break_nothing()
    {
        // The failure is set before SdkBridge.Instance is first touched, so the bridge meets it
        // while initialising. The exception must end up in the error log and not reach the caller.
        var host = new ScriptedHost { Failure = new InvalidOperationException("no host classes") };
        SdkBridge.Host = host;
        bool paid = false;
        SdkBridge.Instance.ShowRewarded(() => paid = true);
        SdkBridge.Instance.ShowBanner();

        Assert.Contains(Errors, e => e.StartsWith("[SDK] 初始化异常：", StringComparison.Ordinal) && e.Contains("no host classes"));
        Assert.False(paid);
        // Neither flag may stay set after the failure, as the bridge would otherwise report an
        // advert or a banner that no host is showing.
        Assert.False(SdkBridge.Instance.AdvertPending);
        Assert.False(SdkBridge.Instance.HasBanner);
    }

    /// <summary>
    /// The columns are the host's code, the message of an optional failure and the expected result.
    /// "english name" is a marker, replaced in the test by the current UI culture's name because
    /// that depends on the machine.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", null, "zh-TW")]
    [InlineData("", null, "english name")]
    [InlineData("pt", "broken", "english name")]
    public void The_language_code_falls_back_to_the_platform_language_name(string code, string? failure, string expected)
    {
        var host = new ScriptedHost(code);
        SdkBridge.Host = host;
        // Creates the bridge while the host still works, so that the failure set next hits
        // GetLangCode and not the initialisation.
        _ = SdkBridge.Instance;
        if (failure != null) host.Failure = new InvalidOperationException(failure);
        string want = expected == "english name" ? System.Globalization.CultureInfo.CurrentUICulture.EnglishName : expected;
        Assert.Equal(want, SdkBridge.Instance.GetLangCode());
        // Keeps the row with an empty code meaningful: the fallback must differ from the empty
        // text the host gave.
        Assert.NotEqual("", want);
        if (failure != null) Assert.Contains(Warnings, w => w == "[SDK] GetLangCode 异常：" + failure);
    }
}

/// <summary>The desktop's simulated advert and banner as the player sees them over the main menu.</summary>
public sealed class AdvertOverlayInTheWindowTests : TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLookTest
{

    [GLFact]
    public void The_simulated_advert_counts_down_over_the_menu_then_pays_once_on_claim_and_the_banner_stays_at_the_bottom()
    {
        // An OpenGL context belongs to one thread, so booting, stepping and capturing all happen
        // inside this call.
        GlThread.Run(() =>
        {
            using var host = BootPastTutorial();
            host.Step(30);
            host.SaveScreenshot("menu-with-banner");
            var desktop = Assert.IsType<TileLegion.Engine.Host.DesktopHost>(SdkBridge.Host);
            Assert.True(desktop.BannerShown);
            var strip = desktop.BannerArea;
            // The strip is measured upwards from the bottom of the window while pixel rows count
            // downwards from the top, hence the subtraction. In a window 1280 high, a strip
            // centred at 50 is sampled at row 1230.
            var (r, g, b, _) = host.Capture().GetPixel((int)(strip.X + strip.Width * 0.6f), host.Height - (int)strip.Center.Y);
            Assert.True(r > 190 && g > 180 && b > 160, "the banner strip is drawn along the bottom");

            int paid = 0;
            GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, _ => paid++, null);
            host.Step(60);
            host.SaveScreenshot("advert-countdown");
            Assert.True(desktop.SecondsLeft > 0);
            // The countdown is converted at 60 steps a second. The 60 steps already run come on
            // top, so there is about a second to spare before CanFinish is checked.
            host.Step((int)(TileLegion.Engine.Host.DesktopHost.RewardedSeconds * 60));
            host.SaveScreenshot("advert-ready");
            Assert.True(desktop.CanFinish);

            host.Click(desktop.FinishButton.Center);
            host.Step(2);
            Assert.Equal(1, paid);
            Assert.Null(desktop.Showing);
            // the click went to the advert, not to the menu beneath it
            Assert.IsType<ProcedureMain>(LaunchComponent.Procedure.GetCurrentProcedure());
        });
    }
}

/// <summary>The banner strip in a battle: the board and the battle view stand on top of it in any window.</summary>
public sealed class BannerInTheBattleTests : TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLookTest
{
    /// <summary>
    /// The three sizes have width-to-height ratios of 0.5625, 0.75 and 0.5, so the layout is tried
    /// in wider and narrower windows than the first.
    /// </summary>
    [GLTheory]
    [InlineData(720, 1280)]
    [InlineData(900, 1200)]
    [InlineData(720, 1440)]
    public void The_banner_shows_under_the_board_and_nothing_of_the_battle_screen_lies_beneath_it(int width, int height)
    {
        GlThread.Run(() =>
        {
            using var host = BootPastTutorial(width, height);
            LaunchComponent.Event.FireNow(Native.Event.OnEnterGameEvent.EventId, Native.Event.OnEnterGameEvent.Create());
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm) is { UIForm.UIState: UIState.Open }, 3000));
            host.Step(60);
            host.SaveScreenshot($"battle-banner-{width}x{height}");

            var desktop = Assert.IsType<TileLegion.Engine.Host.DesktopHost>(SdkBridge.Host);
            Assert.True(desktop.BannerShown);
            var strip = desktop.BannerArea;
            float stripTop = strip.Y + strip.Height;
            var screen = LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)!;
            // One buffer of four corners, refilled for each rect in the loop.
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            foreach (var rect in screen.GetComponentsInChildren<TileLegion.Engine.UI.RectTransform>(false))
            {
                rect.GetWorldCorners(corners);
                // Rects less than one unit wide or high cover no visible area and may lie
                // anywhere.
                if (rect.Rect.Width < 1 || rect.Rect.Height < 1) continue;
                // Allows one unit for rounding where an element rests exactly on the strip.
                Assert.True(corners[0].Y >= stripTop - 1, $"{rect.GameObject.Name} reaches down to {corners[0].Y}, under the banner's top {stripTop}");
            }
            // the strip itself, and the board's dark panel right above it
            var frame = host.Capture();
            var (r, g, b, _) = frame.GetPixel((int)(strip.X + strip.Width * 0.6f), height - (int)strip.Center.Y);
            Assert.True(r > 190 && g > 180 && b > 160, "the banner strip is drawn along the bottom");
            (r, g, b, _) = frame.GetPixel(width / 2, height - (int)stripTop - 4);
            Assert.True(r < 120 && g < 120 && b < 120, $"the board's panel stands right on the banner ({r}, {g}, {b})");
            // the battle fills the band the lifted screen leaves between its top bars and the home base's bar: the gate
            // at its top, the castle at its foot, and ground out to its corners
            var (top, bottom) = BattleCameraFraming.Band(width, height, BattleLayout.BannerInset);
            var camera = TileLegion.Engine.Core.SceneManager.FindFirst<ECSWorldComponent>()!.View!.Camera;
            float gate = camera.WorldToScreen(BattleCameraFraming.GateTop).Screen.Y, castle = camera.WorldToScreen(BattleCameraFraming.CastleBack).Screen.Y;
            // Screen rows grow downwards, so the gate must lie just below top and the castle just
            // above bottom, each within 6% of the band. For a band of 200..1000 that is 200 to 248
            // for the gate and 952 to 1000 for the castle.
            Assert.True(gate > top && gate < top + 0.06f * (bottom - top) && castle < bottom && castle > bottom - 0.06f * (bottom - top),
                $"gate at {gate}, castle at {castle}, band {top}..{bottom}");
            Assert.Equal(0, TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLook.ClearSamplesInBattleBand(frame));
        });
    }
}

/// <summary>The language a first start takes from the desktop's culture, through the real desktop host.</summary>
public sealed class DesktopLanguageTests : FrameworkTest
{
    public DesktopLanguageTests() : base(initEvents: false) { }

    /// <summary>
    /// Regional codes come down to a supported language, such as es-MX to ES, while zh-TW and zh-HK
    /// share ZH_TW. French shows the fallback to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", LanguageType.ZH)]
    [InlineData("zh-TW", LanguageType.ZH_TW)]
    [InlineData("zh-HK", LanguageType.ZH_TW)]
    [InlineData("es-MX", LanguageType.ES)]
    [InlineData("pt-BR", LanguageType.PT)]
    [InlineData("fr-FR", LanguageType.EN)]
    [InlineData("", LanguageType.EN)]
    public void A_first_start_speaks_the_desktop_s_language_or_english(string culture, LanguageType expected)
    {
        // The culture is handed to the host, so the result doesn't depend on the language of the
        // machine running the test.
        var desktop = new TileLegion.Engine.Host.DesktopHost(System.Globalization.CultureInfo.GetCultureInfo(culture));
        SdkBridge.Host = desktop;
        try
        {
            Host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
            Assert.Equal(expected, ConfigManager.Instance.CurrentLanguageType);
            // The choice is also stored, as the enum's number in text form and not as its name.
            Assert.Equal(((int)expected).ToString(System.Globalization.CultureInfo.InvariantCulture), LaunchComponent.Setting.GetString("Language", ""));
            Assert.Empty(Errors);
        }
        finally { desktop.Shutdown(); }
    }
}
