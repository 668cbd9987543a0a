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
    readonly ScriptedHost _host = new("en");
    readonly List<object?> _paid = new();

    public AdvertBridgeTests() : base(initEvents: false)
    {
        SdkBridge.Host = _host;
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        Host.Step();
        _host.Calls.Clear();
    }

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    void ShowAD(object userData) => GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, _paid.Add, userData);

    static int SavedAdCards()
    {
        var store = new SettingManager();
        store.Init();
        store.ReadSync();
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
        Data.AddProp(PropEnum.Prop_4, 2);
        ShowAD("box");

        Assert.Equal(["box"], _paid);
        Assert.Empty(_host.Calls);
        Assert.False(SdkBridge.Instance.AdvertPending);
        Assert.True(Host.StepUntil(() => Toasts().Length > 0, 120));
        Assert.Equal([ConfigManager.Instance.GetKey("Toast.CostADCard")], Toasts());
        Assert.Equal(1, SavedAdCards());
    }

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
        if (hadCards)
        {
            Data.AddProp(PropEnum.Prop_4, 1);
            Data.AddProp(PropEnum.Prop_4, -1);
        }
        ShowAD("coins");
        Assert.Equal(["PlayRewardedAd"], _host.Calls);
        Assert.Empty(_paid);

        foreach (var a in answers) _host.Answer(a);
        Assert.Equal(Enumerable.Repeat<object?>("coins", paid), _paid);
        Assert.False(SdkBridge.Instance.AdvertPending);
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

        SdkBridge.Instance.HideBanner();
        SdkBridge.Instance.HideBanner();
        SdkBridge.Instance.ShowBanner();
        SdkBridge.Instance.ShowBanner();
        Assert.Equal(["HideBannerAd", "CreateBannerAd(0,50)"], _host.Calls);
    }

    [Fact]
    public void A_battle_takes_the_banner_down_so_the_board_s_bottom_row_stays_free()
    {
        ((ProcedureMain)LaunchComponent.Procedure.GetCurrentProcedure()!).GotoGame();
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureGame, 600));
        Assert.False(SdkBridge.Instance.HasBanner);
        Assert.Equal(["HideBannerAd"], _host.Calls);
    }
}

/// <summary>The bridge when the host is missing or answers nothing.</summary>
public sealed class AdvertBridgeFallbackTests : FrameworkTest
{
    [Fact]
    public void A_host_that_fails_at_start_up_is_logged_and_adverts_then_pay_nothing_and_break_nothing()
    {
        var host = new ScriptedHost { Failure = new InvalidOperationException("no host classes") };
        SdkBridge.Host = host;
        bool paid = false;
        SdkBridge.Instance.ShowRewarded(() => paid = true);
        SdkBridge.Instance.ShowBanner();

        Assert.Contains(Errors, e => e.StartsWith("[SDK] 初始化异常：", StringComparison.Ordinal) && e.Contains("no host classes"));
        Assert.False(paid);
        Assert.False(SdkBridge.Instance.AdvertPending);
        Assert.False(SdkBridge.Instance.HasBanner);
    }

    [Theory]
    [InlineData("zh-TW", null, "zh-TW")]
    [InlineData("", null, "english name")]
    [InlineData("pt", "broken", "english name")]
    public void The_language_code_falls_back_to_the_platform_language_name(string code, string? failure, string expected)
    {
        var host = new ScriptedHost(code);
        SdkBridge.Host = host;
        _ = SdkBridge.Instance;
        if (failure != null) host.Failure = new InvalidOperationException(failure);
        string want = expected == "english name" ? System.Globalization.CultureInfo.CurrentUICulture.EnglishName : expected;
        Assert.Equal(want, SdkBridge.Instance.GetLangCode());
        Assert.NotEqual("", want);
        if (failure != null) Assert.Contains(Warnings, w => w == "[SDK] GetLangCode 异常：" + failure);
    }
}

/// <summary>The desktop's simulated advert and banner as the player sees them over the main menu.</summary>
public sealed class AdvertOverlayInTheWindowTests : FrameworkTest
{
    public AdvertOverlayInTheWindowTests() : base(initEvents: false) { }

    [GLFact]
    public void The_simulated_advert_counts_down_over_the_menu_then_pays_once_on_claim_and_the_banner_stays_at_the_bottom()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) != null, 6000));
            host.Step(30);
            host.SaveScreenshot("menu-with-banner");
            var desktop = Assert.IsType<TileLegion.Engine.Host.DesktopHost>(SdkBridge.Host);
            Assert.True(desktop.BannerShown);
            var strip = desktop.BannerArea;
            var (r, g, b, _) = host.Capture().GetPixel((int)(strip.X + strip.Width * 0.6f), host.Height - (int)strip.Center.Y);
            Assert.True(r > 190 && g > 180 && b > 160, "the banner strip is drawn along the bottom");

            int paid = 0;
            GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, _ => paid++, null);
            host.Step(60);
            host.SaveScreenshot("advert-countdown");
            Assert.True(desktop.SecondsLeft > 0);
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
