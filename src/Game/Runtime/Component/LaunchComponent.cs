/*
 * Boots the game from one scene object and drives its managers until shutdown. Awake collects the
 * scene's ComponentBase objects and takes them through binding, configuration and Init; Start
 * sorts them by manager order and calls GameStartExcute. After that the engine callbacks go
 * through Dispatch, which walks the sorted list. The managers are static and do not belong to an
 * instance, while the component list does. An order change arrives as an event, only raises a
 * flag, and is applied at the end of LateUpdate.
 */
using Native.Audio;
using Native.Event;
using Native.FSM;
using Native.Procedure;
using Native.Resource;
using Native.Scheduler;
using Native.Setting;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>
/// The application's entry object. It owns the eight framework managers, binds the scene's configuration
/// components to them, and relays the engine's lifecycle to them in the managers' order.
/// </summary>
public sealed class LaunchComponent : Behaviour
{
    /// <summary>
    /// The managers exist from the first use of this class, because the static constructor creates
    /// them. ResetForTests replaces them all, so a reference kept across a reset still points to
    /// the old manager.
    /// </summary>
    public static IResourceManager Resource { get; private set; } = null!;
    public static IFSMManager FSM { get; private set; } = null!;
    public static IEventManager Event { get; private set; } = null!;
    public static IProcedureManager Procedure { get; private set; } = null!;
    public static IUIManager UI { get; private set; } = null!;
    public static ISettingManager Setting { get; private set; } = null!;
    public static IAudioManager Audio { get; private set; } = null!;
    public static ISchedulerManager Scheduler { get; private set; } = null!;

    public static LaunchComponent? Instance { get; private set; }

    /// <summary>
    /// Actions run once at application quit, for static state that would otherwise outlive the
    /// game.
    /// </summary>
    static List<Action> _staticClear = new();

    List<ComponentBase> _components = new();
    bool _needOrderManager;

    static LaunchComponent() => CreateManagers();

    static void CreateManagers()
    {
        Resource = new ResourceManager();
        FSM = new FSMManager();
        Event = new EventManager();
        Procedure = new ProcedureManager();
        UI = new UIManager();
        Setting = new SettingManager();
        Audio = new AudioManager();
        Scheduler = new SchedulerManager();
        // Drops earlier registrations without running them, which matters when ResetForTests gets
        // here.
        _staticClear = new List<Action>();
    }

    /// <summary>Fresh managers and pools, as at process start; tests use it between runs.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        ReferencePool.ClearAll();
        CreateManagers();
    }

    public static void StaticClearRegister(Action action) => _staticClear.Add(action);

    /// <summary>The configuration components in dispatch order.</summary>
    public IReadOnlyList<ComponentBase> Components => _components;

    /// <summary>
    /// Appends without a duplicate check, so a component added twice gets each hook twice. Don't
    /// call it while the list is being walked: changing a List during foreach makes the enumeration
    /// throw.
    /// </summary>
    public void RegisterComponent(ComponentBase componentBase) => _components.Add(componentBase);

    /// <summary>
    /// Only marks the order as stale. Sorting waits for the end of LateUpdate, so the managers keep
    /// one order through the hooks of a frame.
    /// </summary>
    public void OnManagerOrderChanged(object? sender, EventArgsBase e) => _needOrderManager = true;

    protected override void Awake()
    {
        Log.Info(string.Format("Game Start! {0}", DateTime.Now.Ticks));
        RegisterJsonConverters();
        Time.TargetFrameRate = 60;
        Instance = this;
        _needOrderManager = false;
        // The list has to be new before the scan below, because registration fills it.
        _components = new List<ComponentBase>();
        foreach (var c in TileLegion.Engine.Core.SceneManager.FindAll<ComponentBase>()) c.RegisterComponent();
        // Three separate passes: every manager is bound before any component is configured, and
        // every component is configured before any manager's Init. Merging the loops would let an
        // Init run while later components still have settings to hand over.
        foreach (var c in _components) Guard.Run(c.ManagerSet, $"[LaunchComponent] {c.GetType().Name}.ManagerSet");
        foreach (var c in _components) Guard.Run(c.ComponentSet, $"[LaunchComponent] {c.GetType().Name}.ComponentSet");
        foreach (var c in _components) if (c.Manager != null) Guard.Run(c.Manager.Init, $"[LaunchComponent] {c.Manager.GetType().Name}.Init");
        Event.Subscribe(ManagerOrderChange.EventId, OnManagerOrderChanged);
    }

    static void RegisterJsonConverters() => JsonMapper.RegisterValueTypeBindings();

    protected override void OnEnable() => Dispatch(Hook.Enable, 0f);

    protected override void Start()
    {
        // Sorted here without looking at the flag, so orders that were set during Awake count even
        // if no change event reached this object.
        SortComponents();
        foreach (var c in _components) Guard.Run(c.GameStartExcute, $"[LaunchComponent] {c.GetType().Name}.GameStartExcute");
    }

    protected override void Update()
    {
        Dispatch(Hook.Update, Time.DeltaTime);
        if (Input.GetKeyDown(Key.O)) LogMemory();
    }

    protected override void FixedUpdate() => Dispatch(Hook.FixedUpdate, Time.FixedDeltaTime);

    protected override void LateUpdate()
    {
        Dispatch(Hook.LateUpdate, Time.DeltaTime);
        // Comes after the managers' late hooks, so the write sees what they did in this frame.
        GameSaves.WritePending();
        if (_needOrderManager)
        {
            SortComponents();
            _needOrderManager = false;
        }
    }

    protected override void OnDisable() => Dispatch(Hook.Disable, 0f);

    protected override void OnDestroy()
    {
        // The check covers an Event manager that does not hold this handler, for example a new one
        // made by ResetForTests. Unsubscribing comes before the ShutDown dispatch, because that
        // also shuts down the Event manager if a component binds it.
        if (Event.CheckHasEvent(ManagerOrderChange.EventId, OnManagerOrderChanged))
            Event.UnSubscribe(ManagerOrderChange.EventId, OnManagerOrderChanged);
        Dispatch(Hook.ShutDown, 0f);
        // Cleared only if it still refers to this object, so destroying an older instance leaves a
        // newer one registered.
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationQuit()
    {
        // Settings are saved before the static clear actions run, so those actions can't wipe
        // anything the save still needs.
        Guard.Run(() => Setting.SaveSync(false), "[LaunchComponent] SaveSync");
        foreach (var action in _staticClear) Guard.Run(action, "[LaunchComponent] static clear");
        _staticClear.Clear();
    }

    enum Hook { Enable, Update, FixedUpdate, LateUpdate, Disable, ShutDown }

    /// <summary>
    /// Calls one hook on every manager in list order (the frame hooks only where the manager's flag is set).
    /// A manager that throws is logged and the others still run; nothing is allocated on the way.
    /// </summary>
    void Dispatch(Hook hook, float dt)
    {
        foreach (var c in _components)
        {
            var m = c.Manager;
            // A component may have no manager; it is skipped here but still takes part in sorting,
            // with order 0.
            if (m == null) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Enable: m.OnEnable(); break;
                    case Hook.Update: if (m.EnableUpdate) m.OnUpdate(dt); break;
                    case Hook.FixedUpdate: if (m.EnableFixedUpdate) m.OnFixedUpdate(dt); break;
                    case Hook.LateUpdate: if (m.EnableLateUpdate) m.OnLateUpdate(dt); break;
                    case Hook.Disable: m.OnDisable(); break;
                    // Reached only for ShutDown, the one hook without its own case. A new Hook
                    // value needs a case above, or it would shut the managers down.
                    default: m.ShutDown(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[LaunchComponent] {m.GetType().Name}.{hook}");
            }
        }
    }

    // Stable, so managers with equal orders keep the scene's order.
    void SortComponents() => _components = _components.OrderBy(c => c.Manager?.Order ?? 0).ToList();

    /// <summary>
    /// Converts bytes to MB by 1024 * 1024, so 157286400 bytes print as 150.00. The "reserved"
    /// figure is the process working set, the "allocated" one is the heap size recorded at the last
    /// garbage collection, and the last one is read without forcing a collection.
    /// </summary>
    static void LogMemory()
    {
        const double mb = 1024 * 1024;
        var info = GC.GetGCMemoryInfo();
        Log.Info(string.Format("Total reserved memory: {0:F2} MB", System.Diagnostics.Process.GetCurrentProcess().WorkingSet64 / mb));
        Log.Info(string.Format("Total allocated memory: {0:F2} MB", info.HeapSizeBytes / mb));
        Log.Info(string.Format("Managed heap used size: {0:F2} MB", GC.GetTotalMemory(false) / mb));
    }
}
