/*
 * Keeps entity rows dense inside archetypes, one archetype per component mask, and moves a row
 * when its entity's component set changes. MoveEntity follows a ready-made Transition: it
 * allocates a target row, fills every listed column, frees the buffers left behind, then lets
 * RemoveRow close the hole in the source. Slots must follow each move, because the next move finds
 * its source row through the slot. The row helpers do not check for running chunk jobs themselves;
 * MoveEntity does so before it changes anything.
 */
using System.Runtime.CompilerServices;

namespace TileLegion.Engine.Ecs;

// Archetypes and the row copies behind every structural change.
public sealed unsafe partial class World
{
    /// <summary>Rows move on structural changes, under the feet of any chunk job still walking them.</summary>
    void ForbidWhileJobsRun()
    {
        if (Volatile.Read(ref RunningChunkJobs) != 0)
            throw new InvalidOperationException("structural change while a chunk job is running; complete its handle first");
    }

    Archetype GetOrCreateArchetype(ComponentMask mask)
    {
        if (_archetypeByMask.TryGetValue(mask, out var found)) return found;
        var ids = new List<int>();
        for (int id = 0; id < ComponentRegistry.Count; id++)
            if (mask.Has(id)) ids.Add(id);
        var archetype = new Archetype(mask, ids.ToArray());
        _archetypeByMask[mask] = archetype;
        // New archetypes go at the end of the list: Query.UpdateMatches resumes at the index it
        // last reached, so one inserted earlier would be skipped by queries that have already
        // passed that point.
        Archetypes.Add(archetype);
        return archetype;
    }

    void MoveEntity(ref EntitySlot slot, Transition transition)
    {
        ForbidWhileJobsRun();
        var source = transition.Source;
        int sourceRow = slot.Row;
        var target = transition.Target;
        int row = target.AllocateRow(source.Entities[sourceRow]);
        var copies = transition.Copies;
        // Copies is a flat run of triples: target column, source column, size in bytes. With 2, 0,
        // 12, sourceRow 3 and row 5, bytes 36 to 47 of source column 0 land on bytes 60 to 71 of
        // target column 2.
        for (int i = 0; i < copies.Length; i += 3)
        {
            int size = copies[i + 2];
            CopyValue(target.Data[copies[i]] + row * size, source.Data[copies[i + 1]] + sourceRow * size, size);
        }
        // These columns have no source value. They need zeroing because RemoveRow leaves old bytes
        // in a vacated row, which may be the one now reused.
        foreach (int c in transition.NewData)
            Unsafe.InitBlockUnaligned(target.Data[c] + row * target.ColumnSizes[c], 0, (uint)target.ColumnSizes[c]);
        var bits = transition.BitCopies;
        for (int i = 0; i < bits.Length; i += 2)
        {
            // A negative source column means the component is new to this entity, and it starts
            // enabled. The bit is written in both cases, so a stale one in a reused row cannot
            // survive.
            int sc = bits[i + 1];
            target.SetEnabled(bits[i], row, sc < 0 || source.IsEnabled(sc, sourceRow));
        }
        var managed = transition.ManagedCopies;
        for (int i = 0; i < managed.Length; i += 2)
        {
            int sm = managed[i + 1];
            target.Managed[managed[i]][row] = sm >= 0 ? source.Managed[sm][sourceRow] : null;
        }
        // A buffer that did not come along is dropped with its elements.
        foreach (int bc in transition.DroppedBuffers) source.Buffer(bc, sourceRow)->Free();
        // From here sourceRow may hold a different entity, so every copy and Free above has to
        // come first.
        RemoveRow(source, sourceRow);
        slot.Archetype = target;
        slot.Row = row;
    }

    /// <summary>Component values are mostly a few words; copying those directly skips the general block copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void CopyValue(byte* to, byte* from, int size)
    {
        switch (size)
        {
            case 4: *(int*)to = *(int*)from; break;
            case 8: *(long*)to = *(long*)from; break;
            case 12: *(long*)to = *(long*)from; *(int*)(to + 8) = *(int*)(from + 8); break;
            case 16: *(long*)to = *(long*)from; *(long*)(to + 8) = *(long*)(from + 8); break;
            default: Unsafe.CopyBlockUnaligned(to, from, (uint)size); break;
        }
    }

    /// <summary>Copies one row's data, bits and managed references into another row of the same archetype.</summary>
    static void CopyRow(Archetype archetype, int sourceRow, int row, bool cloneBuffers)
    {
        foreach (int c in archetype.DataColumns)
        {
            int size = archetype.ColumnSizes[c];
            CopyValue(archetype.Data[c] + row * size, archetype.Data[c] + sourceRow * size, size);
        }
        // RemoveRow passes false because its source row is about to vanish; a clone would leave
        // the old elements with no row to free them.
        if (cloneBuffers)
        {
            foreach (int c in archetype.BufferColumns)
                *archetype.Buffer(c, row) = archetype.Buffer(c, sourceRow)->Clone(archetype.Infos[c].ElementSize);
        }
        foreach (int c in archetype.EnableableColumns) archetype.SetEnabled(c, row, archetype.IsEnabled(c, sourceRow));
        for (int m = 0; m < archetype.ManagedCount; m++) archetype.Managed[m][row] = archetype.Managed[m][sourceRow];
    }

    /// <summary>Fills the hole with the archetype's last row so rows stay dense.</summary>
    void RemoveRow(Archetype archetype, int row)
    {
        int last = archetype.Count - 1;
        // With Count 5, removing row 1 copies row 4 into it, points that entity's slot at row 1
        // and leaves Count at 4. Removing row 4 needs no copy.
        if (row != last)
        {
            var moved = archetype.Entities[last];
            archetype.Entities[row] = moved;
            CopyRow(archetype, last, row, cloneBuffers: false);
            Slots[moved.Index].Row = row;
        }
        // Clears the vacated row, which may be the removed one itself, so the array does not keep
        // its objects alive.
        for (int m = 0; m < archetype.ManagedCount; m++) archetype.Managed[m][last] = null;
        archetype.Count = last;
    }

    /// <summary>Copies one row's data, bits, buffers (as separate copies) and managed references into a run of rows.</summary>
    static void FillRows(Archetype archetype, int sourceRow, int first, int count)
    {
        foreach (int c in archetype.DataColumns)
        {
            int size = archetype.ColumnSizes[c];
            byte* from = archetype.Data[c] + sourceRow * size;
            byte* to = archetype.Data[c] + first * size;
            switch (size)
            {
                case 4: new Span<int>(to, count).Fill(*(int*)from); break;
                case 8: new Span<long>(to, count).Fill(*(long*)from); break;
                default:
                    // One copy, then copies of what is filled so far, doubling: a few long block copies.
                    CopyValue(to, from, size);
                    // For count 10, filled goes 1, 2, 4, 8, 10. Since rows never exceeds filled,
                    // source and destination do not overlap.
                    for (int filled = 1; filled < count;)
                    {
                        int rows = Math.Min(filled, count - filled);
                        System.Buffer.MemoryCopy(to, to + filled * size, rows * size, rows * size);
                        filled += rows;
                    }
                    break;
            }
        }
        foreach (int c in archetype.BufferColumns)
        {
            int elementSize = archetype.Infos[c].ElementSize;
            for (int i = 0; i < count; i++) *archetype.Buffer(c, first + i) = archetype.Buffer(c, sourceRow)->Clone(elementSize);
        }
        foreach (int c in archetype.EnableableColumns)
        {
            bool on = archetype.IsEnabled(c, sourceRow);
            for (int i = 0; i < count; i++) archetype.SetEnabled(c, first + i, on);
        }
        // Unlike buffers, managed objects are not cloned: all the filled rows share the source
        // row's reference.
        for (int m = 0; m < archetype.ManagedCount; m++) archetype.Managed[m].AsSpan(first, count).Fill(archetype.Managed[m][sourceRow]);
    }
}
