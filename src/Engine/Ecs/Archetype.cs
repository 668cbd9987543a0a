using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Every entity with exactly one set of component types, in dense rows 0..Count-1. Each component is one contiguous
/// column for the whole archetype (data, buffer headers, or a bit word array when enableable); queries and jobs see
/// the rows as chunk views of <see cref="ViewRows"/> rows.
/// </summary>
/// <remarks>
/// Why whole-archetype columns rather than fixed blocks with columns inside: once the data no longer fits in the
/// caches, the hardware prefetcher follows a column only while it runs on, and restarts at every block edge. In
/// 16 KB blocks a walk of a million rows cost four times as much per row as the same walk over one flat array,
/// while the two were equal as long as the rows stayed in the caches. Growing a column moves it, which is fine
/// because rows only move in structural changes, and those wait for every chunk job to finish.
/// </remarks>
internal sealed unsafe class Archetype
{
    const int ViewBudgetBytes = 16 * 1024;
    const int MinViewRows = 64;
    const int MaxViewRows = 2048;
    const int MinCapacity = 64;

    public readonly ComponentMask Mask;
    public readonly int[] TypeIds;
    public readonly ComponentInfo[] Infos;
    /// <summary>Rows in one chunk view: a multiple of 64, so every enabled-bit word covers rows of one view.</summary>
    public readonly int ViewRows;
    /// <summary>Per column: bytes per row in its data column, 0 for tags and managed components.</summary>
    public readonly int[] ColumnSizes;
    /// <summary>Per column: true when it has a bit per row.</summary>
    public readonly bool[] HasBits;
    /// <summary>Per column: index of the managed array, or -1.</summary>
    public readonly int[] ManagedSlots;
    public readonly int ManagedCount;
    public readonly int[] BufferColumns;
    public readonly int[] EnableableColumns;
    /// <summary>Columns that hold bytes (data components and buffer headers).</summary>
    public readonly int[] DataColumns;
    public readonly bool HasDisabledTag;
    readonly int[] _columnOfType;

    public int Count;
    public int Capacity;
    public Entity* Entities;
    /// <summary>Per column: its data (null for tags and managed components).</summary>
    public readonly byte*[] Data;
    /// <summary>Per column: its enabled bits (null when not enableable).</summary>
    public readonly ulong*[] Bits;
    public object?[][] Managed;

    /// <summary>Cached moves to the archetype with one component more or less, by component type id.</summary>
    public Transition?[] AddEdges = [];
    public Transition?[] RemoveEdges = [];
    /// <summary>Cached moves of several components at once, by the target's component set.</summary>
    public readonly Dictionary<ComponentMask, Transition> Jumps = new();

    public Archetype(ComponentMask mask, int[] typeIds)
    {
        Mask = mask;
        TypeIds = typeIds;
        int n = typeIds.Length;
        Infos = new ComponentInfo[n];
        ColumnSizes = new int[n];
        HasBits = new bool[n];
        ManagedSlots = new int[n];
        Data = new byte*[n];
        Bits = new ulong*[n];
        int rowBytes = sizeof(Entity);
        int maxId = -1;
        var dataColumns = new List<int>();
        var buffers = new List<int>();
        var enableables = new List<int>();
        int managed = 0;
        for (int c = 0; c < n; c++)
        {
            var info = Infos[c] = ComponentRegistry.Get(typeIds[c]);
            maxId = Math.Max(maxId, typeIds[c]);
            ColumnSizes[c] = info.ColumnSize;
            rowBytes += info.ColumnSize;
            if (info.ColumnSize > 0) dataColumns.Add(c);
            ManagedSlots[c] = info.Kind == ComponentKind.Managed ? managed++ : -1;
            if (info.Kind == ComponentKind.Buffer) buffers.Add(c);
            if (info.Enableable) { HasBits[c] = true; enableables.Add(c); }
            if (info.Type == typeof(Disabled)) HasDisabledTag = true;
        }
        ViewRows = Math.Clamp(ViewBudgetBytes / rowBytes / 64 * 64, MinViewRows, MaxViewRows);
        _columnOfType = new int[maxId + 1];
        _columnOfType.AsSpan().Fill(-1);
        for (int c = 0; c < n; c++) _columnOfType[typeIds[c]] = c;
        ManagedCount = managed;
        Managed = new object?[managed][];
        for (int m = 0; m < managed; m++) Managed[m] = [];
        BufferColumns = buffers.ToArray();
        DataColumns = dataColumns.ToArray();
        EnableableColumns = enableables.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ColumnOf(int typeId) => (uint)typeId < (uint)_columnOfType.Length ? _columnOfType[typeId] : -1;

    /// <summary>Number of chunk views over the current rows.</summary>
    public int ViewCount => (Count + ViewRows - 1) / ViewRows;

    public BufferHeader* Buffer(int column, int row) => (BufferHeader*)Data[column] + row;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsEnabled(int column, int row) => (Bits[column][row >> 6] & (1UL << (row & 63))) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetEnabled(int column, int row, bool enabled)
    {
        ref ulong word = ref Bits[column][row >> 6];
        ulong bit = 1UL << (row & 63);
        if (enabled) word |= bit; else word &= ~bit;
    }

    /// <summary>Thread-safe variant for jobs that flip bits of entities other threads may be processing.</summary>
    public void SetEnabledAtomic(int column, int row, bool enabled)
    {
        ref ulong word = ref Bits[column][row >> 6];
        ulong bit = 1UL << (row & 63);
        if (enabled) Interlocked.Or(ref word, bit); else Interlocked.And(ref word, ~bit);
    }

    /// <summary>Takes a free row at the end and writes the entity into it; data is left for the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AllocateRow(Entity entity)
    {
        if (Count == Capacity) Grow(Count + 1);
        int row = Count++;
        Entities[row] = entity;
        return row;
    }

    /// <summary>Takes <paramref name="rows"/> rows at the end in one step; returns the first. Entities and data are left for the caller.</summary>
    public int AllocateRows(int rows)
    {
        if (Count + rows > Capacity) Grow(Count + rows);
        int first = Count;
        Count += rows;
        return first;
    }

    /// <summary>Doubles every column until <paramref name="rows"/> fit; the new rows start zeroed.</summary>
    void Grow(int rows)
    {
        int capacity = Math.Max(Capacity, MinCapacity);
        while (capacity < rows) capacity *= 2;
        nuint before = (nuint)Capacity, after = (nuint)capacity;
        Entities = (Entity*)Resize(Entities, before * (nuint)sizeof(Entity), after * (nuint)sizeof(Entity));
        foreach (int c in DataColumns)
            Data[c] = (byte*)Resize(Data[c], before * (nuint)ColumnSizes[c], after * (nuint)ColumnSizes[c]);
        foreach (int c in EnableableColumns)
            Bits[c] = (ulong*)Resize(Bits[c], before / 8, after / 8);
        for (int m = 0; m < ManagedCount; m++) Array.Resize(ref Managed[m], capacity);
        Capacity = capacity;
    }

    static void* Resize(void* memory, nuint oldBytes, nuint newBytes)
    {
        var grown = (byte*)NativeMemory.AlignedAlloc(newBytes, 64);
        if (memory != null)
        {
            System.Buffer.MemoryCopy(memory, grown, newBytes, oldBytes);
            NativeMemory.AlignedFree(memory);
        }
        NativeMemory.Clear(grown + oldBytes, newBytes - oldBytes);
        return grown;
    }

    public void FreeMemory()
    {
        foreach (int column in BufferColumns)
            for (int row = 0; row < Count; row++) Buffer(column, row)->Free();
        NativeMemory.AlignedFree(Entities);
        Entities = null;
        foreach (int c in DataColumns) { NativeMemory.AlignedFree(Data[c]); Data[c] = null; }
        foreach (int c in EnableableColumns) { NativeMemory.AlignedFree(Bits[c]); Bits[c] = null; }
        for (int m = 0; m < ManagedCount; m++) Managed[m] = [];
        Count = Capacity = 0;
    }
}

/// <summary>
/// A cached move from one archetype to another: which source column feeds each target column, as flat lists so a
/// move copies without looking anything up.
/// </summary>
internal sealed class Transition
{
    public readonly Archetype Source;
    public readonly Archetype Target;
    /// <summary>Per target column: the source column or -1.</summary>
    public readonly int[] SourceColumns;
    /// <summary>Data columns both have: target column, source column and row size, three ints each.</summary>
    public readonly int[] Copies;
    /// <summary>Target data columns the source lacks (zeroed on the move).</summary>
    public readonly int[] NewData;
    /// <summary>Enableable target columns: target column and source column (or -1: starts enabled), two ints each.</summary>
    public readonly int[] BitCopies;
    /// <summary>Managed target slots: target slot and source slot (or -1), two ints each.</summary>
    public readonly int[] ManagedCopies;
    /// <summary>Buffer columns of the source that the target lacks; their elements are freed on the move.</summary>
    public readonly int[] DroppedBuffers;

    public Transition(Archetype source, Archetype target)
    {
        Source = source;
        Target = target;
        SourceColumns = new int[target.TypeIds.Length];
        var copies = new List<int>();
        var newData = new List<int>();
        var bits = new List<int>();
        var managed = new List<int>();
        for (int c = 0; c < SourceColumns.Length; c++)
        {
            int sc = SourceColumns[c] = source.ColumnOf(target.TypeIds[c]);
            if (target.ColumnSizes[c] > 0)
            {
                if (sc >= 0) copies.AddRange([c, sc, target.ColumnSizes[c]]);
                else newData.Add(c);
            }
            if (target.HasBits[c]) bits.AddRange([c, sc]);
            if (target.ManagedSlots[c] >= 0) managed.AddRange([target.ManagedSlots[c], sc >= 0 ? source.ManagedSlots[sc] : -1]);
        }
        Copies = copies.ToArray();
        NewData = newData.ToArray();
        BitCopies = bits.ToArray();
        ManagedCopies = managed.ToArray();
        DroppedBuffers = source.BufferColumns.Where(bc => target.ColumnOf(source.TypeIds[bc]) < 0).ToArray();
    }
}
