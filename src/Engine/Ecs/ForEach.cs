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

internal unsafe struct ForEachChunk1<TJob, T0> : IChunkJob
    where TJob : struct, IForEach<T0>
    where T0 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        var p0 = chunk.Column<T0>();
        if (chunk.AllRowsMatch)
        {
            int count = chunk.RowCount;
            for (int row = 0; row < count; row++) Job.Execute(ref p0[row]);
        }
        else
        {
            int words = (chunk.RowCount + 63) >> 6;
            for (int word = 0; word < words; word++)
            {
                for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
                {
                    int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    Job.Execute(ref p0[row]);
                }
            }
        }
    }
}

internal unsafe struct EntityForEachChunk1<TJob, T0> : IChunkJob
    where TJob : struct, IForEachWithEntity<T0>
    where T0 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        var p0 = chunk.Column<T0>();
        if (chunk.AllRowsMatch)
        {
            int count = chunk.RowCount;
            var entities = chunk.Entities;
            for (int row = 0; row < count; row++) Job.Execute(new EntityContext(entities[row], chunk.BaseIndex + row, chunk.ChunkIndex), ref p0[row]);
        }
        else
        {
            var entities = chunk.Entities;
            int index = chunk.BaseIndex;
            int words = (chunk.RowCount + 63) >> 6;
            for (int word = 0; word < words; word++)
            {
                for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
                {
                    int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    Job.Execute(new EntityContext(entities[row], index++, chunk.ChunkIndex), ref p0[row]);
                }
            }
        }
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

internal unsafe struct ForEachChunk2<TJob, T0, T1> : IChunkJob
    where TJob : struct, IForEach<T0, T1>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        var p0 = chunk.Column<T0>();
        var p1 = chunk.Column<T1>();
        if (chunk.AllRowsMatch)
        {
            int count = chunk.RowCount;
            for (int row = 0; row < count; row++) Job.Execute(ref p0[row], ref p1[row]);
        }
        else
        {
            int words = (chunk.RowCount + 63) >> 6;
            for (int word = 0; word < words; word++)
            {
                for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
                {
                    int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    Job.Execute(ref p0[row], ref p1[row]);
                }
            }
        }
    }
}

internal unsafe struct EntityForEachChunk2<TJob, T0, T1> : IChunkJob
    where TJob : struct, IForEachWithEntity<T0, T1>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        var p0 = chunk.Column<T0>();
        var p1 = chunk.Column<T1>();
        if (chunk.AllRowsMatch)
        {
            int count = chunk.RowCount;
            var entities = chunk.Entities;
            for (int row = 0; row < count; row++) Job.Execute(new EntityContext(entities[row], chunk.BaseIndex + row, chunk.ChunkIndex), ref p0[row], ref p1[row]);
        }
        else
        {
            var entities = chunk.Entities;
            int index = chunk.BaseIndex;
            int words = (chunk.RowCount + 63) >> 6;
            for (int word = 0; word < words; word++)
            {
                for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
                {
                    int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    Job.Execute(new EntityContext(entities[row], index++, chunk.ChunkIndex), ref p0[row], ref p1[row]);
                }
            }
        }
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

internal unsafe struct ForEachChunk3<TJob, T0, T1, T2> : IChunkJob
    where TJob : struct, IForEach<T0, T1, T2>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        var p0 = chunk.Column<T0>();
        var p1 = chunk.Column<T1>();
        var p2 = chunk.Column<T2>();
        if (chunk.AllRowsMatch)
        {
            int count = chunk.RowCount;
            for (int row = 0; row < count; row++) Job.Execute(ref p0[row], ref p1[row], ref p2[row]);
        }
        else
        {
            int words = (chunk.RowCount + 63) >> 6;
            for (int word = 0; word < words; word++)
            {
                for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
                {
                    int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    Job.Execute(ref p0[row], ref p1[row], ref p2[row]);
                }
            }
        }
    }
}

internal unsafe struct EntityForEachChunk3<TJob, T0, T1, T2> : IChunkJob
    where TJob : struct, IForEachWithEntity<T0, T1, T2>
    where T0 : unmanaged, IComponent
    where T1 : unmanaged, IComponent
    where T2 : unmanaged, IComponent
{
    public TJob Job;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Execute(in ChunkView chunk)
    {
        var p0 = chunk.Column<T0>();
        var p1 = chunk.Column<T1>();
        var p2 = chunk.Column<T2>();
        if (chunk.AllRowsMatch)
        {
            int count = chunk.RowCount;
            var entities = chunk.Entities;
            for (int row = 0; row < count; row++) Job.Execute(new EntityContext(entities[row], chunk.BaseIndex + row, chunk.ChunkIndex), ref p0[row], ref p1[row], ref p2[row]);
        }
        else
        {
            var entities = chunk.Entities;
            int index = chunk.BaseIndex;
            int words = (chunk.RowCount + 63) >> 6;
            for (int word = 0; word < words; word++)
            {
                for (ulong bits = chunk.RowMask(word); bits != 0; bits &= bits - 1)
                {
                    int row = (word << 6) + BitOperations.TrailingZeroCount(bits);
                    Job.Execute(new EntityContext(entities[row], index++, chunk.ChunkIndex), ref p0[row], ref p1[row], ref p2[row]);
                }
            }
        }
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
