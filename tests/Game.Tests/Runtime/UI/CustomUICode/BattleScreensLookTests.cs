/*
 * Plays the game from the launch scene through two rendered battles, an English victory and a
 * Chinese defeat, and saves a screenshot of the battle, the pause dialog and the result in each.
 * Look also collects texts that overflow their place in one list, which is checked only after the
 * run, so one bad screen does not hide the others. The steps depend on their order: an Until waits
 * for a screen before the next step uses its forms, and a few more frames let it settle before the
 * picture.
 */
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The battle screen with its pause dialog and its result in victory and defeat, drawn in the window in English and Chinese.</summary>
public class BattleScreensLookTests : FrameworkTest
{
    /// <summary>
    /// The base constructor runs first; the reset then makes this run begin with a new
    /// ConfigManager, without the language or tables an earlier test may have set.
    /// </summary>
    public BattleScreensLookTests() : base(initEvents: false) => Single<ConfigManager>.ResetInstance();

    /// <summary>
    /// The whole body runs on the GL thread, because an OpenGL context can be current on only one
    /// thread at a time.
    /// </summary>
    [GLFact]
    public void Pause_and_the_result_in_victory_and_defeat_fit_english_and_chinese() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        var problems = new List<string>();
        (LanguageType Language, bool Win)[] visits = [(LanguageType.EN, true), (LanguageType.ZH, false)];

        void Look(string name, string what)
        {
            host.SaveScreenshot(name);
            problems.AddRange(ScreenLook.Overflowing().Select(p => $"{what}: {p}"));
        }

        // Each round must end with the main menu open, since the next one starts by pressing a
        // button on that menu.
        new Script(host)
            .Step("start the game", () => host.LoadScene("Assets/Scenes/Launch.scene"))
            .Until("the menu is open", () => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && ScreenLook.Open(UIFormId.MainMenuUIForm), 6000)
            .Repeat("battle", visits.Length, (battle, n) =>
            {
                // Rounds are numbered from one, so round 1 takes visits[0], the English victory.
                // The language is set before the battle opens, so the screens of the round appear
                // in it.
                var (language, win) = visits[n - 1];
                string tag = language.ToString().ToLowerInvariant();
                battle
                    .Step("the player's language", () => ConfigManager.Instance.CurrentLanguageType = language)
                    .Step("press Battle", () => ScreenLook.ButtonNamed(LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!, "Enter").OnClick.Invoke())
                    .Until("the battle screen opens", () => ScreenLook.Open(UIFormId.GameUIForm), 3000)
                    .Frames("the battle runs", 240)
                    .Step("look at the battle", () => Look($"battle-hud-{tag}", $"{tag} hud"))
                    .Step("pause", () => LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, ECSBridgeManager.Instance.GetCurrentWave()))
                    .Until("the pause dialog opens", () => ScreenLook.Open(UIFormId.PauseUIForm))
                    .Frames("it settles", 20)
                    .Assert("time stands still", () => Time.TimeScale == 0f)
                    .Step("look at the pause dialog", () => Look($"battle-pause-{tag}", $"{tag} pause"))
                    .Step("resume", () => LaunchComponent.UI.GetUIForm(UIFormId.PauseUIForm)!.CloseSelf())
                    .Frames("it closes", 5)
                    .Step("end the battle", () =>
                    {
                        // Rewards and battle time must be in place before GameOver opens the
                        // result. One prop and one treasure give the list both kinds of entry, and
                        // 3725 seconds make a time of over an hour, 1:02:05.
                        GameDataManager.Instance.Data.AddGameReward(PropEnum.Prop_2, 2);
                        GameDataManager.Instance.Data.AddGameReward(101, 1, PropType.Treasure);
                        // The defeat comes after a long battle, so its bonus button shows.
                        if (!win) GameDataManager.Instance.Data.RData!.UpdateGameTime(3725);
                        ECSBridgeManager.Instance.GameOver(win);
                    })
                    .Until("the result opens", () => ScreenLook.Open(UIFormId.GameEndUIForm))
                    .Frames("it settles", 30)
                    .Step("look at the result", () => Look($"battle-end-{(win ? "win" : "loss")}-{tag}", $"{tag} game end"))
                    .Step("press Back", () => ScreenLook.ButtonNamed(LaunchComponent.UI.GetUIForm(UIFormId.GameEndUIForm)!, "Back").OnClick.Invoke())
                    .Until("the menu is back", () => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && ScreenLook.Open(UIFormId.MainMenuUIForm), 3000)
                    .Frames("it settles", 10);
            })
            .Run();
        // Each entry starts with the language and the screen, such as "zh pause", so a failure
        // says which picture to look at.
        Assert.Empty(problems);
        Assert.Empty(Errors);
    });
}
