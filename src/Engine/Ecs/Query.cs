using System.Numerics;
using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>The enabled-bit tests one matching archetype needs, as column indices.</summary>
internal sealed class ArchetypeMatch
{
    public readonly Archetype Archetype;
    public readonly int[] RequireEnabled;
    public readonly int[] RequireDisabled;
    public readonly int[] AnyEnabled;
    public readonly bool NeedsAny;
    public readonly bool AllRows;

    public ArchetypeMatch(Archetype archetype, int[] requireEnabled, int[] requireDisabled, int[] anyEnabled, bool needsAny)
    {
        Archetype = archetype;
        RequireEnabled = requireEnabled;
        RequireDisabled = requireDisabled;
        AnyEnabled = anyEnabled;
        NeedsAny = needsAny;
        AllRows = requireEnabled.Length == 0 && requireDisabled.Length == 0 && !needsAny;
    }

    /// <summary>
    /// Bits of the rows in word <paramref name="word"/> of the chunk (the <paramref name="rows"/> rows from
    /// <paramref name="start"/>, a multiple of 64) that pass every enabled-bit test.
    /// </summary>
    public unsafe ulong RowMask(Archetype archetype, int start, int rows, int word)
    {
        int rowsLeft = rows - word * 64;
        ulong mask = rowsLeft >= 64 ? ulong.MaxValue : rowsLeft <= 0 ? 0 : (1UL << rowsLeft) - 1;
        int at = (start >> 6) + word;
        var bits = archetype.Bits;
        foreach (int c in RequireEnabled) mask &= bits[c][at];
        foreach (int c in RequireDisabled) mask &= ~bits[c][at];
        if (NeedsAny)
        {
            ulong any = 0;
            foreach (int c in AnyEnabled) any |= bits[c][at];
            mask &= any;
        }
        return mask;
    }

    public int CountRows(Archetype archetype, int start, int rows)
    {
        if (AllRows) return rows;
        int count = 0;
        int words = (rows + 63) >> 6;
        for (int w = 0; w < words; w++) count += BitOperations.PopCount(RowMask(archetype, start, rows, w));
        return count;
    }
}

/// <summary>One chunk with matching rows, prepared before a run.</summary>
internal struct QueryChunk
{
    public ArchetypeMatch Match;
    public int Start;
    public int Rows;
    public int BaseIndex;
    public int Count;
}

/// <summary>
/// A cached query over a world. Its order is stable: archetypes in creation order, their chunks, rows within a chunk.
/// The index of an entity in the query is its position in <see cref="CopyEntitiesTo"/>; the chunk index counts the
/// chunks that have at least one matching entity.
/// </summary>
public sealed unsafe class Query
{
    readonly World _world;
    readonly ComponentMask _required;
    readonly int[] _all, _any, _none, _disabled;
    readonly bool _includeDisabledEntities;
    readonly List<ArchetypeMatch> _matches = new();
    int _archetypesSeen;
    internal QueryChunk[] Chunks = new QueryChunk[16];
    internal int ChunkCount;
    int _entityCount;
    CompletionHandle _running;

    internal Query(World world, QueryBuilder builder)
    {
        _world = world;
        _all = builder.All.ToArray();
        _any = builder.Any.ToArray();
        _none = builder.None.ToArray();
        _disabled = builder.Off.ToArray();
        foreach (int id in builder.All.Concat(builder.Off).Concat(builder.Either)) _required.Set(id);
        int disabledTag = ComponentType<Disabled>.Id;
        _includeDisabledEntities = builder.IncludeDisabledEntities || _required.Has(disabledTag) || _any.Contains(disabledTag);
    }

    public World World => _world;

    void UpdateMatches()
    {
        var archetypes = _world.Archetypes;
        for (; _archetypesSeen < archetypes.Count; _archetypesSeen++)
        {
            var match = TryMatch(archetypes[_archetypesSeen]);
            if (match != null) _matches.Add(match);
        }
    }

    ArchetypeMatch? TryMatch(Archetype archetype)
    {
        if (!archetype.Mask.ContainsAll(_required)) return null;
        if (archetype.HasDisabledTag && !_includeDisabledEntities) return null;
        var requireEnabled = new List<int>();
        var requireDisabled = new List<int>();
        foreach (int id in _all)
        {
            int c = archetype.ColumnOf(id);
            if (archetype.HasBits[c]) requireEnabled.Add(c);
        }
        foreach (int id in _disabled) requireDisabled.Add(archetype.ColumnOf(id));
        foreach (int id in _none)
        {
            int c = archetype.ColumnOf(id);
            if (c < 0) continue;
            if (!archetype.HasBits[c]) return null;
            requireDisabled.Add(c);
        }
        var anyEnabled = new List<int>();
        bool needsAny = _any.Length > 0;
        foreach (int id in _any)
        {
            int c = archetype.ColumnOf(id);
            if (c < 0) continue;
            if (!archetype.HasBits[c]) { needsAny = false; break; }
            anyEnabled.Add(c);
        }
        if (needsAny && anyEnabled.Count == 0) return null;
        return new ArchetypeMatch(archetype, requireEnabled.ToArray(), requireDisabled.ToArray(), anyEnabled.ToArray(), needsAny);
    }

    /// <summary>Lists the chunks with matching rows and their first indices; waits for a job still running on them.</summary>
    internal void Prepare()
    {
        _running.Complete();
        _running = default;
        UpdateMatches();
        ChunkCount = 0;
        int total = 0;
        // room for as many chunks as the matched archetypes' storage can hold rows: the list then grows only when
        // the storage does, not whenever a crowd reaches a new highest count inside it
        int most = 0;
        foreach (var match in _matches) most += (match.Archetype.Capacity + match.Archetype.ViewRows - 1) / match.Archetype.ViewRows;
        if (Chunks.Length < most) Chunks = new QueryChunk[Math.Max(most, 2 * Chunks.Length)];
        foreach (var match in _matches)
        {
            var archetype = match.Archetype;
            int viewRows = archetype.ViewRows;
            for (int start = 0; start < archetype.Count; start += viewRows)
            {
                int rows = Math.Min(viewRows, archetype.Count - start);
                int count = match.CountRows(archetype, start, rows);
                if (count == 0) continue;
                if (ChunkCount == Chunks.Length) Array.Resize(ref Chunks, Chunks.Length * 2);
                Chunks[ChunkCount++] = new QueryChunk { Match = match, Start = start, Rows = rows, BaseIndex = total, Count = count };
                total += count;
            }
        }
        _entityCount = total;
    }

    /// <summary>Matching entities as of the last <see cref="Prepare"/>.</summary>
    internal int PreparedCount => _entityCount;

    internal ChunkView View(int chunkIndex)
    {
        ref var qc = ref Chunks[chunkIndex];
        return new ChunkView(qc.Match.Archetype, qc.Match, qc.Start, qc.Rows, chunkIndex, qc.BaseIndex, qc.Count);
    }

    // ---------- counting and copying ----------

    public int Count()
    {
        Prepare();
        return _entityCount;
    }

    public bool IsEmpty => Count() == 0;

    /// <summary>The only matching entity; throws when there are none or several.</summary>
    public Entity GetSingletonEntity()
    {
        if (!TryGetSingletonEntity(out var entity))
            throw new InvalidOperationException($"expected exactly one entity, found {_entityCount}");
        return entity;
    }

    public bool TryGetSingletonEntity(out Entity entity)
    {
        entity = default;
        if (Count() != 1) return false;
        var view = View(0);
        foreach (var row in view) { entity = view.Entities[row.Row]; return true; }
        return false;
    }

    /// <summary>Writes the matching entities in query order; returns how many.</summary>
    public int CopyEntitiesTo(Span<Entity> destination)
    {
        Prepare();
        if (destination.Length < _entityCount) throw new ArgumentException($"needs room for {_entityCount} entities", nameof(destination));
        for (int i = 0; i < ChunkCount; i++)
        {
            var view = View(i);
            var entities = view.Entities;
            foreach (var row in view) destination[row.IndexInQuery] = entities[row.Row];
        }
        return _entityCount;
    }

    public Entity[] GetEntities()
    {
        var result = new Entity[Count()];
        CopyEntitiesTo(result);
        return result;
    }

    /// <summary>
    /// The matching entities in query order, written into <paramref name="reuse"/>. When they outnumber it, it grows
    /// to as many rows as the matched archetypes' storage holds, so that it grows again only when the storage does:
    /// a per-frame pass allocates nothing while the crowd rises and falls within the world's capacity. Its length is
    /// then a bound callers can size their own per-entity lists by.
    /// </summary>
    public ReadOnlySpan<Entity> GetEntities(ref Entity[] reuse)
    {
        int count = Count();
        if (reuse.Length < count)
        {
            int rows = 0;
            foreach (var match in _matches) rows += match.Archetype.Capacity;
            reuse = new Entity[Math.Max(count, Math.Max(rows, 2 * reuse.Length))];
        }
        CopyEntitiesTo(reuse);
        return reuse.AsSpan(0, count);
    }

    /// <summary>Writes one component of every matching entity in query order; returns how many.</summary>
    public int CopyComponentsTo<T>(Span<T> destination) where T : unmanaged, IComponent
    {
        Prepare();
        if (destination.Length < _entityCount) throw new ArgumentException($"needs room for {_entityCount} values", nameof(destination));
        for (int i = 0; i < ChunkCount; i++)
        {
            var view = View(i);
            var values = view.GetSpan<T>();
            foreach (var row in view) destination[row.IndexInQuery] = values[row.Row];
        }
        return _entityCount;
    }

    // ---------- running jobs ----------

    /// <summary>Runs the chunk job over every matching chunk on the calling thread.</summary>
    public void Run<TJob>(ref TJob job) where TJob : struct, IChunkJob
    {
        Prepare();
        for (int i = 0; i < ChunkCount; i++) job.Execute(View(i));
    }

    /// <summary>Runs a chunk job on the calling thread and hands back its final state.</summary>
    internal TJob RunHere<TJob>(TJob job) where TJob : struct, IChunkJob
    {
        Run(ref job);
        return job;
    }

    /// <summary>Runs the chunk job on worker threads, one chunk per batch; each batch gets its own copy of the job.</summary>
    public CompletionHandle RunParallel<TJob>(in TJob job) where TJob : struct, IChunkJob
    {
        Prepare();
        var handle = ChunkJobWork<TJob>.Schedule(this, job);
        _running = handle;
        return handle;
    }
}
