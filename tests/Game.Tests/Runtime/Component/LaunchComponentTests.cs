/*
 * Checks the life cycle LaunchComponent gives its managers: start-up, ordered updates, re-sorting,
 * shutdown and the procedure chain of the real launch scene. RecordingManager writes each hook it
 * receives to one static trace, and RecordingComponent attaches such a manager with an order and
 * update flag chosen by the test. The Launch helper builds the object while it is inactive and
 * then wakes it, after which tests step frames and compare the trace. Because the trace is shared,
 * it is cleared before each test and often again in the middle of one.
 */
using Native;
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Component;

/// <summary>
/// Each hook only appends "name.Hook" and does not call its base, so the trace holds nothing but
/// the calls made from outside.
/// </summary>
public sealed class RecordingManager(string name) : ManagerBase<RecordingManager>
{
    /// <summary>
    /// One list for all instances, so that the order of calls between different managers can be
    /// compared.
    /// </summary>
    public static readonly List<string> Trace = new();
    public override void Init() => Trace.Add(name + ".Init");
    public override void OnEnable() => Trace.Add(name + ".OnEnable");
    public override void OnUpdate(float elapseSecond) => Trace.Add(name + ".OnUpdate");
    public override void OnLateUpdate(float elapseSecond) => Trace.Add(name + ".OnLateUpdate");
    public override void OnDisable() => Trace.Add(name + ".OnDisable");
    public override void ShutDown() => Trace.Add(name + ".ShutDown");
}

/// <summary>A configuration component bound to a recording manager, with its scene values set in code.</summary>
public sealed class RecordingComponent : ComponentBase
{
    /// <summary>
    /// Has to be assigned before the launch object wakes, since ManagerSet hands it over during
    /// start-up.
    /// </summary>
    public RecordingManager? Target;
    public int SceneOrder;
    public bool SceneUpdate = true;

    public override void ManagerSet() => Manager = Target!;

    public override void ComponentSet()
    {
        // The fields are filled before the base call so that it works with the test's values; late
        // updates stay on for every recording manager.
        _order = SceneOrder;
        _enableUpdate = SceneUpdate;
        _enableLateUpdate = true;
        base.ComponentSet();
    }
}

public sealed class LaunchComponentTests : FrameworkTest
{
    public LaunchComponentTests() => RecordingManager.Trace.Clear();

    /// <summary>The event manager plus recording managers; the launch object wakes after every component exists.</summary>
    static LaunchComponent Launch(params (string name, int order, bool update)[] managers)
    {
        var go = new GameObject("Launch");
        // Activating the object only after the loop gives every component its target, order and
        // flag before start-up reads them.
        go.SetActive(false);
        var launch = go.AddComponent<LaunchComponent>();
        go.AddComponent<EventComponent>();
        foreach (var (name, order, update) in managers)
        {
            var c = go.AddComponent<RecordingComponent>();
            c.Target = new RecordingManager(name);
            c.SceneOrder = order;
            c.SceneUpdate = update;
        }
        // Waking runs Init and OnEnable right away, without a frame, so a test can read both from
        // the trace as soon as this helper returns.
        go.SetActive(true);
        ((IManager)LaunchComponent.Event).EnableUpdate = true;
        return launch;
    }

    [Fact]
    public void Managers_init_in_scene_order_and_update_in_ascending_order_from_the_first_frame()
    {
        // Components are added as c, a, b, and Init follows that order, with all Init calls done
        // before the first OnEnable. Updates are sorted by the numbers instead: 1, 2, 3 gives a,
        // b, c.
        Launch(("c", 3, true), ("a", 1, true), ("b", 2, true));
        Assert.Equal(["c.Init", "a.Init", "b.Init", "c.OnEnable", "a.OnEnable", "b.OnEnable"], RecordingManager.Trace);
        RecordingManager.Trace.Clear();

        Host.Step();
        Assert.Equal(["a.OnUpdate", "b.OnUpdate", "c.OnUpdate"], RecordingManager.Trace.Where(t => t.EndsWith(".OnUpdate")));
    }

    [Fact]
    public void A_manager_without_the_update_flag_still_gets_every_other_hook()
    {
        var launch = Launch(("quiet", 1, false));
        Host.Step(3);
        // Destroying the launch object triggers OnDisable and then ShutDown. The three late
        // updates in the expected list match the three frames stepped before it.
        EngineObject.DestroyImmediate(launch.GameObject);
        Assert.Equal(["quiet.Init", "quiet.OnEnable", "quiet.OnLateUpdate", "quiet.OnLateUpdate", "quiet.OnLateUpdate", "quiet.OnDisable", "quiet.ShutDown"], RecordingManager.Trace);
    }

    [Fact]
    public void An_order_change_after_start_up_re_sorts_at_the_end_of_the_frame_the_event_arrives()
    {
        var launch = Launch(("a", 100, true), ("b", 200, true));
        Host.Step();
        // SceneOrder is the test component's own field and keeps its 100 after the manager's Order
        // changes, so it still identifies a.
        var a = (RecordingManager)launch.Components.First(c => c is RecordingComponent r && r.SceneOrder == 100).Manager;
        a.Order = 200;                 // same as b: no change of position expected from a tie...
        a.Order = 300;                 // ...but after b now
        RecordingManager.Trace.Clear();
        Host.Step();                   // the event manager (order 0) delivers first, so this frame's late call re-sorts
        Host.Step();
        // The first frame still runs in the old order, a then b. Its late call re-sorts 300 behind
        // 200, so the second frame gives b then a.
        var updates = RecordingManager.Trace.Where(t => t.EndsWith(".OnUpdate")).ToList();
        Assert.Equal(["a.OnUpdate", "b.OnUpdate", "b.OnUpdate", "a.OnUpdate"], updates);
    }

    [Fact]
    public void Setting_an_order_to_its_current_value_or_before_events_start_fires_nothing()
    {
        var m = new RecordingManager("m");
        ((IManager)LaunchComponent.Event).Init();
        LaunchComponent.Event.Subscribe(ManagerOrderChange.EventId, (_, _) => RecordingManager.Trace.Add("changed"));
        // A new manager already has order 0, so this assignment is no change and delivering the
        // queue must not reach the subscriber.
        m.Order = 0;
        DeliverQueuedEvents();
        Assert.Empty(RecordingManager.Trace);
    }

    [Fact]
    public void Without_procedures_the_error_is_logged_once_and_frames_go_on()
    {
        var go = new GameObject("Launch");
        go.SetActive(false);
        go.AddComponent<LaunchComponent>();
        go.AddComponent<EventComponent>();
        go.AddComponent<ProcedureComponent>();
        go.SetActive(true);
        // Several frames are stepped so that an error repeated per frame would show up as more
        // than one entry.
        Host.Step(5);
        Assert.Single(Errors, e => e == "Can't launch procedure, because you not set or create procedure for this project");
    }

    [Fact]
    public void Quitting_runs_the_static_clear_actions_once_in_order_then_disable_and_shut_down()
    {
        Launch(("m", 1, true));
        LaunchComponent.StaticClearRegister(() => RecordingManager.Trace.Add("clear-1"));
        LaunchComponent.StaticClearRegister(() => RecordingManager.Trace.Add("clear-2"));
        Host.Step();
        RecordingManager.Trace.Clear();

        EngineRuntime.Quit();
        // The second call must add nothing to the trace: neither the clear actions nor the manager
        // hooks may run twice. The clear actions come first, while the managers are still enabled.
        EngineRuntime.Quit();

        Assert.Equal(["clear-1", "clear-2", "m.OnDisable", "m.ShutDown"], RecordingManager.Trace);
    }

    [Fact]
    public void The_launch_scene_starts_the_procedure_chain_and_reaches_the_main_menu()
    {
        var changes = new List<string>();
        Host.LoadScene("Assets/Scenes/Launch.scene");
        // The event carries the procedure being left, so the list names finished procedures and
        // never the current one. Subscribing after the load works because leaving ProcedureLaunch
        // takes at least one frame.
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) => changes.Add(((OnProcedureChangedEvent)e).LastProcedure!.Name));
        Assert.Contains(Logged, e => e.Message.StartsWith("Game Start! "));

        bool reached = Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is Native.Procedure.CustomProcedure.ProcedureMain, 6000);
        float progress = Native.ProgressData.Instance.GetCurrentProgress();
        string log;
        // The lock keeps the list from changing during the enumeration if another thread logs.
        // Messages are cut to 80 characters to keep the failure text readable.
        lock (Logged) log = string.Join(" | ", Logged.Select(e => e.Message.Length > 80 ? e.Message[..80] : e.Message));
        Assert.True(reached, $"still in {LaunchComponent.Procedure.GetCurrentProcedure()?.GetType().Name} at progress {progress}; log: {log}");

        Assert.Equal(["ProcedureLaunch", "ProcedureCheckAssets", "ProcedureInitManager", "ProcedureLoadPreAsset"], changes);
        Assert.Equal("ProcedureMain", LaunchComponent.Procedure.GetCurrentProcedure()!.GetType().Name);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(8, LaunchComponent.Instance!.Components.Count);

        // FireNow delivers inside the call, so the procedure has already switched when the next
        // line looks at it.
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Assert.Equal("ProcedureGame", LaunchComponent.Procedure.GetCurrentProcedure()!.GetType().Name);
        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        // The first four entries were checked above and the fifth is ProcedureMain, left on
        // entering the game. Skipping five leaves only the exit from ProcedureGame.
        Assert.Equal(["ProcedureGame"], changes.Skip(5));
    }

    [GLFact]
    public void The_launch_scene_shows_the_splash_from_its_first_frame()
    {
        var (shown, splash) = GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            // The launch state is static, so it is reset before this second, rendering host loads
            // the scene.
            LaunchComponent.ResetForTests();
            host.LoadScene("Assets/Scenes/Launch.scene");
            host.Step();
            Assert.NotNull(Camera.Main);
            host.SaveScreenshot("launch-scene");
            // The splash is laid out at 1080 x 1920, so the window's centre shows the picture's centre.
            var image = Raylib_cs.Raylib.LoadImage(Paths.FromRepo("Assets/AssetBundleRes/Main/Sprites/Splash/splash.png"));
            // (540, 960) is half of 1080 x 1920, and the pixel compared with it, (360, 640), is
            // the centre of a 720 x 1280 window.
            var c = Raylib_cs.Raylib.GetImageColor(image, 540, 960);
            Raylib_cs.Raylib.UnloadImage(image);
            return (host.Capture().GetPixel(360, 640), c);
        });
        // A margin of 8 per channel allows for the colour blending that comes with drawing the
        // picture at a smaller size.
        Assert.InRange(shown.R, splash.R - 8, splash.R + 8);
        Assert.InRange(shown.G, splash.G - 8, splash.G + 8);
        Assert.InRange(shown.B, splash.B - 8, splash.B + 8);
    }
}
