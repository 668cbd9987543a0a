using System.Collections;
using System.Reflection;

namespace TileLegion.Engine.Core;

/// <summary>
/// A component with the lifecycle: creation (Awake), enabling, first frame (Start), each frame, each fixed step,
/// after each frame, disabling, destruction and application quit. Only overridden callbacks are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool IsOn;          // OnEnable ran and OnDisable has not
    internal bool StartQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal List<Coroutine>? Routines;
    internal readonly CallbackSet Callbacks;

    protected Behaviour() => Callbacks = CallbackSet.For(GetType());

    /// <summary>Enabled behaviours on active objects get per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineRuntime.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => IsOn;

    internal void SetEnabledRaw(bool value) => _enabled = value;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine that resumes each frame; it runs its first step now and stops when this behaviour is disabled.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!IsOn)
        {
            Log.Warning($"[Behaviour.StartCoroutine] {GetType().Name} on \"{Name}\" is inactive; the routine does not run");
            co.Finished = true;
            return co;
        }
        (Routines ??= new List<Coroutine>()).Add(co);
        EngineRuntime.Routines.Add(co);
        co.Step(RoutineWake.Start);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finished = true;
    }

    public void StopAllCoroutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines) r.Finished = true;
        Routines.Clear();
    }

    /// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
    internal sealed class CallbackSet
    {
        static readonly Dictionary<Type, CallbackSet> Cache = new();
        public bool Update, FixedUpdate, LateUpdate, Start;

        public static CallbackSet For(Type type)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var set)) return set;
                set = new CallbackSet
                {
                    Update = Overrides(type, nameof(Update)),
                    FixedUpdate = Overrides(type, nameof(FixedUpdate)),
                    LateUpdate = Overrides(type, nameof(LateUpdate)),
                    Start = Overrides(type, nameof(Start)),
                };
                Cache[type] = set;
                return set;
            }
        }

        static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
