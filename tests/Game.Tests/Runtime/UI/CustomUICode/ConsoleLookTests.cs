/*
 * Runs the rendered game from the launch scene twice, once with the developer flag and once
 * without, to check which ways lead to the developer console. StartToMenu and EnterBattle bring
 * the game to the menu and into a battle, and OpenedConsole waits for a console that the caller
 * has already asked for. The developer run opens the console by the menu button and by its key,
 * applies commands to the live battle and compares the world before and after. The player run
 * tries the same doors and expects them hidden or without effect.
 */
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLook;
using Btn = Native.UI.GMUIForm.Btn;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The whole game from the launch scene, with and without the developer flag: where the console can be reached, and how it looks.</summary>
public class ConsoleLookTests : FrameworkTest
{
    public ConsoleLookTests() : base(initEvents: false) => Single<ConfigManager>.ResetInstance();

    public override void Dispose()
    {
        // The flag is static and would outlive this test. The player test never sets it and counts
        // on finding it off.
        DeveloperMode.Enabled = false;
        base.Dispose();
    }

    /// <summary>
    /// Needs a freshly built host. It returns once the main procedure runs and the menu is open,
    /// with 30 more steps for the menu to settle.
    /// </summary>
    static MainMenuUIForm StartToMenu(TestHost host)
    {
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000));
        host.Step(30);
        return LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
    }

    /// <summary>
    /// Must be called while the menu is open. It waits for the battle form and for InBattle, since
    /// the open form alone does not show that the console's battle commands would be accepted.
    /// </summary>
    static void EnterBattle(TestHost host, MainMenuUIForm menu)
    {
        ButtonNamed(menu, "Enter").OnClick.Invoke();
        Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm) && GMUIForm.InBattle, 3000));
        host.Step(120);
    }

    /// <summary>
    /// Does not open the console itself: press the button or the key first. An open form may still
    /// have empty lists, so it also waits for the five family tabs and at least one command, which
    /// callers index straight away.
    /// </summary>
    static GMUIForm OpenedConsole(TestHost host)
    {
        Assert.True(host.StepUntil(() => Open(UIFormId.GMUIForm), 600));
        var console = LaunchComponent.UI.GetUIForm<GMUIForm>(UIFormId.GMUIForm)!;
        Assert.True(host.StepUntil(() => console.Commands.ShownIndices.Count > 0 && console.Families.ShownIndices.Count == 5, 600));
        host.Step(10);
        return console;
    }

    /// <summary>
    /// Uses the enum's numeric value as the tab's position, so the tabs must stand in the order of
    /// BtnType. The tab has to be shown already, or the lookup fails.
    /// </summary>
    static Button Tab(GMUIForm console, GMUIForm.BtnType type) =>
        ((GMTitleUIItem)console.Families.GetItem((int)type)!).GetComponentInChildren<Button>()!;

    [GLFact]
    public void A_developer_opens_the_console_from_the_menu_and_with_its_key_over_a_battle_whose_world_its_commands_steer() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        // Set before the launch, so that the menu and later the battle screen are opened with the
        // flag on.
        DeveloperMode.Enabled = true;
        using var host = new TestHost(render: true);
        var menu = StartToMenu(host);
        var problems = new List<string>();

        var door = ButtonNamed(menu, "Console");
        door.OnClick.Invoke();
        var console = OpenedConsole(host);
        host.SaveScreenshot("console-menu");
        problems.AddRange(Overflowing().Select(p => "menu console: " + p));
        Tab(console, GMUIForm.BtnType.Prop).OnClick.Invoke();
        host.Step(10);
        host.SaveScreenshot("console-menu-props");
        ((GMBtnUIItem)console.Commands.GetItem(1)!).Button.OnClick.Invoke();
        Assert.True(host.StepUntil(() => Open(UIFormId.UserInputUIForm), 600));
        host.Step(20);
        host.SaveScreenshot("console-menu-input");
        problems.AddRange(Overflowing().Select(p => "console input: " + p));
        // The input form is closed without its Done button, so the command gets no values to act
        // on.
        LaunchComponent.UI.GetUIForm(UIFormId.UserInputUIForm)!.CloseSelf();
        ButtonNamed(console, "Close").OnClick.Invoke();
        host.Step(10);
        // The console has to be gone here, or the wait after the key press below would be met by
        // this one.
        Assert.False(Open(UIFormId.GMUIForm));

        EnterBattle(host, menu);
        Assert.True(ButtonNamed(LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)!, "Test").GameObject.ActiveSelf);
        host.Scripted.Tap(GMUIForm.DeveloperKey);
        console = OpenedConsole(host);
        // The console covers the battle screen, which holds the battle still underneath.
        Assert.Equal(0f, Time.TimeScale);
        Tab(console, GMUIForm.BtnType.Battle).OnClick.Invoke();
        host.Step(10);
        // The spawn command asks the most: four values.
        ((GMBtnUIItem)console.Commands.GetItem(0)!).Button.OnClick.Invoke();
        Assert.True(host.StepUntil(() => Open(UIFormId.UserInputUIForm), 600));
        host.Step(20);
        host.SaveScreenshot("console-battle-spawn-input");
        problems.AddRange(Overflowing().Select(p => "spawn input: " + p));
        LaunchComponent.UI.GetUIForm(UIFormId.UserInputUIForm)!.CloseSelf();
        host.Step(5);

        // In a battle the battle's commands still take only what the tables hold and what a battle can carry.
        foreach (var (command, typed, refusal) in new (Btn, string[], string)[]
        {
            (Btn.SpawnEntity, ["1", "", "", "1"], GMUIForm.IdWrong),      // the home base
            (Btn.SpawnEntity, ["5001", "", "", "1"], GMUIForm.IdWrong),   // a bullet
            (Btn.SpawnEntity, ["abc", "", "", ""], GMUIForm.IdWrong),
            (Btn.SpawnEntity, ["10701", "5000", "", "1"], GMUIForm.TooManySpawns),
            (Btn.SpawnEntity, ["10701", "2", "-1", "1"], GMUIForm.NumberWrong),
            (Btn.SpawnEntity, ["10701", "2", "", "x"], GMUIForm.NumberWrong),
            (Btn.JumpWave, ["99"], GMUIForm.WaveWrong),
            (Btn.JumpWave, [""], GMUIForm.WaveWrong),
        })
            Assert.Equal(refusal, GMUIForm.Apply(command, typed)?.Text);
        var world = ECSBridgeManager.Instance.EntityManagerSystem!;
        host.Step(5);
        Assert.Equal(1, ECSBridgeManager.Instance.GetCurrentWave());
        // Both counts are taken after the refused commands and before the accepted ones, so the
        // checks below compare differences: 6 more monsters in the world, and 3 more Team1
        // entities within 2 of (-2, 0, 0).
        int monsters = world.GetMonsterCount();
        int allies = world.GetEntityCountInRange(new System.Numerics.Vector3(-2, 0, 0), 2, cfg.EntityTeam.Team1);
        GMUIForm.Apply(Btn.SpawnEntity, ["1001", "3", "", ""]);
        GMUIForm.Apply(Btn.SpawnEntity, ["10701", "6", "", "1"]);
        GMUIForm.Apply(Btn.JumpWave, ["3"]);
        Assert.Equal("基地无敌启动", GMUIForm.Apply(Btn.HomeInvincible, [])?.Text);
        // The battle is still held at time scale 0 under the console, yet these steps must be
        // enough for the spawns and the wave jump to show.
        host.Step(30);
        host.SaveScreenshot("console-battle");
        problems.AddRange(Overflowing().Select(p => "battle console: " + p));
        Assert.Equal(monsters + 6, world.GetMonsterCount());
        Assert.Equal(allies + 3, world.GetEntityCountInRange(new System.Numerics.Vector3(-2, 0, 0), 2, cfg.EntityTeam.Team1));
        Assert.Equal(3, ECSBridgeManager.Instance.GetCurrentWave());
        Assert.True(ECSBridgeManager.Instance.NotEnd);

        // The key does not open a second console; closing it lets the battle run on.
        host.Scripted.Tap(GMUIForm.DeveloperKey);
        host.Step(5);
        // Inactive forms are left out of the search, so a closed console that is kept for reuse
        // would not be counted.
        Assert.Single(LaunchComponent.UI.UIRoot!.GameObject.GetComponentsInChildren<GMUIForm>(false));
        // The back key closes the console alone: the same press opens no pause dialog.
        host.Scripted.Tap(Key.Escape);
        host.Step(5);
        Assert.False(Open(UIFormId.GMUIForm));
        Assert.False(Open(UIFormId.PauseUIForm));
        // A time scale of 1 shows that closing the console released the battle it had held.
        Assert.Equal(1f, Time.TimeScale);
        host.Step(30);
        host.SaveScreenshot("console-battle-after");

        // The Space key switches the battle's test mode on and off again.
        host.Scripted.Tap(Key.Space);
        host.Step(2);
        Assert.True(ECSBridgeManager.Instance.TestModel);
        host.Scripted.Tap(Key.Space);
        host.Step(2);
        Assert.False(ECSBridgeManager.Instance.TestModel);

        Assert.Empty(problems);
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });

    [GLFact]
    public void A_player_meets_no_console_button_no_console_key_and_no_test_toggle() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        var menu = StartToMenu(host);
        // The search includes inactive children and First throws when there is no match, so this
        // proves the button exists and is hidden, not merely that it was not found.
        Assert.False(menu.GetComponentsInChildren<Button>(true).First(b => b.Name == "Console").GameObject.ActiveSelf);

        EnterBattle(host, menu);
        var battle = LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)!;
        Assert.False(battle.GetComponentsInChildren<Button>(true).First(b => b.Name == "Test").GameObject.ActiveSelf);
        host.Scripted.Tap(GMUIForm.DeveloperKey);
        host.Scripted.Tap(Key.Space);
        // Sixty steps give a console or a test mode time to appear, so the checks below do not
        // pass just because they came too early.
        host.Step(60);
        Assert.False(Open(UIFormId.GMUIForm));
        Assert.False(ECSBridgeManager.Instance.TestModel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });
}
