using System.Numerics;
using System.Runtime.CompilerServices;
using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>Where the entity being processed sits: its handle, its index in the query and its chunk's index.</summary>
public readonly record struct EntityContext(Entity Entity, int IndexInQuery, int ChunkIndex);

/// <summary>Per-entity work over 1 component; a struct, so the call inlines into the chunk loop.</summary>
public interface IForEach<T0>
    where T0 : unmanaged, IComponent
{
    void Execute(ref T0 c0);
}

/// <summary>Per-entity work over 1 component that also needs the entity and its indices.</summary>
public interface IForEachWithEntity<T0>
    where T0 : unmanaged, IComponent
{
    void Execute(in EntityContext context, ref T0 c0);
}

internal struct ForEachChunk1<TJob, T0> : IChunkJob
    where TJob : struct, IForEach<T0>
    where T0 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        ref T0 c0 = ref chunk.ColumnStart<T0>();
        if (chunk.AllRowsMatch) AllRows(ref c0, chunk.RowCount);
        else MatchingRows(chunk, ref c0);
    }

    // Both walks are out of line and work on a local copy of the job: with nothing else live around the loop the JIT
    // keeps the column refs and the job's fields in registers (inlined into the query's chunk loop, the column
    // pointers were spilled and reloaded for every entity). Bumping one ref per column replaces the row * size
    // multiply per column and row. The job is copied back per chunk, so its state carries over as before.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AllRows(ref T0 c0, int count)
    {
        var job = Job;
        ref T0 end = ref Unsafe.Add(ref c0, count);
        for (; Unsafe.IsAddressLessThan(ref c0, ref end); c0 = ref Unsafe.Add(ref c0, 1))
            job.Execute(ref c0);
        Job = job;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MatchingRows(in ChunkView chunk, ref T0 c0)
    {
        var job = Job;
        int words = (chunk.RowCount + 63) >> 6;
        for (int word = 0; word < words; word++)
        {
            for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
            {
                int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                job.Execute(ref Unsafe.Add(ref c0, row));
            }
        }
        Job = job;
    }
}

internal struct EntityForEachChunk1<TJob, T0> : IChunkJob
    where TJob : struct, IForEachWithEntity<T0>
    where T0 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        ref Entity entity = ref chunk.EntityStart();
        ref T0 c0 = ref chunk.ColumnStart<T0>();
        if (chunk.AllRowsMatch) AllRows(ref entity, chunk.BaseIndex, chunk.ChunkIndex, ref c0, chunk.RowCount);
        else MatchingRows(chunk, ref entity, chunk.BaseIndex, chunk.ChunkIndex, ref c0);
    }

    // Walks out of line on a copy of the job, with bumped refs: see ForEachChunk1.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AllRows(ref Entity entity, int index, int chunkIndex, ref T0 c0, int count)
    {
        var job = Job;
        ref T0 end = ref Unsafe.Add(ref c0, count);
        for (; Unsafe.IsAddressLessThan(ref c0, ref end); entity = ref Unsafe.Add(ref entity, 1), c0 = ref Unsafe.Add(ref c0, 1))
            job.Execute(new EntityContext(entity, index++, chunkIndex), ref c0);
        Job = job;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MatchingRows(in ChunkView chunk, ref Entity entity, int index, int chunkIndex, ref T0 c0)
    {
        var job = Job;
        int words = (chunk.RowCount + 63) >> 6;
        for (int word = 0; word < words; word++)
        {
            for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
            {
                int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                job.Execute(new EntityContext(Unsafe.Add(ref entity, row), index++, chunkIndex), ref Unsafe.Add(ref c0, row));
            }
        }
        Job = job;
    }
}

/// <summary>Per-entity work over 2 components; a struct, so the call inlines into the chunk loop.</summary>
public interface IForEach<T0, T1>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
{
    void Execute(ref T0 c0, ref T1 c1);
}

/// <summary>Per-entity work over 2 components that also needs the entity and its indices.</summary>
public interface IForEachWithEntity<T0, T1>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
{
    void Execute(in EntityContext context, ref T0 c0, ref T1 c1);
}

internal struct ForEachChunk2<TJob, T0, T1> : IChunkJob
    where TJob : struct, IForEach<T0, T1>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        ref T0 c0 = ref chunk.ColumnStart<T0>();
        ref T1 c1 = ref chunk.ColumnStart<T1>();
        if (chunk.AllRowsMatch) AllRows(ref c0, ref c1, chunk.RowCount);
        else MatchingRows(chunk, ref c0, ref c1);
    }

    // Walks out of line on a copy of the job, with bumped refs: see ForEachChunk1.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AllRows(ref T0 c0, ref T1 c1, int count)
    {
        var job = Job;
        ref T0 end = ref Unsafe.Add(ref c0, count);
        for (; Unsafe.IsAddressLessThan(ref c0, ref end); c0 = ref Unsafe.Add(ref c0, 1), c1 = ref Unsafe.Add(ref c1, 1))
            job.Execute(ref c0, ref c1);
        Job = job;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MatchingRows(in ChunkView chunk, ref T0 c0, ref T1 c1)
    {
        var job = Job;
        int words = (chunk.RowCount + 63) >> 6;
        for (int word = 0; word < words; word++)
        {
            for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
            {
                int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                job.Execute(ref Unsafe.Add(ref c0, row), ref Unsafe.Add(ref c1, row));
            }
        }
        Job = job;
    }
}

internal struct EntityForEachChunk2<TJob, T0, T1> : IChunkJob
    where TJob : struct, IForEachWithEntity<T0, T1>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        ref Entity entity = ref chunk.EntityStart();
        ref T0 c0 = ref chunk.ColumnStart<T0>();
        ref T1 c1 = ref chunk.ColumnStart<T1>();
        if (chunk.AllRowsMatch) AllRows(ref entity, chunk.BaseIndex, chunk.ChunkIndex, ref c0, ref c1, chunk.RowCount);
        else MatchingRows(chunk, ref entity, chunk.BaseIndex, chunk.ChunkIndex, ref c0, ref c1);
    }

    // Walks out of line on a copy of the job, with bumped refs: see ForEachChunk1.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AllRows(ref Entity entity, int index, int chunkIndex, ref T0 c0, ref T1 c1, int count)
    {
        var job = Job;
        ref T0 end = ref Unsafe.Add(ref c0, count);
        for (; Unsafe.IsAddressLessThan(ref c0, ref end); entity = ref Unsafe.Add(ref entity, 1), c0 = ref Unsafe.Add(ref c0, 1), c1 = ref Unsafe.Add(ref c1, 1))
            job.Execute(new EntityContext(entity, index++, chunkIndex), ref c0, ref c1);
        Job = job;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MatchingRows(in ChunkView chunk, ref Entity entity, int index, int chunkIndex, ref T0 c0, ref T1 c1)
    {
        var job = Job;
        int words = (chunk.RowCount + 63) >> 6;
        for (int word = 0; word < words; word++)
        {
            for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
            {
                int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                job.Execute(new EntityContext(Unsafe.Add(ref entity, row), index++, chunkIndex), ref Unsafe.Add(ref c0, row), ref Unsafe.Add(ref c1, row));
            }
        }
        Job = job;
    }
}

/// <summary>Per-entity work over 3 components; a struct, so the call inlines into the chunk loop.</summary>
public interface IForEach<T0, T1, T2>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    void Execute(ref T0 c0, ref T1 c1, ref T2 c2);
}

/// <summary>Per-entity work over 3 components that also needs the entity and its indices.</summary>
public interface IForEachWithEntity<T0, T1, T2>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    void Execute(in EntityContext context, ref T0 c0, ref T1 c1, ref T2 c2);
}

internal struct ForEachChunk3<TJob, T0, T1, T2> : IChunkJob
    where TJob : struct, IForEach<T0, T1, T2>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        ref T0 c0 = ref chunk.ColumnStart<T0>();
        ref T1 c1 = ref chunk.ColumnStart<T1>();
        ref T2 c2 = ref chunk.ColumnStart<T2>();
        if (chunk.AllRowsMatch) AllRows(ref c0, ref c1, ref c2, chunk.RowCount);
        else MatchingRows(chunk, ref c0, ref c1, ref c2);
    }

    // Walks out of line on a copy of the job, with bumped refs: see ForEachChunk1.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AllRows(ref T0 c0, ref T1 c1, ref T2 c2, int count)
    {
        var job = Job;
        ref T0 end = ref Unsafe.Add(ref c0, count);
        for (; Unsafe.IsAddressLessThan(ref c0, ref end); c0 = ref Unsafe.Add(ref c0, 1), c1 = ref Unsafe.Add(ref c1, 1), c2 = ref Unsafe.Add(ref c2, 1))
            job.Execute(ref c0, ref c1, ref c2);
        Job = job;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MatchingRows(in ChunkView chunk, ref T0 c0, ref T1 c1, ref T2 c2)
    {
        var job = Job;
        int words = (chunk.RowCount + 63) >> 6;
        for (int word = 0; word < words; word++)
        {
            for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
            {
                int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                job.Execute(ref Unsafe.Add(ref c0, row), ref Unsafe.Add(ref c1, row), ref Unsafe.Add(ref c2, row));
            }
        }
        Job = job;
    }
}

internal struct EntityForEachChunk3<TJob, T0, T1, T2> : IChunkJob
    where TJob : struct, IForEachWithEntity<T0, T1, T2>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        ref Entity entity = ref chunk.EntityStart();
        ref T0 c0 = ref chunk.ColumnStart<T0>();
        ref T1 c1 = ref chunk.ColumnStart<T1>();
        ref T2 c2 = ref chunk.ColumnStart<T2>();
        if (chunk.AllRowsMatch) AllRows(ref entity, chunk.BaseIndex, chunk.ChunkIndex, ref c0, ref c1, ref c2, chunk.RowCount);
        else MatchingRows(chunk, ref entity, chunk.BaseIndex, chunk.ChunkIndex, ref c0, ref c1, ref c2);
    }

    // Walks out of line on a copy of the job, with bumped refs: see ForEachChunk1.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AllRows(ref Entity entity, int index, int chunkIndex, ref T0 c0, ref T1 c1, ref T2 c2, int count)
    {
        var job = Job;
        ref T0 end = ref Unsafe.Add(ref c0, count);
        for (; Unsafe.IsAddressLessThan(ref c0, ref end); entity = ref Unsafe.Add(ref entity, 1), c0 = ref Unsafe.Add(ref c0, 1), c1 = ref Unsafe.Add(ref c1, 1), c2 = ref Unsafe.Add(ref c2, 1))
            job.Execute(new EntityContext(entity, index++, chunkIndex), ref c0, ref c1, ref c2);
        Job = job;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MatchingRows(in ChunkView chunk, ref Entity entity, int index, int chunkIndex, ref T0 c0, ref T1 c1, ref T2 c2)
    {
        var job = Job;
        int words = (chunk.RowCount + 63) >> 6;
        for (int word = 0; word < words; word++)
        {
            for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
            {
                int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                job.Execute(new EntityContext(Unsafe.Add(ref entity, row), index++, chunkIndex), ref Unsafe.Add(ref c0, row), ref Unsafe.Add(ref c1, row), ref Unsafe.Add(ref c2, row));
            }
        }
        Job = job;
    }
}

/// <summary>Per-entity runs of a query, on the calling thread or in parallel over chunks.</summary>
public static class QueryForEachExtensions
{
    public static void ForEach<TJob, T0>(this Query query, ref TJob job)
        where TJob : struct, IForEach<T0>
        where T0 : unmanaged, IComponent
    {
        var chunkJob = new ForEachChunk1<TJob, T0> { Job = job };
        query.Run(ref chunkJob);
        job = chunkJob.Job;
    }

    public static CompletionHandle RunParallel<TJob, T0>(this Query query, in TJob job)
        where TJob : struct, IForEach<T0>
        where T0 : unmanaged, IComponent
        => query.RunParallel(new ForEachChunk1<TJob, T0> { Job = job });

    public static void ForEachEntity<TJob, T0>(this Query query, ref TJob job)
        where TJob : struct, IForEachWithEntity<T0>
        where T0 : unmanaged, IComponent
    {
        var chunkJob = new EntityForEachChunk1<TJob, T0> { Job = job };
        query.Run(ref chunkJob);
        job = chunkJob.Job;
    }

    public static CompletionHandle RunParallelEntity<TJob, T0>(this Query query, in TJob job)
        where TJob : struct, IForEachWithEntity<T0>
        where T0 : unmanaged, IComponent
        => query.RunParallel(new EntityForEachChunk1<TJob, T0> { Job = job });

    public static void ForEach<TJob, T0, T1>(this Query query, ref TJob job)
        where TJob : struct, IForEach<T0, T1>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
    {
        var chunkJob = new ForEachChunk2<TJob, T0, T1> { Job = job };
        query.Run(ref chunkJob);
        job = chunkJob.Job;
    }

    public static CompletionHandle RunParallel<TJob, T0, T1>(this Query query, in TJob job)
        where TJob : struct, IForEach<T0, T1>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
        => query.RunParallel(new ForEachChunk2<TJob, T0, T1> { Job = job });

    public static void ForEachEntity<TJob, T0, T1>(this Query query, ref TJob job)
        where TJob : struct, IForEachWithEntity<T0, T1>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
    {
        var chunkJob = new EntityForEachChunk2<TJob, T0, T1> { Job = job };
        query.Run(ref chunkJob);
        job = chunkJob.Job;
    }

    public static CompletionHandle RunParallelEntity<TJob, T0, T1>(this Query query, in TJob job)
        where TJob : struct, IForEachWithEntity<T0, T1>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
        => query.RunParallel(new EntityForEachChunk2<TJob, T0, T1> { Job = job });

    public static void ForEach<TJob, T0, T1, T2>(this Query query, ref TJob job)
        where TJob : struct, IForEach<T0, T1, T2>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
    {
        var chunkJob = new ForEachChunk3<TJob, T0, T1, T2> { Job = job };
        query.Run(ref chunkJob);
        job = chunkJob.Job;
    }

    public static CompletionHandle RunParallel<TJob, T0, T1, T2>(this Query query, in TJob job)
        where TJob : struct, IForEach<T0, T1, T2>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
        => query.RunParallel(new ForEachChunk3<TJob, T0, T1, T2> { Job = job });

    public static void ForEachEntity<TJob, T0, T1, T2>(this Query query, ref TJob job)
        where TJob : struct, IForEachWithEntity<T0, T1, T2>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
    {
        var chunkJob = new EntityForEachChunk3<TJob, T0, T1, T2> { Job = job };
        query.Run(ref chunkJob);
        job = chunkJob.Job;
    }

    public static CompletionHandle RunParallelEntity<TJob, T0, T1, T2>(this Query query, in TJob job)
        where TJob : struct, IForEachWithEntity<T0, T1, T2>
        where T0 : unmanaged, IComponent
        where T1 : unmanaged, IComponent
        where T2 : unmanaged, IComponent
        => query.RunParallel(new EntityForEachChunk3<TJob, T0, T1, T2> { Job = job });
}
