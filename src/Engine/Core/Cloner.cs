/*
 * Copies a game object with its whole subtree in two passes. CloneTree first builds the objects
 * and components and records each source and its copy in a map; only then does CopyFields fill the
 * fields, so a reference to an object met later in the walk still finds its copy. Instantiate then
 * places the new root and calls RefreshHierarchy last, once fields and parent are set.
 */
using System.Collections;

namespace TileLegion.Engine.Core;

/// <summary>Deep copy of scene objects: the saved fields of every component, with references inside the copy remapped.</summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original == null) throw new ArgumentNullException(nameof(original));
        // A component stands for its whole game object: all of it is cloned, and the matching
        // component of the copy is returned.
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}"),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(sourceObject, map);
        // Copying only reads the map; adding a pair here would break the enumeration.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);

        if (parent != null)
        {
            parent.AttachChildInternal(root.Transform);
            // CloneTree copied local values, which now count from the new parent. With plain
            // offsets, a source at local x 1 under a parent at 5 stands at 6; under a new parent
            // at 10 its copy stays at 6 with the flag, else lands at 11.
            if (worldPositionStays)
            {
                root.Transform.Position = sourceObject.Transform.Position;
                root.Transform.Rotation = sourceObject.Transform.Rotation;
            }
        }
        else SceneManager.ActiveScene.AddRoot(root);
        EngineRuntime.RefreshHierarchy(root);
        return (T)map[original];
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.Name, null, withTransform: false) { Layer = src.Layer, Tag = src.Tag };
        dst.SetActiveRaw(src.ActiveSelf);
        var t = (Transform)Activator.CreateInstance(src.Transform.GetType())!;
        dst.AddComponentInternal(t, activate: false);
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = t;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Set raw because the Enabled setter would call EngineRuntime.Refresh on a half-built
            // copy.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledRaw(b.Enabled);
            dst.AddComponentInternal(copy, activate: false);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var childCopy = CloneTree(child.GameObject, map);
            t.AttachChildInternal(childCopy.Transform);
        }
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        if (src is Component sc && dst is Component dc) dc.AfterCloned(sc);
    }

    static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // References to objects outside the cloned tree stay shared with the source.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IAsset: return value;
        }
        var type = value.GetType();
        // A struct is returned whole, so references inside it are not remapped.
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        // Such objects are not entered in the map: two fields sharing one instance get two
        // separate copies.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
