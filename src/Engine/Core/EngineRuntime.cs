using TileLegion.Engine.Ecs;

namespace TileLegion.Engine.Core;

/// <summary>
/// Drives the lifecycle of every behaviour: activation, per-frame, fixed-step and after-frame dispatch,
/// routines and end-of-frame destruction. Every callback into game code is guarded: a failure is logged
/// and dispatch goes on with the next callback.
/// </summary>
public static class EngineRuntime
{
    enum ListKind { Update, Fixed, Late }

    sealed class BehaviourList(ListKind kind)
    {
        Behaviour?[] _items = new Behaviour?[64];
        int _count, _holes;

        public void Add(Behaviour b)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            Slot(b) = _count;
            _items[_count++] = b;
        }

        public void Remove(Behaviour b)
        {
            ref int slot = ref Slot(b);
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Run(Action<Behaviour> call, string what)
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null || !b.IsOn) continue;
                try { call(b); }
                catch (Exception e) { Log.Exception(e, $"[{what}] {b.GetType().Name} on \"{b.Name}\""); }
            }
            if (_holes > 0) Compact();
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var b = _items[r];
                if (b == null) continue;
                _items[w] = b;
                Slot(b) = w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }

        public void Clear() { Array.Clear(_items); _count = 0; _holes = 0; }

        // Each behaviour remembers its place in every list, so removal needs no search.
        ref int Slot(Behaviour b)
        {
            switch (kind)
            {
                case ListKind.Update: return ref b.UpdateSlot;
                case ListKind.Fixed: return ref b.FixedSlot;
                default: return ref b.LateSlot;
            }
        }
    }

    static readonly BehaviourList Updates = new(ListKind.Update);
    static readonly BehaviourList Fixeds = new(ListKind.Fixed);
    static readonly BehaviourList Lates = new(ListKind.Late);
    static readonly List<Behaviour> PendingStarts = new();
    internal static readonly List<Coroutine> Routines = new();
    static readonly List<EngineObject> PendingDestroy = new();
    static readonly List<(EngineObject obj, double due)> DelayedDestroy = new();
    static readonly Action<Behaviour> UpdateCall = b => b.CallUpdate();
    static readonly Action<Behaviour> FixedCall = b => b.CallFixedUpdate();
    static readonly Action<Behaviour> LateCall = b => b.CallLateUpdate();
    static double _fixedAccumulator;

    /// <summary>Most fixed steps run in one frame; a longer frame drops the rest of its fixed time.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True while the application-quit sequence runs.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>Runs one frame of the simulation with the given real frame time in seconds.</summary>
    public static void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        float dt = Math.Min(unscaledDelta, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.FrameDelta = dt;
        Time.UnscaledTimeSinceStart += unscaledDelta;

        RaiseFrameStarting();
        RunStarts();

        _fixedAccumulator += dt * Time.TimeScale;
        int steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            try { Fixeds.Run(FixedCall, "FixedUpdate"); }
            finally { Time.InFixedStep = false; }
        }

        Time.TimeSinceStart += dt * Time.TimeScale;
        RunStarts();
        Updates.Run(UpdateCall, "Update");
        StepRoutines();
        // The world phase: entity worlds step after every update and routine, so requests that this frame's game code
        // queued (spawns, clears) are handled within the frame, and before late updates, so cameras and drawing that
        // follow in the late phase read the finished step.
        StepWorlds(Time.DeltaTime);
        Lates.Run(LateCall, "LateUpdate");
        ProcessDestroys();
    }

    /// <summary>Raised at the start of every frame, after the clock moved and before any behaviour runs.</summary>
    public static event Action? FrameStarting;

    static void RaiseFrameStarting()
    {
        var handlers = FrameStarting;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "[FrameStarting]"); }
        }
    }

    static readonly List<World> Worlds = new();

    /// <summary>Steps the world once a frame in the world phase (after updates, before late updates) until it is removed.</summary>
    public static void AddWorld(World world)
    {
        if (!Worlds.Contains(world)) Worlds.Add(world);
    }

    public static void RemoveWorld(World world) => Worlds.Remove(world);

    static void StepWorlds(float deltaTime)
    {
        for (int i = 0; i < Worlds.Count; i++)
        {
            // the world guards its own systems; this only keeps one broken world from stopping the frame
            try { Worlds[i].Update(deltaTime); }
            catch (Exception e) { Log.Exception(e, $"[World] {Worlds[i].Name}"); }
        }
    }

    static void RunStarts()
    {
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            b.StartQueued = false;
            if (!b.IsOn || b.Started || b.IsDestroyed) continue;
            b.Started = true;
            if (b.Callbacks.Start) Call(b, Callback.Start);
        }
        PendingStarts.Clear();
    }

    static void StepRoutines()
    {
        int n = Routines.Count;
        for (int i = 0; i < n; i++) Routines[i].Step(RoutineWake.Frame);
        int w = 0;
        for (int r = 0; r < Routines.Count; r++)
        {
            var co = Routines[r];
            if (co.Finished) { co.Owner.Routines?.Remove(co); continue; }
            Routines[w++] = co;
        }
        Routines.RemoveRange(w, Routines.Count - w);
    }

    /// <summary>Brings a behaviour's state in line with its flags: Awake on first activation, then enable or disable.</summary>
    internal static void Refresh(Behaviour b)
    {
        var go = b.GameObjectOrNull;
        if (go == null || b.IsDestroyed) return;
        if (go.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            Call(b, Callback.Awake);
        }
        bool on = !b.IsDestroyed && !go.IsDestroyed && go.ActiveInHierarchy && b.Enabled;
        if (on && !b.IsOn)
        {
            b.IsOn = true;
            if (b.Callbacks.Update) Updates.Add(b);
            if (b.Callbacks.FixedUpdate) Fixeds.Add(b);
            if (b.Callbacks.LateUpdate) Lates.Add(b);
            if (!b.Started && !b.StartQueued) { b.StartQueued = true; PendingStarts.Add(b); }
            Call(b, Callback.OnEnable);
        }
        else if (!on && b.IsOn)
        {
            TurnOff(b);
        }
    }

    static void TurnOff(Behaviour b)
    {
        b.IsOn = false;
        Updates.Remove(b);
        Fixeds.Remove(b);
        Lates.Remove(b);
        b.StopAllCoroutines();
        Call(b, Callback.OnDisable);
    }

    /// <summary>Recomputes active-in-hierarchy for the object and its descendants, parents first, and updates their behaviours.</summary>
    internal static void RefreshHierarchy(GameObject obj) => RefreshHierarchy(obj, forceNotify: false);

    /// <summary>
    /// Activates objects that arrive together (a loaded scene): every object is active in hierarchy before the
    /// first Awake runs, so an Awake that looks the scene up finds all of it.
    /// </summary>
    internal static void ActivateTogether(IReadOnlyList<GameObject> roots)
    {
        foreach (var r in roots) MarkActive(r);
        foreach (var r in roots.ToArray()) RefreshHierarchy(r, forceNotify: true);
    }

    static void MarkActive(GameObject obj)
    {
        obj.SetActiveInHierarchy(obj.ComputeActiveInHierarchy());
        foreach (var child in obj.Transform.Children) MarkActive(child.GameObject);
    }

    static void RefreshHierarchy(GameObject obj, bool forceNotify)
    {
        bool active = obj.ComputeActiveInHierarchy();
        bool changed = forceNotify ? active : active != obj.ActiveInHierarchy;
        obj.SetActiveInHierarchy(active);
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b) Refresh(b);
            if (changed) Call(c, Callback.OnHierarchyActiveChanged);
            if (obj.IsDestroyed) return;
            if (components.Count <= i || components[i] != c) i = components.IndexOf(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            RefreshHierarchy(child.GameObject, forceNotify);
            if (i >= children.Count || children[i] != child) i = IndexOfOrEnd(children, child);
        }
    }

    static int IndexOfOrEnd(IReadOnlyList<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == t) return i;
        return list.Count;
    }

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) DelayedDestroy.Add((obj, Time.TimeSinceStart + delay));
        else if (!PendingDestroy.Contains(obj)) PendingDestroy.Add(obj);
    }

    /// <summary>Destroys everything queued for the end of this frame (and delayed destroys now due).</summary>
    public static void ProcessDestroys()
    {
        for (int i = DelayedDestroy.Count - 1; i >= 0; i--)
        {
            if (DelayedDestroy[i].due > Time.TimeSinceStart) continue;
            var obj = DelayedDestroy[i].obj;
            DelayedDestroy.RemoveAt(i);
            if (!PendingDestroy.Contains(obj)) PendingDestroy.Add(obj);
        }
        for (int i = 0; i < PendingDestroy.Count; i++) DestroyNow(PendingDestroy[i]);
        PendingDestroy.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: Log.Error($"[Destroy] a transform can't be removed; destroy \"{t.Name}\" itself"); break;
            case Component c: DestroyComponent(c, detach: true); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    static void DestroyComponent(Component c, bool detach)
    {
        if (c is Behaviour { IsOn: true } on) TurnOff(on);
        c.IsDestroyed = true;
        if (c is Behaviour { Awoken: true } awake) Call(awake, Callback.OnDestroy);
        Call(c, Callback.OnRemoved);
        if (detach) c.GameObjectOrNull?.RemoveComponentInternal(c);
    }

    static void DestroyObject(GameObject go)
    {
        // Deactivate first so the whole subtree gets its disable callbacks, then destroy children before parents.
        go.IsDestroyed = true;
        RefreshHierarchy(go);
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.Components.ToArray())
            if (c is not Transform) DestroyComponent(c, detach: false);
        go.Transform.IsDestroyed = true;
        var parent = go.Transform.Parent;
        if (parent != null) go.Transform.DetachInternal();
        else go.SceneOwner?.RemoveRoot(go);
    }

    /// <summary>The application-quit sequence: quit callbacks on every live behaviour, then every scene unloaded.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try
        {
            foreach (var b in SceneManager.FindAll<Behaviour>(includeInactive: true))
                if (b.Awoken && !b.IsDestroyed)
                    Call(b, Callback.OnApplicationQuit);
            foreach (var s in SceneManager.LoadedScenes.ToArray()) SceneManager.UnloadScene(s);
            ProcessDestroys();
        }
        finally { IsQuitting = false; }
    }

    internal enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy, OnApplicationQuit, OnAttached, OnHierarchyActiveChanged, OnHierarchyChanged, OnRemoved }

    /// <summary>
    /// Calls one lifecycle callback into game code; a failure is logged with where it happened and the caller goes
    /// on. The message is only put together when something failed, so activation allocates nothing.
    /// </summary>
    internal static void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: ((Behaviour)c).CallAwake(); break;
                case Callback.OnEnable: ((Behaviour)c).CallOnEnable(); break;
                case Callback.Start: ((Behaviour)c).CallStart(); break;
                case Callback.OnDisable: ((Behaviour)c).CallOnDisable(); break;
                case Callback.OnDestroy: ((Behaviour)c).CallOnDestroy(); break;
                case Callback.OnApplicationQuit: ((Behaviour)c).CallOnApplicationQuit(); break;
                case Callback.OnAttached: c.OnAttached(); break;
                case Callback.OnHierarchyActiveChanged: c.OnHierarchyActiveChanged(); break;
                case Callback.OnHierarchyChanged: c.OnHierarchyChanged(); break;
                default: c.OnRemoved(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{callback}] {c.GetType().Name} on \"{c.GameObjectOrNull?.Name}\"");
        }
    }

    /// <summary>Drops all scenes, queues and time: a clean world for the next test.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        PendingDestroy.Clear();
        DelayedDestroy.Clear();
        PendingStarts.Clear();
        Routines.Clear();
        Updates.Clear();
        Fixeds.Clear();
        Lates.Clear();
        Worlds.Clear();
        _fixedAccumulator = 0;
        Time.Reset();
        IsQuitting = false;
    }
}
