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
    public static IResourceManager Resource { get; private set; } = null!;
    public static IFSMManager FSM { get; private set; } = null!;
    public static IEventManager Event { get; private set; } = null!;
    public static IProcedureManager Procedure { get; private set; } = null!;
    public static IUIManager UI { get; private set; } = null!;
    public static ISettingManager Setting { get; private set; } = null!;
    public static IAudioManager Audio { get; private set; } = null!;
    public static ISchedulerManager Scheduler { get; private set; } = null!;

    public static LaunchComponent? Instance { get; private set; }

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

    public void RegisterComponent(ComponentBase componentBase) => _components.Add(componentBase);

    public void OnManagerOrderChanged(object? sender, EventArgsBase e) => _needOrderManager = true;

    protected override void Awake()
    {
        Log.Info(string.Format("Game Start! {0}", DateTime.Now.Ticks));
        RegisterJsonConverters();
        Time.TargetFrameRate = 60;
        Instance = this;
        _needOrderManager = false;
        _components = new List<ComponentBase>();
        foreach (var c in TileLegion.Engine.Core.SceneManager.FindAll<ComponentBase>()) c.RegisterComponent();
        foreach (var c in _components) Guard.Run(c.ManagerSet, $"[LaunchComponent] {c.GetType().Name}.ManagerSet");
        foreach (var c in _components) Guard.Run(c.ComponentSet, $"[LaunchComponent] {c.GetType().Name}.ComponentSet");
        foreach (var c in _components) if (c.Manager != null) Guard.Run(c.Manager.Init, $"[LaunchComponent] {c.Manager.GetType().Name}.Init");
        Event.Subscribe(ManagerOrderChange.EventId, OnManagerOrderChanged);
    }

    static void RegisterJsonConverters() => JsonMapper.RegisterValueTypeBindings();

    protected override void OnEnable() => ForEachManager(static m => m.OnEnable(), "OnEnable");

    protected override void Start()
    {
        SortComponents();
        foreach (var c in _components) Guard.Run(c.GameStartExcute, $"[LaunchComponent] {c.GetType().Name}.GameStartExcute");
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var c in _components)
        {
            var m = c.Manager;
            if (m != null && m.EnableUpdate) Guard.Run(() => m.OnUpdate(dt), $"[LaunchComponent] {m.GetType().Name}.OnUpdate");
        }
        if (Input.GetKeyDown(Key.O)) LogMemory();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        foreach (var c in _components)
        {
            var m = c.Manager;
            if (m != null && m.EnableFixedUpdate) Guard.Run(() => m.OnFixedUpdate(dt), $"[LaunchComponent] {m.GetType().Name}.OnFixedUpdate");
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        foreach (var c in _components)
        {
            var m = c.Manager;
            if (m != null && m.EnableLateUpdate) Guard.Run(() => m.OnLateUpdate(dt), $"[LaunchComponent] {m.GetType().Name}.OnLateUpdate");
        }
        if (_needOrderManager)
        {
            SortComponents();
            _needOrderManager = false;
        }
    }

    protected override void OnDisable() => ForEachManager(static m => m.OnDisable(), "OnDisable");

    protected override void OnDestroy()
    {
        if (Event.CheckHasEvent(ManagerOrderChange.EventId, OnManagerOrderChanged))
            Event.UnSubscribe(ManagerOrderChange.EventId, OnManagerOrderChanged);
        ForEachManager(static m => m.ShutDown(), "ShutDown");
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationQuit()
    {
        Guard.Run(() => Setting.SaveSync(false), "[LaunchComponent] SaveSync");
        foreach (var action in _staticClear) Guard.Run(action, "[LaunchComponent] static clear");
        _staticClear.Clear();
    }

    void ForEachManager(Action<IManager> call, string what)
    {
        foreach (var c in _components)
            if (c.Manager != null) Guard.Run(() => call(c.Manager), $"[LaunchComponent] {c.Manager.GetType().Name}.{what}");
    }

    // Stable, so managers with equal orders keep the scene's order.
    void SortComponents() => _components = _components.OrderBy(c => c.Manager?.Order ?? 0).ToList();

    static void LogMemory()
    {
        const double mb = 1024 * 1024;
        var info = GC.GetGCMemoryInfo();
        Log.Info(string.Format("Total reserved memory: {0:F2} MB", System.Diagnostics.Process.GetCurrentProcess().WorkingSet64 / mb));
        Log.Info(string.Format("Total allocated memory: {0:F2} MB", info.HeapSizeBytes / mb));
        Log.Info(string.Format("Managed heap used size: {0:F2} MB", GC.GetTotalMemory(false) / mb));
    }
}
