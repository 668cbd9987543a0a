namespace TileLegion.Engine.Core;

/// <summary>Base of scene objects and components: a name, an id, destruction and instantiation.</summary>
public abstract class EngineObject
{
    static int _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live object; false for null or destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is { IsDestroyed: false };

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineRuntime.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object now: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        EngineRuntime.DestroyNow(obj);
    }

    /// <summary>Deep copy of a scene object (or of the object owning a component), with references inside the copy remapped.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
