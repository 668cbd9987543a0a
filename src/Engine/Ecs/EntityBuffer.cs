using System.Runtime.InteropServices;

namespace TileLegion.Engine.Ecs;

/// <summary>Per-entity buffer record kept in the chunk; the elements live in native memory owned by the entity.</summary>
internal unsafe struct BufferHeader
{
    public byte* Pointer;
    public int Length;
    public int Capacity;

    public void Reserve(int capacity, int elementSize)
    {
        if (capacity <= Capacity) return;
        int next = Math.Max(Math.Max(Capacity * 2, 8), capacity);
        Pointer = (byte*)NativeMemory.Realloc(Pointer, (nuint)(next * elementSize));
        Capacity = next;
    }

    public void Free()
    {
        if (Pointer != null) NativeMemory.Free(Pointer);
        this = default;
    }

    /// <summary>A separate copy of the elements, for instantiating templates.</summary>
    public readonly BufferHeader Clone(int elementSize)
    {
        var copy = new BufferHeader();
        if (Length == 0) return copy;
        copy.Reserve(Length, elementSize);
        Buffer.MemoryCopy(Pointer, copy.Pointer, (long)copy.Capacity * elementSize, (long)Length * elementSize);
        copy.Length = Length;
        return copy;
    }
}

/// <summary>
/// View of one entity's dynamic buffer. Valid until the next structural change of that entity; jobs may change the
/// buffers of the entities they process.
/// </summary>
public readonly unsafe ref struct EntityBuffer<T> where T : unmanaged, IBufferItem
{
    readonly BufferHeader* _header;

    internal EntityBuffer(BufferHeader* header) => _header = header;

    public int Length => _header->Length;

    public bool IsEmpty => _header->Length == 0;

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_header->Length) throw new ArgumentOutOfRangeException(nameof(index));
            return ref ((T*)_header->Pointer)[index];
        }
    }

    public Span<T> AsSpan() => new(_header->Pointer, _header->Length);

    public void Add(in T item)
    {
        _header->Reserve(_header->Length + 1, sizeof(T));
        ((T*)_header->Pointer)[_header->Length++] = item;
    }

    public void RemoveAt(int index)
    {
        int length = _header->Length;
        if ((uint)index >= (uint)length) throw new ArgumentOutOfRangeException(nameof(index));
        var span = new Span<T>(_header->Pointer, length);
        span[(index + 1)..].CopyTo(span[index..]);
        _header->Length = length - 1;
    }

    public void Clear() => _header->Length = 0;

    public Span<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}
