/*
 * Drives the game between the main menu and a battle and checks what each switch leaves behind.
 * Tests load the launch scene, wait for the menu, then fire the enter and exit events and look at
 * the current procedure, the open screens, the playing clips, the timers and the entity count.
 * Sound is observed through a recording backend that the constructor installs and Dispose removes.
 * The tests marked GLFact create their own rendering host on the GL thread and check pixels or
 * save screenshots.
 */
using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Runtime.Audio;
using TileLegion.Game.Tests.Runtime.UI.CustomUICode;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Procedure;

public sealed class MenuBattleLoopTests : FrameworkTest
{
    readonly RecordingAudioBackend _audio = new();
    readonly IAudioBackend _previous;

    public MenuBattleLoopTests() : base(initEvents: false)
    {
        // The backend is a static setting shared by the whole process, so the one found here is
        // kept and put back in Dispose; otherwise later tests would play into this recorder.
        _previous = AudioDevice.Backend;
        AudioDevice.Backend = _audio;
    }

    public override void Dispose()
    {
        AudioDevice.Backend = _previous;
        base.Dispose();
    }

    /// <summary>
    /// A type test, so it is false while there is no current procedure and true for classes derived
    /// from T as well.
    /// </summary>
    static bool Current<T>() => LaunchComponent.Procedure.GetCurrentProcedure() is T;

    /// <summary>Clip names of the voices playing now.</summary>
    string[] Playing() => _audio.Voices.Where(v => v.IsPlaying && v.Clip != null).Select(v => Path.GetFileNameWithoutExtension(v.Clip!.AssetPath)).Order().ToArray();

    /// <summary>
    /// Failure text for the script steps, for example "playing 1001"; it is handed over as a
    /// method, so it can describe the voices at the time it is called.
    /// </summary>
    string PlayingNow() => "playing " + string.Join(", ", Playing());

    /// <summary>
    /// A form counts as open when it exists and its object is active in the hierarchy; one that is
    /// loaded but hidden counts as closed.
    /// </summary>
    bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } form && form.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Goes through two full visits, because the second entry starts from a menu that was left and
    /// reopened, not from a fresh start. Clip 1001 is the menu music and 1002 the battle music. The
    /// entity count has to go from 1 back to 0 in each visit, so entities left over from the first
    /// battle would show up in the second.
    /// </summary>
    [Fact]
    public void The_menu_and_the_battle_switch_through_their_events_with_their_music()
    {
        new Script(Host)
            .Step("start the game", () => Host.LoadScene("Assets/Scenes/Launch.scene"))
            .Until("the menu is open with its music", () => Current<ProcedureMain>() && Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 6000, PlayingNow)
            .Assert("the loading screen is gone", () => !Open(UIFormId.ProgressUIForm))
            .Repeat("visit", 2, (visit, _) => visit
                .Step("enter the battle", () => LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create()))
                .Assert("the battle procedure runs", Current<ProcedureGame>)
                .Until("the battle screen is open with its music", () => Open(UIFormId.GameUIForm) && Playing().Contains("1002"), 3000, PlayingNow)
                .Assert("the menu music stopped", () => !Playing().Contains("1001"), PlayingNow)
                // the battle world built the home base, and the frame-rate overlay counts it
                .Assert("the overlay counts the home base", () => FPS.EntityCount() == 1, () => $"{FPS.EntityCount()} entities")
                .Step("leave the battle", () => LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create()))
                .Assert("the menu procedure runs", Current<ProcedureMain>)
                .Until("the menu is open with its music", () => Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 3000, PlayingNow)
                .Assert("the battle music stopped", () => !Playing().Contains("1002"), PlayingNow)
                .Assert("the battle screen is closed", () => !Open(UIFormId.GameUIForm))
                .Assert("the battle world is empty", () => FPS.EntityCount() == 0, () => $"{FPS.EntityCount()} entities"))
            .Run();
        // Looks for two kinds of error text alone, so other logged errors do not fail this test.
        // The first search ignores case, the second does not.
        Assert.DoesNotContain(Errors, e => e.Contains("spawn", StringComparison.OrdinalIgnoreCase) || e.Contains("Component Set", StringComparison.Ordinal));
    }

    /// <summary>
    /// Waits for the procedure, the screen and the music together, because the procedure can be
    /// current before its screen and clip are loaded. Tests that enter a battle call this first.
    /// </summary>
    void BootToMenu()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => Current<ProcedureMain>() && Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 6000));
    }

    /// <summary>
    /// Expects the menu to be running, as BootToMenu leaves it, and returns once the battle screen
    /// and its music are both there.
    /// </summary>
    void EnterBattle()
    {
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Assert.True(Host.StepUntil(() => Open(UIFormId.GameUIForm) && Playing().Contains("1002"), 3000));
    }

    /// <summary>
    /// The three settling frames after each key press matter: if one press were handled twice, the
    /// pause screen would open and close again, and the checks after the wait would catch it.
    /// Pausing sets the time scale to 0 while the battle screen keeps its Open state and the music
    /// plays on; the second press brings the scale back to 1.
    /// </summary>
    [Fact]
    public void The_back_key_in_a_battle_pauses_it_and_again_resumes_it()
    {
        BootToMenu();
        EnterBattle();
        new Script(Host)
            .Step("press Escape", () => Host.Scripted.Tap(Key.Escape))
            .Until("the pause screen opens", () => Open(UIFormId.PauseUIForm))
            .Frames("let it settle", 3)
            .Assert("still in the battle", Current<ProcedureGame>)
            .Assert("the pause screen stays open", () => Open(UIFormId.PauseUIForm))
            .Assert("the battle screen stays open under it", () => LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)!.UIForm.UIState == UIState.Open)
            .Assert("time stands still", () => Time.TimeScale == 0f, () => $"time scale {Time.TimeScale}")
            .Assert("the battle music goes on", () => Playing().Contains("1002"), PlayingNow)
            .Step("press Escape again", () => Host.Scripted.Tap(Key.Escape))
            .Until("the pause screen closes", () => !Open(UIFormId.PauseUIForm))
            .Frames("let it settle", 3)
            .Assert("the pause screen stays closed", () => !Open(UIFormId.PauseUIForm))
            .Assert("time runs again", () => Time.TimeScale == 1f, () => $"time scale {Time.TimeScale}")
            .Run();
    }

    [GLFact]
    public void The_battle_world_is_drawn_above_the_board_with_its_units()
    {
        GlThread.Run(() =>
        {
            // Steps and captures go through this rendering host and not through the Host of the
            // test base.
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => Current<ProcedureMain>() && Open(UIFormId.MainMenuUIForm), 6000));
            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000));
            var world = ECSWorld.Default;
            var requests = world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
            // Each pass queues one unit for either team, twelve in all after six passes.
            for (int i = 0; i < 6; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                // The first team stands at x -2.5 in two rows that alternate by side. The integer
                // division i / 2 moves each pair outward, so z runs -2.4, 2.4, -2.9, 2.9, -3.4,
                // 3.4, and the unit numbers go 1001 to 1004 and then 1001 and 1002 again.
                requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(1001 + i % 4, new System.Numerics.Vector3(-2.5f, 0f, side * (2.4f + 0.5f * (i / 2))), cfg.EntityTeam.Team1, 1));
                // The second team forms a diagonal from (4, -1.5) to (11.5, 1.5) in x and z, so no
                // two of its units share a place.
                requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(10701, new System.Numerics.Vector3(4f + 1.5f * i, 0f, -1.5f + 0.6f * i), cfg.EntityTeam.Team2, 1));
            }
            // The spawns are only queued so far; these frames give the world time to create the
            // units and load what they are drawn with.
            host.Step(60);
            // Counts instances in batches whose assets have finished loading, since a batch still
            // waiting for them would inflate the number.
            int drawn = world.GetSystem<EntityAnimationDrawSystem>().Batches.Values.Where(b => b.AssetData.State == AssetState.Loadone).Sum(b => b.Length);
            // the home base and the twelve units
            Assert.True(drawn >= 13, $"{drawn} drawn");
            // a monster at half its hit points gets its bar over its head, red on the left half
            var monster = world.Query().WithAll<InstanceData, HpBarComponentData>().Build().GetEntities()
                .First(e => world.Get<EntityTeamComponentData>(e).Team == cfg.EntityTeam.Team2);
            // Has to be a ref local: the new hit points must reach the component stored in the
            // world and not a copy of it.
            ref var hp = ref world.Get<HpBarComponentData>(monster);
            hp.CurrentHp = hp.MaxHp / 2;
            // The bar must be drawn with the lowered value before the picture is taken.
            host.Step(2);
            var frame = host.Capture();
            host.SaveScreenshot("battle-world");
            // the view stands on the banner's room; its rows count from the window's top as before
            var camera = BattleCameraFraming.Portrait(frame.Width, frame.Height, Native.UI.BattleLayout.BannerInset,
                frame.Height - Native.UI.BattleLayout.BannerInsetPixels(frame.Width, frame.Height));
            // The bar's place in the world: the unit's position raised by the bar's height offset
            // and moved by -0.2 along z.
            var head = world.Get<TileLegion.Engine.Ecs.LocalTransform>(monster).Position + new System.Numerics.Vector3(0f, hp.hpBarData.heightOffset, -0.2f);
            var (at, inFront) = camera.WorldToScreen(head);
            // A point behind the camera has no meaningful pixel, so this is checked before the
            // picture is sampled.
            Assert.True(inFront);
            var (r, g, b, _) = frame.GetPixel((int)at.X, (int)at.Y);
            Assert.True(r > 150 && g < 90 && b < 90, $"bar pixel ({r}, {g}, {b}) at {at}");
            // the field shows between the top bars and the board, where nothing of the screen covers it
            int same = ScreenLook.ClearSamplesInBattleBand(frame);
            Assert.True(same < 4, $"{same} samples of the clear colour");
            Assert.DoesNotContain(Errors, e => e.Contains("BattleWorldRenderer", StringComparison.Ordinal));
        });
    }

    /// <summary>
    /// Each visit to the menu owns one timer. HasCancelSchedule answers false while the timer is
    /// scheduled and true once it has been cancelled, so the old number must turn true and the new
    /// one must still be false.
    /// </summary>
    [Fact]
    public void Leaving_the_menu_cancels_its_refresh_timer_and_coming_back_starts_a_new_one()
    {
        BootToMenu();
        var menu = (ProcedureMain)LaunchComponent.Procedure.GetCurrentProcedure()!;
        int first = menu.RefreshTimer;
        Assert.False(LaunchComponent.Scheduler.HasCancelSchedule(first, false));

        EnterBattle();
        Assert.True(LaunchComponent.Scheduler.HasCancelSchedule(first, false));

        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        // No frame is stepped after the exit event, so the change of procedure and the new timer
        // must both come about within FireNow.
        Assert.NotEqual(first, menu.RefreshTimer);
        Assert.False(LaunchComponent.Scheduler.HasCancelSchedule(menu.RefreshTimer, false));
    }

    /// <summary>
    /// The exit event arrives while the menu is already current. The menu is then left and entered
    /// again as the same object, which must cancel the old timer, start another and not play its
    /// music twice.
    /// </summary>
    [Fact]
    public void Leaving_a_battle_while_on_the_menu_opens_the_menu_afresh_with_its_music_and_timer()
    {
        BootToMenu();
        // The battle procedure listens for the exit from its first visit on.
        EnterBattle();
        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.True(Host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 3000));
        var menu = (ProcedureMain)LaunchComponent.Procedure.GetCurrentProcedure()!;
        int timer = menu.RefreshTimer;
        int voicesBefore = _audio.Voices.Count(v => v.Clip != null && v.IsPlaying);
        var changes = new List<string>();
        // Records the procedure being left, so a change from the menu to itself appears as
        // ProcedureMain.
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) => changes.Add(((OnProcedureChangedEvent)e).LastProcedure!.Name));

        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.Same(menu, LaunchComponent.Procedure.GetCurrentProcedure());
        // The menu screen may still be open from before, so the count of changes is what shows
        // that the restart has taken place.
        Assert.True(Host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && changes.Count == 1, 3000));

        Assert.Equal(["ProcedureMain"], changes);
        Assert.True(LaunchComponent.Scheduler.HasCancelSchedule(timer, false));
        Assert.NotEqual(timer, menu.RefreshTimer);
        // Playing lists one name per voice, so music started a second time over the first would
        // give 1001 twice and fail.
        Assert.Equal(["1001"], Playing());
        Assert.Equal(voicesBefore, _audio.Voices.Count(v => v.Clip != null && v.IsPlaying));
    }

    [GLFact]
    public void The_loading_screen_and_the_menu_draw_in_the_window()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            // Waits for some progress as well as for the screen, so the screenshot shows a bar
            // that has begun to fill.
            Assert.True(host.StepUntil(() => Open(UIFormId.ProgressUIForm) && ProgressData.Instance.GetCurrentProgress() > 0, 6000));
            host.Step(4);
            host.SaveScreenshot("loading-screen");
            Assert.True(host.StepUntil(() => Open(UIFormId.MainMenuUIForm), 6000));
            host.Step(30);
            host.SaveScreenshot("main-menu");
            // Taken before the click, because the colour check at the end needs the menu and the
            // battle screen has replaced it by then.
            var menu = host.Capture();

            // The enter button sits above the idle panel in the middle of the screen: pressing it starts the battle.
            host.Click(new System.Numerics.Vector2(360, 1280 - 833));
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000));
            host.Step(30);
            host.SaveScreenshot("battle-screen");
            // Picture rows count down from the top, while the click's y of 1280 - 833 = 447 counts
            // up from the bottom. Row 850 therefore lies close to the clicked point, on the same
            // button.
            var (r, g, b, _) = menu.GetPixel(300, 850);
            Assert.True(g > r && g > b, "the enter button is green");
        });
    }
}
