namespace Native;

/// <summary>A pool of reusable instances of one kind.</summary>
public interface IPool<T>
{
    int UseCount { get; }
    int FreeCount { get; }
    T Spawn(object? userData);
    void UnSpawnAll();
    void UnSpawn(T instance);
    void Destroy();
}

/// <summary>Object pool with a first-in first-out free queue and the spawned instances in spawn order.</summary>
public class PoolBase<T> : IPool<T>
{
    Action<T, object?>? _spawnAction;
    Action<T>? _unspawnAction;
    Func<T>? _createNew;
    readonly Queue<T> _free = new();
    readonly List<T> _use = new();

    public PoolBase(Func<T> createNew, Action<T, object?>? spawnAction, Action<T>? unspawnAction)
    {
        _createNew = createNew;
        _spawnAction = spawnAction;
        _unspawnAction = unspawnAction;
    }

    public virtual int UseCount { get; private set; }
    public virtual int FreeCount { get; private set; }

    public virtual T Spawn(object? userData)
    {
        T instance;
        if (_free.Count > 0)
        {
            instance = _free.Dequeue();
            FreeCount--;
        }
        else instance = (_createNew ?? throw new InvalidOperationException("pool destroyed"))();
        _spawnAction?.Invoke(instance, userData);
        _use.Add(instance);
        UseCount++;
        return instance;
    }

    public virtual void UnSpawnAll()
    {
        while (_use.Count > 0) UnSpawn(_use[0]);
    }

    /// <summary>
    /// Returns a spawned instance. One that is not out (returned already, or never from this pool) is refused with a
    /// warning: queued twice, it would be handed to two callers at once.
    /// </summary>
    public virtual void UnSpawn(T instance)
    {
        if (!_use.Contains(instance))
        {
            TileLegion.Engine.Core.Log.Warning($"[Pool] {typeof(T).Name} returned while not spawned from this pool, ignored");
            return;
        }
        _unspawnAction?.Invoke(instance);
        _free.Enqueue(instance);
        _use.Remove(instance);
        UseCount--;
        FreeCount++;
    }

    public virtual void Destroy()
    {
        UnSpawnAll();
        _free.Clear();
        _use.Clear();
        FreeCount = 0;
        UseCount = 0;
        _spawnAction = null;
        _unspawnAction = null;
        _createNew = null;
    }
}

public static class PoolFactory<T>
{
    public static IPool<T> Create(Func<T> createNew) => new PoolBase<T>(createNew, null, null);
    public static IPool<T> Create(Func<T> createNew, Action<T, object?> spawnAction) => new PoolBase<T>(createNew, spawnAction, null);
    public static IPool<T> Create(Func<T> createNew, Action<T, object?> spawnAction, Action<T> unspawnAction) => new PoolBase<T>(createNew, spawnAction, unspawnAction);
}
