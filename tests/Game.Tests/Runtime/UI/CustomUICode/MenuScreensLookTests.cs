/*
 * Runs the whole game in a drawing window on the window thread, saves screenshots and measures
 * labels against their rectangles. Each test boots past the tutorial to the main menu and steps
 * the host so that screens open and layouts settle before they are captured. The language test
 * walks menu, settings, language picker and idle reward for each language, closing each screen
 * before the next round, and gathers overflowing labels in one list that is asserted at the end.
 * It pins the process-wide game clock to stage idle times and resets it afterwards.
 */
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLook;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The menu, its idle reward and the settings and language dialogs drawn in the window, in every language.</summary>
public class MenuScreensLookTests : ScreenLookTest
{
    // The translation registry lives as long as the process: a fresh one listens to this test's event manager.
    public MenuScreensLookTests() => Single<ConfigManager>.ResetInstance();

    [GLFact]
    public void The_menu_fills_a_window_of_another_shape_with_its_carousel_in_the_middle() => GlThread.Run(() =>
    {
        using var host = BootPastTutorial(900, 1200);
        host.Step(60);
        host.SaveScreenshot("menu-wide-window");
        var menu = LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
        // A fresh player's first wave must sit in the middle at full size, although 900 by 1200 is
        // not the host's default shape.
        Assert.Equal(0, menu.Carousel.GetCenterIndex());
        Assert.Equal(1f, menu.Carousel.GetItem(0)!.Transform.LocalScale.X, 3);
    });

    [GLFact]
    public void The_menu_idle_reward_settings_and_language_screens_fit_every_language() => GlThread.Run(() =>
    {
        using var host = BootPastTutorial();
        var menu = LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
        // Read before the clock is replaced: the local function below counts back from this fixed
        // moment, and the clock stays on it afterwards.
        long started = GameClock.UnixSeconds;
        // Stamps the idle start at an earlier time and returns the clock to the present. The last
        // call makes the menu read the new stamp, since its timer otherwise only runs on with the
        // frames.
        void AwayFor(long seconds)
        {
            GameClock.Now = () => started - seconds;
            GameDataManager.Instance.Data.SetAFKRewardLastTime();
            GameClock.Now = () => started;
            menu.FreshIdleTime();
        }
        // The longest timer a player meets: a hundred hours and more away.
        const long longest = 123 * 3600 + 4 * 60 + 5;
        AwayFor(longest);
        host.Step(60);
        // Collected instead of asserted on the spot, so one run reports the overflows of all
        // languages and screens.
        var problems = new List<string>();

        foreach (var language in Enum.GetValues<LanguageType>())
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            host.Step(3);
            string tag = language.ToString().ToLowerInvariant();
            host.SaveScreenshot($"menu-{tag}");
            var claim = ButtonNamed(menu, "Claim").GetComponentInChildren<RichTextLabel>()!;
            // Proves that the new language has reached the labels. Without it the overflow check
            // could measure the previous language's text.
            Assert.Equal(ConfigManager.Instance.GetKey("MainMenuUIForm.Claim"), claim.Text);
            // The overflow query is lazy, and AddRange runs it right here while this screen is
            // still the one displayed.
            problems.AddRange(Overflowing().Select(p => $"{tag} menu: {p}"));

            ButtonNamed(menu, "Setting").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.SettingUIForm), 600));
            host.Step(20);
            host.SaveScreenshot($"settings-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} settings: {p}"));

            var settings = LaunchComponent.UI.GetUIForm<SettingUIForm>(UIFormId.SettingUIForm)!;
            ButtonNamed(settings, "Choose").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.LanguageUIForm), 600));
            host.Step(20);
            host.SaveScreenshot($"language-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} language: {p}"));
            // The picker closes before the settings below it, so the menu is uncovered for the
            // claim.
            LaunchComponent.UI.GetUIForm(UIFormId.LanguageUIForm)!.CloseSelf();
            settings.CloseSelf();
            host.Step(20);

            // the idle reward after an hour away
            AwayFor(3600);
            host.Step(2);
            // An hour is well past the minimum idle time, so the claim opens the reward pop-up. It
            // also restarts the stamp, which is why the long timer is staged again at the end of
            // the round.
            ButtonNamed(menu, "Claim").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.GetRewardUIForm), 600));
            host.Step(40);
            host.SaveScreenshot($"menu-idle-reward-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} idle reward: {p}"));
            LaunchComponent.UI.GetUIForm(UIFormId.GetRewardUIForm)!.CloseSelf();
            host.Step(20);
            AwayFor(longest);
        }

        // The glide from the first card to the second, half-way and at rest.
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        // Opens the second wave, so its card does not carry the locked colour in the pictures.
        GameDataManager.Instance.Data.SetMaxWave(1, true);
        ButtonNamed(menu, "Right").OnClick.Invoke();
        host.Step(6);
        host.SaveScreenshot("menu-carousel-gliding");
        Assert.True(host.StepUntil(() => !menu.Carousel.IsGliding, 600));
        host.Step(5);
        host.SaveScreenshot("menu-carousel-second-wave");

        // Reset ahead of the final asserts, so a failure in them does not leave the clock pinned
        // for later tests.
        GameClock.Reset();

        Assert.Empty(problems);
        // Errors that mention audio are left out of account. Any other logged error fails the
        // test.
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });
}
