using System.Reflection;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Ecs;

public sealed partial class World
{
    readonly Dictionary<Type, SystemBase> _systems = new();
    readonly List<SystemBase> _creationOrder = new();
    readonly Dictionary<int, EntityQuery> _singletonQueries = new();
    SimulationSystemGroup _root = null!;
    EndSimulationCommandBufferSystem _endSimulation = null!;
    bool _orderDirty;

    /// <summary>The group every other system sits in, directly or through groups.</summary>
    public SimulationSystemGroup Simulation => _root;

    /// <summary>Played back at the end of every step, after all simulation groups.</summary>
    public EntityCommandBuffer EndSimulationCommands => _endSimulation.Buffer;

    void CreateBuiltInSystems()
    {
        _root = new SimulationSystemGroup();
        Register(_root);
        GetOrCreateSystem<TransformSystemGroup>();
        GetOrCreateSystem<LateSimulationSystemGroup>();
        _endSimulation = GetOrCreateSystem<EndSimulationCommandBufferSystem>();
    }

    public QueryBuilder QueryBuilder() => new(this);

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

    public T GetOrCreateSystem<T>() where T : SystemBase, new() => (T)GetOrCreateSystem(typeof(T));

    /// <summary>The system of this type, created (with its group) if it does not exist yet.</summary>
    public SystemBase GetOrCreateSystem(Type type)
    {
        if (_systems.TryGetValue(type, out var existing)) return existing;
        if (!typeof(SystemBase).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete system", nameof(type));
        var system = (SystemBase)Activator.CreateInstance(type)!;
        var groupType = type.GetCustomAttribute<UpdateInGroupAttribute>()?.Group ?? typeof(SimulationSystemGroup);
        if (GetOrCreateSystem(groupType) is not SystemGroup group)
            throw new ArgumentException($"{type.Name} names {groupType.Name} as its group, which is not a group");
        Register(system);
        group.AddMember(system);
        _orderDirty = true;
        try { system.OnCreate(); }
        catch (Exception e) { Log.Exception(e, $"{type.Name}.OnCreate"); }
        return system;
    }

    void Register(SystemBase system)
    {
        system.World = this;
        system.SystemEntity = CreateEntity();
        SetName(system.SystemEntity, system.GetType().Name);
        _systems[system.GetType()] = system;
        _creationOrder.Add(system);
    }

    public T? GetExistingSystem<T>() where T : SystemBase => (T?)GetExistingSystem(typeof(T));

    public SystemBase? GetExistingSystem(Type type) => _systems.GetValueOrDefault(type);

    /// <summary>Creates every concrete system of the assembly not marked <see cref="DisableAutoCreationAttribute"/>.</summary>
    public void CreateSystemsFrom(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(SystemBase).IsAssignableFrom(type)) continue;
            if (type.GetCustomAttribute<DisableAutoCreationAttribute>() != null) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null) continue;
            GetOrCreateSystem(type);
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

    EntityQuery SingletonQuery(int typeId)
    {
        if (!_singletonQueries.TryGetValue(typeId, out var query))
        {
            var builder = QueryBuilder();
            builder.Present.Add(typeId);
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
