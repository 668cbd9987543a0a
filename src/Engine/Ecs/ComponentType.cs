/*
 * Sorts component types into kinds by their interfaces, gives each a dense integer id and
 * represents sets of ids as 256-bit masks. The first use of ComponentType<T>.Id runs Register<T>,
 * which appends a ComponentInfo to the global table; afterwards the id indexes both that table and
 * the mask bits. Writers take a lock and publish a new array, so lookups need no lock. Ids follow
 * registration order, so they may differ from one run to the next and should not be persisted.
 */
using System.Runtime.CompilerServices;

namespace TileLegion.Engine.Ecs;

internal enum ComponentKind : byte { Value, Tag, Buffer, Managed }

/// <summary>What the storage needs to know about one component type.</summary>
internal sealed class ComponentInfo(Type type, ComponentKind kind, int size, bool enableable)
{
    public readonly Type Type = type;
    public readonly ComponentKind Kind = kind;
    /// <summary>Bytes per entity in a chunk column (0 for tags and managed components).</summary>
    public readonly int Size = size;
    /// <summary>Bytes of one buffer element, for buffers.</summary>
    public readonly int ElementSize = kind == ComponentKind.Buffer ? size : 0;
    public readonly bool Enableable = enableable;
    /// <summary>
    /// A buffer's column holds only the header, not the elements: 12-byte elements give an
    /// ElementSize of 12 but a ColumnSize of 16 in a 64-bit process.
    /// </summary>
    public readonly int ColumnSize = kind switch
    {
        ComponentKind.Value => size,
        ComponentKind.Buffer => Unsafe.SizeOf<BufferHeader>(),
        _ => 0,
    };
}

/// <summary>Global table of component types; ids are dense and shared by every world.</summary>
internal static class ComponentRegistry
{
    public const int MaxTypes = ComponentMask.Bits;
    static readonly object Gate = new();
    static ComponentInfo[] _infos = [];

    public static ComponentInfo Get(int id) => Volatile.Read(ref _infos)[id];

    public static int Count => Volatile.Read(ref _infos).Length;

    public static int Register<T>()
    {
        Type type = typeof(T);
        ComponentKind kind;
        int size = 0;
        if (!type.IsValueType) kind = ComponentKind.Managed;
        else
        {
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
                throw new InvalidOperationException($"{type.Name} holds references; use a class for a managed component");
            // The order of these tests matters. ITag derives from IComponent, so testing
            // IComponent first would class a tag as a value with one byte per entity.
            if (typeof(IBufferItem).IsAssignableFrom(type)) { kind = ComponentKind.Buffer; size = Unsafe.SizeOf<T>(); }
            else if (typeof(ITag).IsAssignableFrom(type)) kind = ComponentKind.Tag;
            else if (typeof(IComponent).IsAssignableFrom(type)) { kind = ComponentKind.Value; size = Unsafe.SizeOf<T>(); }
            else throw new InvalidOperationException($"{type.Name} is neither a component nor a buffer element");
        }
        bool enableable = typeof(IEnableable).IsAssignableFrom(type);
        lock (Gate)
        {
            int id = _infos.Length;
            if (id >= MaxTypes) throw new InvalidOperationException($"more than {MaxTypes} component types");
            // Copies the table instead of growing it in place, so a reader without the lock sees
            // either the old or the new array, and the entry is filled in before Volatile.Write
            // publishes it.
            var next = new ComponentInfo[id + 1];
            _infos.CopyTo(next, 0);
            next[id] = new ComponentInfo(type, kind, size, enableable);
            Volatile.Write(ref _infos, next);
            return id;
        }
    }
}

/// <summary>Dense id of a component type, resolved once per type.</summary>
public static class ComponentType<T>
{
    /// <summary>
    /// The runtime runs this initializer once per T, even when threads race. If Register throws,
    /// each later access fails with TypeInitializationException.
    /// </summary>
    public static readonly int Id = ComponentRegistry.Register<T>();
}

/// <summary>A set of component type ids as a fixed bit mask.</summary>
internal struct ComponentMask : IEquatable<ComponentMask>
{
    public const int Bits = 256;
    ulong _a, _b, _c, _d;

    /// <summary>
    /// The upper bits of the id pick the word and the lower six the bit: id 70 is bit 6 of _b. Ids
    /// must lie in 0 to 255.
    /// </summary>
    public readonly bool Has(int id) => (Word(id) & (1UL << (id & 63))) != 0;

    public void Set(int id) => WordRef(ref this, id) |= 1UL << (id & 63);

    public void Clear(int id) => WordRef(ref this, id) &= ~(1UL << (id & 63));

    /// <summary>
    /// An empty mask is contained in every mask.
    /// </summary>
    public readonly bool ContainsAll(in ComponentMask other)
        => (_a & other._a) == other._a && (_b & other._b) == other._b && (_c & other._c) == other._c && (_d & other._d) == other._d;

    readonly ulong Word(int id) => (id >> 6) switch { 0 => _a, 1 => _b, 2 => _c, _ => _d };

    static ref ulong WordRef(ref ComponentMask m, int id)
    {
        switch (id >> 6)
        {
            case 0: return ref m._a;
            case 1: return ref m._b;
            case 2: return ref m._c;
            default: return ref m._d;
        }
    }

    public readonly bool Equals(ComponentMask other) => _a == other._a && _b == other._b && _c == other._c && _d == other._d;
    public override readonly bool Equals(object? obj) => obj is ComponentMask m && Equals(m);
    public override readonly int GetHashCode() => HashCode.Combine(_a, _b, _c, _d);
}
