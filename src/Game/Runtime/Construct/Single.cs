namespace Native;

/// <summary>Lazily created singleton: the first read of <see cref="Instance"/> makes the object.</summary>
public abstract class Single<T> where T : class, new()
{
    static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>Drops the instance so the next read makes a fresh one (tests start from a clean process state).</summary>
    internal static void ResetInstance() => _instance = null;
}

/// <summary>Singleton variant of the manager base with empty hooks; nothing drives it.</summary>
public abstract class ManagerBaseSingle<T> : Single<T> where T : class, new()
{
    public virtual void OnInit() { }
    public virtual void OnDisable() { }
    public virtual void OnEnable() { }
    public virtual void OnUpdate(float elapseSecond) { }
    public virtual void OnFixedUpdate(float elapseSecond) { }
    public virtual void OnLateUpdate(float elapseSecond) { }
    public virtual void OnShutDown() { }
    public virtual void OnReset() { }
}
