/*
 * Plays whole battles in a rendered window through pointer and key input, to check that menu,
 * battle, pause dialog and result screen work together. Each test builds a Script of named steps
 * and waits, and Run then carries them out in order over the host's frames. The small state
 * readers at the top serve as the conditions the script waits for, and look the forms up anew on
 * each call because a second battle opens its own screen. Layout problems found on the way are
 * collected and checked at the end.
 */
using System.Numerics;
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Runtime.UI.CustomUICode;
using TileLegion.TestKit;
using Xunit;
using BattleScreen = Native.UI.GameUIForm;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

/// <summary>
/// Battles played in the window as a player plays them: every press and drag goes through the pointer, from the
/// menu's Battle button to the result screen and back, once won in English and once given up in Chinese. The frames
/// it saves on the way (screenshots/battle-play-*) are the ones to look at.
/// </summary>
public sealed class BattleInTheWindowTests : ScreenLookTest
{
    /// <summary>
    /// The unit id handed to the spawn call, so that a boss turns up at a known point of the fight
    /// instead of whenever the wave brings one.
    /// </summary>
    const int Boss = 10503;

    /// <summary>
    /// The configuration manager is a shared instance, so one left by an earlier test is dropped
    /// before the game starts.
    /// </summary>
    public BattleInTheWindowTests() => Single<ConfigManager>.ResetInstance();

    static BattleScreen Screen => LaunchComponent.UI.GetUIForm<BattleScreen>(UIFormId.GameUIForm)!;

    static UIFormLogic Form(UIFormId id) => LaunchComponent.UI.GetUIForm(id)!;

    /// <summary>
    /// Both are needed: the game must have returned to its main procedure and the menu form must be
    /// open.
    /// </summary>
    static bool InMenu() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && ScreenLook.Open(UIFormId.MainMenuUIForm);

    /// <summary>
    /// The open check comes first, because Screen has no form to give before that. Every cell must
    /// then hold an item before a drag can start.
    /// </summary>
    static bool TilesPlaced() => ScreenLook.Open(UIFormId.GameUIForm) && Enumerable.Range(0, GameBoard.CellCount).All(i => Screen.GetItem(GameBoard.Key(i)) != null);

    /// <summary>
    /// A drag counts once moves are allowed, no chain is waiting and at least one swap would make a
    /// line.
    /// </summary>
    static bool BoardTakesAMove() => Screen.CanMove && Screen.Task.Count == 0 && ValidSwap() != null;

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their average is the middle of the widget
    /// wherever its pivot is. The widget must sit on a RectTransform.
    /// </summary>
    static Vector2 Centre(TileLegion.Engine.Core.Component widget)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)widget.Transform).GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// Tries each cell in index order in four directions and returns the first swap the board
    /// accepts, or null when there is none. The drag step takes the value without a check, which
    /// relies on BoardTakesAMove having been met just before.
    /// </summary>
    static (Vector2 Cell, GameUIItemDissolveOp Op)? ValidSwap()
    {
        for (int i = 0; i < GameBoard.CellCount; i++)
            foreach (var op in new[] { GameUIItemDissolveOp.Right, GameUIItemDissolveOp.Top, GameUIItemDissolveOp.Left, GameUIItemDissolveOp.Down })
                if (Screen.Board.IsValidSwap(GameBoard.Key(i), op)) return (GameBoard.Key(i), op);
        return null;
    }

    static IEnumerable<ToastUIForm> Toasts() => LaunchComponent.UI.UIRoot!.GameObject.GetComponentsInChildren<ToastUIForm>(false);

    /// <summary>
    /// A prop the player has no entry for counts as 0 coins.
    /// </summary>
    static float OwnedCoins() => GameDataManager.Instance.Data.GetPropCount(PropEnum.Prop_1)?.FValue ?? 0;

    [GLFact]
    public void A_battle_is_played_by_drags_from_the_menus_battle_button_to_its_result_and_back() => GlThread.Run(() =>
    {
        // A returning player: the first battle's tutorial steps are played by the tutorial's own test.
        using var host = BootPastTutorial();
        // Problems are gathered with the name of the picture they were seen in, so one badly
        // fitting text does not stop the battle and hide those of later screens.
        var problems = new List<string>();
        (LanguageType Language, bool Win)[] battles = [(LanguageType.EN, true), (LanguageType.ZH, false)];

        void Look(string name)
        {
            host.SaveScreenshot("battle-play-" + name);
            problems.AddRange(ScreenLook.Overflowing().Select(p => $"{name}: {p}"));
        }

        // The click lands on the middle of the button through the pointer, so a button that is off
        // the screen or covered would not answer as it does with a direct Invoke.
        void Press(UIFormId form, string button) => host.Click(Centre(ScreenLook.ButtonNamed(Form(form), button)));

        // The calls below only describe the play; the lambdas inside the steps run later, when Run
        // reaches them. State must therefore be read inside a lambda and not while the chain is
        // being built. The number after a wait is its limit.
        new Script(host)
            .Until("the menu is open", InMenu, 6000)
            .Repeat("battle", battles.Length, (battle, n) =>
            {
                // The repeat counter starts at 1 and the array at 0.
                var (language, win) = battles[n - 1];
                string tag = language.ToString().ToLowerInvariant();
                battle
                    .Step("the player's language", () => ConfigManager.Instance.CurrentLanguageType = language)
                    .Frames("the menu settles", 20)
                    .Step("press Battle", () => Press(UIFormId.MainMenuUIForm, "Enter"))
                    .Until("the battle screen has its tiles", TilesPlaced, 3000)
                    .Repeat("match", 6, (match, _) => match
                        .Until("the board takes a move", BoardTakesAMove, 600, () => $"can move {Screen.CanMove}, {Screen.Task.Count} chains")
                        .Step("drag a tile into a line", () =>
                        {
                            // The swap is looked up again for each drag, since the previous match
                            // has changed the tiles.
                            var (cell, op) = ValidSwap()!.Value;
                            BoardScreen.DragTile(host, Screen, cell, op);
                        }))
                    .Until("soldiers march out", () => GameDataManager.Instance.Data.GetComradeCount() > 0, 1200)
                    .Until("monsters have come through the gate", () => ECSBridgeManager.Instance.EntityManagerSystem!.GetMonsterCount() > 0, 1800)
                    .Frames("the fight goes on", 240)
                    .Step("look at the fight", () => Look($"hud-{tag}"))
                    .Step("a boss steps out of the gate", () => ECSWorld.Default.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>()
                        .QueueSpawn(EntityUtil.Spawn_UnitEntity(Boss, new Vector3(14f, 0f, 0f), EntityTeam.Team2, 1)))
                    .Until("its bar shows", () => Screen.HpBars.Count == 1, 600)
                    .Frames("the warning rises", 30)
                    // other warnings (a full queue) may stand beside it; the boss's must be there once
                    .Assert("one warning for the boss", () => Toasts().Count(t => t.Type == ToastUIForm.ToastType.Warnning
                            && ConfigManager.Instance.TryGetKey("Toast.BossComing", out var boss) && t.Text!.Text == boss) == 1,
                        () => string.Join(", ", Toasts().Select(t => t.Text!.Text)))
                    .Step("look at the boss bar", () => Look($"boss-{tag}"))
                    .Until("the warning has gone", () => !Toasts().Any(), 300)
                    // the button in English, the back key in Chinese
                    .Step("pause", () =>
                    {
                        if (win) Press(UIFormId.GameUIForm, "Pause");
                        else host.Scripted.Tap(Key.Escape);
                    })
                    .Until("the pause dialog opens", () => ScreenLook.Open(UIFormId.PauseUIForm))
                    .Frames("it settles", 20)
                    .Assert("time stands still", () => Time.TimeScale == 0f)
                    .Step("look at the pause dialog", () => Look($"pause-{tag}"));
                // The branch adds its steps to the same script, and both ways must end with the
                // result screen open for the shared steps after it. The winning battle resumes at
                // double speed and fights on; the other gives up from the pause dialog.
                if (win)
                    battle
                        .Step("resume", () => Press(UIFormId.PauseUIForm, "Resume"))
                        .Until("the dialog closes", () => !ScreenLook.Open(UIFormId.PauseUIForm))
                        .Step("double the speed", () => host.Click(Centre(Screen.GetComponentsInChildren<Button>(false).First(b => b.Transform.Parent!.Name == "TimeScale"))))
                        .Assert("time runs twice as fast", () => Time.TimeScale == 2f, () => $"time scale {Time.TimeScale}")
                        .Until("the soldiers fell the boss", () => Screen.HpBars.Count == 0, 6000)
                        .Until("the wave is won", () => ScreenLook.Open(UIFormId.GameEndUIForm), 6000,
                            () => $"wave {ECSBridgeManager.Instance.GetCurrentWave()} at {ECSBridgeManager.Instance.GetCurrentProgress():0.00}");
                else
                    battle
                        .Step("give up", () => Press(UIFormId.PauseUIForm, "GiveUp"))
                        .Until("the result opens", () => ScreenLook.Open(UIFormId.GameEndUIForm));
                battle
                    .Frames("the result settles", 30)
                    .Assert("the result says how it went", () => GameDataManager.Instance.Data.CheckGameWin() == win)
                    .Step("look at the result", () => Look($"end-{(win ? "win" : "loss")}-{tag}"))
                    .Step("press Back", () => Press(UIFormId.GameEndUIForm, "Back"))
                    .Until("the menu is back", InMenu, 3000)
                    .Frames("the menu settles", 10)
                    .Assert("the menu shows the coins the battle credited", () =>
                    {
                        // The label is read from the active menu form, after the battle's reward
                        // has been added to the player data.
                        var shown = Form(UIFormId.MainMenuUIForm).GetComponentsInChildren<RichTextLabel>(false)
                            .First(l => l.Name == "Count" && l.Transform.Parent!.Name == "Coin").Text;
                        // Coins are held as a float and shown as a whole number, so the fraction
                        // is cut off before the texts are compared: 12.7 owned would read 12.
                        return shown == ((int)OwnedCoins()).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    }, () => $"{OwnedCoins()} owned");
            })
            .Run();

        Assert.Empty(problems);
        Assert.Empty(Errors);
    });

    /// <summary>
    /// Runs one battle in a window wider than the design and one in a taller one. After 600 frames
    /// of fighting the band between the top bars and the board is sampled, and fewer than four
    /// samples may show bare background. The picture is saved before the check, so a failure leaves
    /// something to look at.
    /// </summary>
    [GLTheory]
    // wider and taller than the portrait window: the canvas is letterboxed, and the camera frames its band
    [InlineData(1280, 1000)]
    [InlineData(720, 1600)]
    public void The_fight_stays_between_the_top_bars_and_the_board_in_a_resized_window(int width, int height) => GlThread.Run(() =>
    {
        // Mounted assets are held statically, so those of an earlier test are cleared before the
        // host starts.
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true, width, height);
        new Script(host)
            .Step("start the game", () => host.LoadScene("Assets/Scenes/Launch.scene"))
            .Until("the menu is open", InMenu, 6000)
            .Step("press Battle", () => host.Click(Centre(ScreenLook.ButtonNamed(Form(UIFormId.MainMenuUIForm), "Enter"))))
            .Until("the battle screen has its tiles", TilesPlaced, 3000)
            .Frames("the first monsters come", 600)
            .Step("look", () => host.SaveScreenshot($"battle-play-{width}x{height}"))
            .Assert("the battle fills the band", () => ScreenLook.ClearSamplesInBattleBand(host.Capture()) < 4)
            .Run();
        Assert.Empty(Errors);
    });
}
