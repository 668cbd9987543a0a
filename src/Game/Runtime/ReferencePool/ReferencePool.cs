using System.Text;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>Process-wide pool of reusable records, one free list per exact record class.</summary>
public static class ReferencePool
{
    static readonly List<ReferenceCollection> _referenceCollections = new();
    static readonly Dictionary<Type, ReferenceCollection> ByType = new();

    public static T Acquire<T>() where T : class, IReference, new() => (T)GetOrCreate(typeof(T)).Acquire();

    /// <summary>A record of a class known only at run time; null when the class is not a record.</summary>
    public static IReference? Acquire(Type t)
    {
        if (!typeof(IReference).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null) return null;
        return GetOrCreate(t).Acquire();
    }

    /// <summary>Gives a record back to the collection of its own run-time class, calling its Clear.</summary>
    public static void Release<T>(T t, bool createIfNeed) where T : class, IReference
    {
        if (t == null) return;
        var type = t.GetType();
        if (!ByType.TryGetValue(type, out var collection))
        {
            if (!createIfNeed)
            {
                Log.Error("Can't find type " + type.FullName + " in referencepoolCollection");
                return;
            }
            collection = GetOrCreate(type);
        }
        collection.Release(t);
    }

    public static StringBuilder Info()
    {
        var sb = new StringBuilder();
        foreach (var c in _referenceCollections) c.Info(sb);
        return sb;
    }

    public static void InspectorDraw() { }

    internal static ReferenceCollection? Find(Type type) => ByType.GetValueOrDefault(type);

    internal static void ClearAll()
    {
        _referenceCollections.Clear();
        ByType.Clear();
    }

    static ReferenceCollection GetOrCreate(Type type)
    {
        if (ByType.TryGetValue(type, out var c)) return c;
        c = new ReferenceCollection(type);
        _referenceCollections.Add(c);
        ByType[type] = c;
        return c;
    }
}
