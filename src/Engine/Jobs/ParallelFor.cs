namespace TileLegion.Engine.Jobs;

/// <summary>Work done once per index of a range; each batch runs on its own copy of the struct.</summary>
public interface IParallelForJob
{
    void Execute(int index);
}

/// <summary>Runs index-range jobs on the .NET thread pool.</summary>
public static class ParallelFor
{
    /// <summary>Runs <paramref name="job"/> for 0..count-1 in batches of <paramref name="batchSize"/> on worker threads.</summary>
    public static CompletionHandle Start<TJob>(in TJob job, int count, int batchSize) where TJob : struct, IParallelForJob
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        return ParallelForWork<TJob>.Schedule(job, count, batchSize);
    }

    /// <summary>Runs the job for 0..count-1 on the calling thread; false when it threw (logged).</summary>
    public static bool Run<TJob>(in TJob job, int count) where TJob : struct, IParallelForJob
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return ParallelForWork<TJob>.Run(job, count);
    }
}

internal sealed class ParallelForWork<TJob> : JobWork where TJob : struct, IParallelForJob
{
    static readonly WorkPool<ParallelForWork<TJob>> Pool = new();
    TJob _job;
    int _count;
    int _batchSize;

    protected override string Name => typeof(TJob).Name;

    internal static CompletionHandle Schedule(in TJob job, int count, int batchSize)
    {
        // Very long ranges get bigger batches rather than more batches than one run can count.
        batchSize = Math.Max(batchSize, (int)((count + (long)MaxBatches - 1) / MaxBatches));
        var work = Pool.Rent();
        work._job = job;
        work._count = count;
        work._batchSize = batchSize;
        return work.Start((int)(((long)count + batchSize - 1) / batchSize));
    }

    internal static bool Run(in TJob job, int count)
    {
        var work = Pool.Rent();
        work._job = job;
        work._count = count;
        work._batchSize = Math.Max(count, 1);
        return work.RunInline(count == 0 ? 0 : 1);
    }

    protected override void RunBatch(int batch)
    {
        var job = _job;
        int start = batch * _batchSize;
        int end = Math.Min(start + _batchSize, _count);
        for (int i = start; i < end; i++) job.Execute(i);
    }

    protected override void Recycle()
    {
        _job = default;
        Pool.Return(this);
    }
}
