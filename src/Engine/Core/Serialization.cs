using System.Reflection;

namespace TileLegion.Engine.Core;

/// <summary>Marks a non-public field as part of the saved state of a component (documents and instantiation copy it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that documents and instantiation leave alone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>A loaded asset (texture, sprite, clip, font...): shared by reference, never deep-copied, written to documents by path.</summary>
public interface IAsset
{
    /// <summary>Asset path it was loaded from, e.g. "Assets/AssetBundleRes/Main/Sprites/Common/Common.spriteatlas".</summary>
    string AssetPath { get; }
    /// <summary>Name inside the asset (a sprite in an atlas), or null.</summary>
    string? SubName => null;
}

/// <summary>The saved fields of a type: public fields and [SerializeField] ones, base classes first, up to the engine's base classes.</summary>
public static class SerializedFields
{
    static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            var chain = new List<Type>();
            for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsDefined(typeof(NotSerializedAttribute))) continue;
                    if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                    bool saved = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                    if (saved && IsSupported(f.FieldType)) list.Add(f);
                }
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }

    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(ValueType);

    /// <summary>Whether values of this type can be saved: primitives, strings, enums, structs, engine objects, assets, [Serializable] classes and arrays/lists of those.</summary>
    public static bool IsSupported(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSupported(t.GetGenericArguments()[0]);
        if (t.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t)) return true;
        return t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null;
    }
}
