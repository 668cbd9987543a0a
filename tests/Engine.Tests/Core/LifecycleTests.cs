/*
 * Pins down the order in which the engine calls a component, frame by frame. Tracer components add
 * "name:callback" to one static Trace list, each test steps the host, and the list is compared
 * with the expected sequence. Most tests clear the list after the part they have checked, so each
 * comparison covers just the latest step. The second class checks that a scene loaded from JSON is
 * complete before its first Awake.
 */
using TileLegion.Engine.Core;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly TestHost _host = new();

    /// <summary>
    /// The trace is static and outlives a test, so entries from the one before must go first.
    /// </summary>
    public LifecycleTests() => Tracer.Trace.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The active flag is set before the component is added, so an inactive object gets no Awake
    /// until it is switched on.
    /// </summary>
    static Tracer Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.SetActive(active);
        var t = go.AddComponent<Tracer>();
        return t;
    }

    [Fact]
    public void Callbacks_follow_the_lifecycle_over_frames_activation_and_destruction()
    {
        // Time.FixedDeltaTime 0.02 and frames of 1/60 s: the first fixed step falls in the second frame.
        var a = Make("a");
        var late = Make("late", active: false);
        Assert.Equal(["a:Awake", "a:OnEnable"], Tracer.Trace);
        Tracer.Trace.Clear();

        _host.Step();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], Tracer.Trace);
        Tracer.Trace.Clear();

        late.GameObject.SetActive(true);
        Assert.Equal(["late:Awake", "late:OnEnable"], Tracer.Trace);
        Tracer.Trace.Clear();

        // Start comes before the first fixed step of the same frame. Two frames make 0.033 s,
        // enough for one step of 0.02 with 0.013 left over.
        _host.Step();
        Assert.Equal(["late:Start", "a:FixedUpdate", "late:FixedUpdate", "a:Update", "late:Update", "a:LateUpdate", "late:LateUpdate"], Tracer.Trace);
        Tracer.Trace.Clear();

        // Destroyed in the middle of a frame: it still finishes this frame, then goes at the frame's end.
        a.OnUpdateAction = self => EngineObject.Destroy(late.GameObject);
        // The 0.013 s left over plus 0.017 makes 0.03, so this frame has one fixed step too.
        _host.Step();
        Assert.Equal(["a:FixedUpdate", "late:FixedUpdate", "a:Update", "late:Update", "a:LateUpdate", "late:LateUpdate", "late:OnDisable", "late:OnDestroy"], Tracer.Trace);
        Assert.True(late.IsDestroyed);
        Tracer.Trace.Clear();

        EngineRuntime.Quit();
        Assert.Equal(["a:OnApplicationQuit", "a:OnDisable", "a:OnDestroy"], Tracer.Trace);
    }

    /// <summary>
    /// Records the DeltaTime the world sees, so the trace shows both its place in the frame and its
    /// time scale.
    /// </summary>
    sealed class StepProbe : TileLegion.Engine.Ecs.WorldSystem
    {
        protected internal override void OnUpdate() => Tracer.Trace.Add($"world:{Time.DeltaTime:0.###}");
    }

    [Fact]
    public void A_world_steps_after_every_update_and_before_late_updates_on_scaled_time_until_removed()
    {
        using var world = new TileLegion.Engine.Ecs.World();
        world.GetSystem<StepProbe>();
        EngineRuntime.AddWorld(world);
        // Added a second time on purpose: the single world entry per frame below shows that the
        // repeat has no effect.
        EngineRuntime.AddWorld(world);
        Make("a");
        Tracer.Trace.Clear();

        Time.TimeScale = 2f;
        _host.Step();
        // At double speed the first frame already lasts 0.033 s, so it holds a fixed step that
        // normal speed would reach only in the second frame.
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", $"world:{2f / 60f:0.###}", "a:LateUpdate"], Tracer.Trace);
        Tracer.Trace.Clear();

        Time.TimeScale = 0f;
        _host.Step();
        // At scale zero the world still steps, with a delta of 0, while fixed steps stop.
        Assert.Equal(["a:Update", "world:0", "a:LateUpdate"], Tracer.Trace);
        Tracer.Trace.Clear();

        EngineRuntime.RemoveWorld(world);
        _host.Step();
        Assert.Equal(["a:Update", "a:LateUpdate"], Tracer.Trace);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_parent_first_and_reactivation_never_awakes_twice()
    {
        var parent = Make("p");
        Make("c", parent.Transform);
        _host.Step();
        Tracer.Trace.Clear();

        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        _host.Step();

        // No Awake or Start appears again. Fixed steps are filtered out, since they depend on
        // accumulated time and not on activation.
        Assert.Equal(["p:OnDisable", "c:OnDisable", "p:OnEnable", "c:OnEnable", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"],
            Tracer.Trace.Where(s => !s.EndsWith(":FixedUpdate")));
    }

    [Fact]
    public void A_disabled_behaviour_is_awake_but_gets_no_frames_until_enabled()
    {
        var go = new GameObject("d");
        // Switched off first, so that Enabled is already false when Awake runs; otherwise OnEnable
        // would come at once.
        go.SetActive(false);
        var t = go.AddComponent<Tracer>();
        t.Enabled = false;
        go.SetActive(true);
        _host.Step();
        // Start is held back along with OnEnable and comes only with the first frame after
        // enabling.
        Assert.Equal(["d:Awake"], Tracer.Trace);

        t.Enabled = true;
        _host.Step();
        Assert.Equal(["d:Awake", "d:OnEnable", "d:Start", "d:Update", "d:LateUpdate"], Tracer.Trace.Where(s => !s.EndsWith(":FixedUpdate")));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_and_the_next_frame_still_run()
    {
        var errors = new List<string>();
        using var _ = Log.Listen(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); });
        // A static count, so it must be reset before use.
        Thrower.Updates = 0;
        Make("before");
        new GameObject("bad").AddComponent<Thrower>();
        // Created after the failing component, so its updates show that the exception does not end
        // the loop.
        Make("after");

        _host.Step(2);

        Assert.Equal(2, Thrower.Updates);
        Assert.Equal(2, Tracer.Trace.Count(s => s == "before:Update"));
        Assert.Equal(2, Tracer.Trace.Count(s => s == "after:Update"));
        // One error per frame, naming the phase and the component type.
        Assert.Equal(2, errors.Count(m => m.Contains("boom in update") && m.Contains("[Update] Thrower")));
    }

    [Fact]
    public void Time_scale_scales_frame_time_and_stops_fixed_steps_at_zero()
    {
        // Six frames of 1/60 s make 0.1 s.
        _host.Step(6);
        Assert.Equal(0.1, Time.TimeSinceStart, 3);
        Time.TimeScale = 0f;
        var t = Make("t");
        _host.Step(10);
        Assert.Equal(0.1, Time.TimeSinceStart, 3);
        Assert.DoesNotContain("t:FixedUpdate", Tracer.Trace);
        Assert.Equal(10, Tracer.Trace.Count(s => s == "t:Update"));
        // Unscaled time counts all 6 + 10 frames, although the last ten added nothing to scaled
        // time.
        Assert.Equal(16 / 60.0, Time.UnscaledTimeSinceStart, 3);
    }
}

public sealed class SceneActivationTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    public sealed class Finder : Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without a reference to the instance the reader creates.
        /// </summary>
        public static int SeenAtAwake;
        protected override void Awake() => SeenAtAwake = SceneManager.FindAll<Tracer>().Count;
    }

    [Fact]
    public void The_first_awake_of_a_loaded_scene_already_sees_every_active_object()
    {
        // The plus sign in the type name is how .NET writes a nested class.
        var json = """
        { "objects": [
          { "name": "first", "components": [ { "type": "TileLegion.Engine.Tests.Core.SceneActivationTests+Finder" } ] },
          { "name": "second", "components": [ { "type": "Tracer" } ], "children": [ { "name": "child", "components": [ { "type": "Tracer" } ] } ] },
          { "name": "off", "active": false, "components": [ { "type": "Tracer" } ] }
        ] }
        """;
        var roots = TileLegion.Engine.Documents.SceneDocument.ReadObjects(json, "t");
        SceneManager.AddScene("t", null, roots);
        // Counts "second" and its child; "off" is inactive and left out. Finder sits on the first
        // object, so waking objects one at a time while they are built would give 0.
        Assert.Equal(2, Finder.SeenAtAwake);
    }
}
