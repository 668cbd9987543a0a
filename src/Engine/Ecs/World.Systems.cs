using System.Reflection;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Ecs;

public sealed partial class World
{
    readonly Dictionary<Type, WorldSystem> _systems = new();
    readonly List<WorldSystem> _creationOrder = new();
    readonly Dictionary<int, Query> _singletonQueries = new();
    SimulationGroup _root = null!;
    EndOfStepPlayback _endSimulation = null!;
    bool _orderDirty;

    /// <summary>The group every other system sits in, directly or through groups.</summary>
    public SimulationGroup Simulation => _root;

    /// <summary>Played back at the end of every step, after all simulation groups.</summary>
    public CommandBuffer EndOfStepCommands => _endSimulation.Buffer;

    void CreateBuiltInSystems()
    {
        _root = new SimulationGroup();
        Register(_root);
        GetSystem<TransformGroup>();
        GetSystem<LateSimulationGroup>();
        _endSimulation = GetSystem<EndOfStepPlayback>();
    }

    public QueryBuilder Query() => new(this);

    /// <summary>
    /// While on, every system records what each step cost it in <see cref="WorldSystem.LastStep"/>. Off by default:
    /// the precise allocation count it takes costs more than many systems do.
    /// </summary>
    public bool MonitorPerformance { get; set; }

    /// <summary>Runs one simulation step with the given frame time (0 while paused).</summary>
    public void Update(float deltaTime)
    {
        Time = new WorldTime(deltaTime, Time.ElapsedTime + deltaTime);
        if (_orderDirty) SortSystems();
        _root.Update();
    }

    /// <summary>Orders every group; returns the problems found (each also logged). Runs by itself before a step after systems were added.</summary>
    public IReadOnlyList<string> SortSystems()
    {
        var errors = new List<string>();
        _root.Sort(errors);
        _orderDirty = false;
        return errors;
    }

    public T GetSystem<T>() where T : WorldSystem, new() => (T)GetSystem(typeof(T));

    /// <summary>The system of this type, created (with its group) if it does not exist yet.</summary>
    public WorldSystem GetSystem(Type type)
    {
        if (_systems.TryGetValue(type, out var existing)) return existing;
        if (!typeof(WorldSystem).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete system", nameof(type));
        var system = (WorldSystem)Activator.CreateInstance(type)!;
        var groupType = type.GetCustomAttribute<InGroupAttribute>()?.Group ?? typeof(SimulationGroup);
        if (GetSystem(groupType) is not SystemGroup group)
            throw new ArgumentException($"{type.Name} names {groupType.Name} as its group, which is not a group");
        Register(system);
        group.AddMember(system);
        _orderDirty = true;
        try { system.OnCreate(); }
        catch (Exception e) { Log.Exception(e, $"{type.Name}.OnCreate"); }
        return system;
    }

    void Register(WorldSystem system)
    {
        system.World = this;
        system.OwnEntity = CreateEntity();
        SetName(system.OwnEntity, system.GetType().Name);
        _systems[system.GetType()] = system;
        _creationOrder.Add(system);
    }

    public T? FindSystem<T>() where T : WorldSystem => (T?)FindSystem(typeof(T));

    public WorldSystem? FindSystem(Type type) => _systems.GetValueOrDefault(type);

    /// <summary>Creates every concrete system of the assembly not marked <see cref="ManualCreationAttribute"/>.</summary>
    public void CreateSystemsFrom(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(WorldSystem).IsAssignableFrom(type)) continue;
            if (type.GetCustomAttribute<ManualCreationAttribute>() != null) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            GetSystem(type);
        }
    }

    void DestroySystems()
    {
        for (int i = _creationOrder.Count - 1; i >= 0; i--)
        {
            var system = _creationOrder[i];
            try { system.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{system.GetType().Name}.OnDestroy"); }
        }
        _creationOrder.Clear();
        _systems.Clear();
    }

    // ---------- singletons ----------

    Query SingletonQuery(int typeId)
    {
        if (!_singletonQueries.TryGetValue(typeId, out var query))
        {
            var builder = Query();
            builder.Either.Add(typeId);
            _singletonQueries[typeId] = query = builder.Build();
        }
        return query;
    }

    /// <summary>The component of the only entity that has it (enabled or not); throws when none or several have it.</summary>
    public ref T GetSingleton<T>() where T : unmanaged, IComponent => ref Get<T>(GetSingletonEntity<T>());

    public Entity GetSingletonEntity<T>() => SingletonQuery(ComponentType<T>.Id).GetSingletonEntity();

    public bool TryGetSingletonEntity<T>(out Entity entity) => SingletonQuery(ComponentType<T>.Id).TryGetSingletonEntity(out entity);

    public bool HasSingleton<T>() => TryGetSingletonEntity<T>(out _);

    public T GetManagedSingleton<T>() where T : class => GetManaged<T>(GetSingletonEntity<T>());
}
