using System.Runtime.InteropServices;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Every entity with exactly one set of component types. Its chunks share one layout: the entity column, then one
/// column per data component or buffer, then one bit word array per enableable component.
/// </summary>
internal sealed unsafe class Archetype
{
    const int ChunkBudgetBytes = 16 * 1024;
    const int MinCapacity = 64;
    const int MaxCapacity = 2048;

    public readonly ComponentMask Mask;
    public readonly int[] TypeIds;
    public readonly ComponentInfo[] Infos;
    public readonly int Capacity;
    public readonly int ChunkBytes;
    /// <summary>Per column: byte offset of the data in a chunk, or -1 for tags and managed components.</summary>
    public readonly int[] DataOffsets;
    /// <summary>Per column: byte offset of the enabled bits, or -1 when not enableable.</summary>
    public readonly int[] EnableOffsets;
    /// <summary>Per column: index of the managed array in a chunk, or -1.</summary>
    public readonly int[] ManagedSlots;
    public readonly int ManagedCount;
    public readonly int[] BufferColumns;
    public readonly int[] EnableableColumns;
    public readonly bool HasDisabledTag;
    readonly int[] _columnOfType;

    /// <summary>Columns that hold bytes in the chunk (data components and buffer headers).</summary>
    public readonly int[] DataColumns;
    public readonly int[] ColumnSizes;

    public readonly List<Chunk> Chunks = new();
    public readonly Dictionary<int, Transition> AddEdges = new();
    public readonly Dictionary<int, Transition> RemoveEdges = new();
    int _firstWithRoom;

    public Archetype(ComponentMask mask, int[] typeIds)
    {
        Mask = mask;
        TypeIds = typeIds;
        Infos = new ComponentInfo[typeIds.Length];
        int rowBytes = sizeof(Entity);
        int maxId = -1;
        for (int c = 0; c < typeIds.Length; c++)
        {
            Infos[c] = ComponentRegistry.Get(typeIds[c]);
            rowBytes += Infos[c].ColumnSize;
            maxId = Math.Max(maxId, typeIds[c]);
        }
        // Multiples of 64 rows let every enabled-bit word cover whole rows.
        Capacity = Math.Clamp(ChunkBudgetBytes / rowBytes / 64 * 64, MinCapacity, MaxCapacity);

        _columnOfType = new int[maxId + 1];
        _columnOfType.AsSpan().Fill(-1);
        DataOffsets = new int[typeIds.Length];
        EnableOffsets = new int[typeIds.Length];
        ManagedSlots = new int[typeIds.Length];
        ColumnSizes = new int[typeIds.Length];
        var dataColumns = new List<int>();
        var buffers = new List<int>();
        var enableables = new List<int>();
        int offset = Align(sizeof(Entity) * Capacity);
        int managed = 0;
        for (int c = 0; c < typeIds.Length; c++)
        {
            var info = Infos[c];
            _columnOfType[typeIds[c]] = c;
            int columnSize = info.ColumnSize;
            ColumnSizes[c] = columnSize;
            if (columnSize > 0) dataColumns.Add(c);
            DataOffsets[c] = columnSize > 0 ? offset : -1;
            offset = Align(offset + columnSize * Capacity);
            ManagedSlots[c] = info.Kind == ComponentKind.Managed ? managed++ : -1;
            if (info.Kind == ComponentKind.Buffer) buffers.Add(c);
            if (info.Type == typeof(Disabled)) HasDisabledTag = true;
        }
        for (int c = 0; c < typeIds.Length; c++)
        {
            if (!Infos[c].Enableable) { EnableOffsets[c] = -1; continue; }
            EnableOffsets[c] = offset;
            enableables.Add(c);
            offset = Align(offset + Capacity / 8);
        }
        ChunkBytes = Math.Max(offset, 64);
        ManagedCount = managed;
        BufferColumns = buffers.ToArray();
        DataColumns = dataColumns.ToArray();
        EnableableColumns = enableables.ToArray();
    }

    static int Align(int value) => (value + 63) & ~63;

    public int ColumnOf(int typeId) => (uint)typeId < (uint)_columnOfType.Length ? _columnOfType[typeId] : -1;

    /// <summary>Takes a free row (the lowest chunk with room) and writes the entity into it; data is left for the caller.</summary>
    public Chunk AllocateRow(Entity entity, out int row)
    {
        while (_firstWithRoom < Chunks.Count && Chunks[_firstWithRoom].Count == Capacity) _firstWithRoom++;
        if (_firstWithRoom == Chunks.Count) Chunks.Add(new Chunk(this, Chunks.Count));
        var chunk = Chunks[_firstWithRoom];
        row = chunk.Count++;
        chunk.Entities[row] = entity;
        return chunk;
    }

    public void NoteRowFreed(Chunk chunk)
    {
        if (chunk.IndexInArchetype < _firstWithRoom) _firstWithRoom = chunk.IndexInArchetype;
    }

    public void FreeMemory()
    {
        foreach (var chunk in Chunks) chunk.Free();
        Chunks.Clear();
    }
}

/// <summary>A fixed block of rows of one archetype in native memory, plus arrays for its managed components.</summary>
internal sealed unsafe class Chunk
{
    public readonly Archetype Archetype;
    public readonly int IndexInArchetype;
    public byte* Memory;
    public int Count;
    public readonly object?[][] Managed;

    public Chunk(Archetype archetype, int index)
    {
        Archetype = archetype;
        IndexInArchetype = index;
        Memory = (byte*)NativeMemory.AlignedAlloc((nuint)archetype.ChunkBytes, 64);
        NativeMemory.Clear(Memory, (nuint)archetype.ChunkBytes);
        Managed = new object?[archetype.ManagedCount][];
        for (int i = 0; i < Managed.Length; i++) Managed[i] = new object?[archetype.Capacity];
    }

    public Entity* Entities => (Entity*)Memory;

    public byte* Data(int column) => Memory + Archetype.DataOffsets[column];

    public ulong* EnableBits(int column) => (ulong*)(Memory + Archetype.EnableOffsets[column]);

    public BufferHeader* Buffer(int column, int row) => (BufferHeader*)Data(column) + row;

    public bool IsEnabled(int column, int row) => (EnableBits(column)[row >> 6] & (1UL << (row & 63))) != 0;

    public void SetEnabled(int column, int row, bool enabled)
    {
        ref ulong word = ref EnableBits(column)[row >> 6];
        ulong bit = 1UL << (row & 63);
        if (enabled) word |= bit; else word &= ~bit;
    }

    /// <summary>Thread-safe variant for jobs that flip bits of entities other threads may be processing.</summary>
    public void SetEnabledAtomic(int column, int row, bool enabled)
    {
        ref ulong word = ref EnableBits(column)[row >> 6];
        ulong bit = 1UL << (row & 63);
        if (enabled) Interlocked.Or(ref word, bit); else Interlocked.And(ref word, ~bit);
    }

    public void Free()
    {
        if (Memory == null) return;
        foreach (int column in Archetype.BufferColumns)
            for (int row = 0; row < Count; row++) Buffer(column, row)->Free();
        NativeMemory.AlignedFree(Memory);
        Memory = null;
        Count = 0;
    }
}

/// <summary>A cached move from one archetype to another: for every target column, the source column or -1.</summary>
internal sealed class Transition
{
    public readonly Archetype Target;
    public readonly int[] SourceColumns;
    /// <summary>Buffer columns of the source that the target lacks; their elements are freed on the move.</summary>
    public readonly int[] DroppedBuffers;

    public Transition(Archetype source, Archetype target)
    {
        Target = target;
        SourceColumns = new int[target.TypeIds.Length];
        for (int c = 0; c < SourceColumns.Length; c++) SourceColumns[c] = source.ColumnOf(target.TypeIds[c]);
        DroppedBuffers = source.BufferColumns.Where(bc => target.ColumnOf(source.TypeIds[bc]) < 0).ToArray();
    }
}
