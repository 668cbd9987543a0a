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
    /// <param name="dependsOn">A job that must have finished before the first batch starts; the call does not wait
    /// for it. Only the thread that scheduled both may complete them.</param>
    /// <param name="maxWorkers">Most threads that run batches at once, a thread completing the job included;
    /// 0 leaves it to <see cref="JobScheduler.WorkerCount"/>.</param>
    public static CompletionHandle Start<TJob>(in TJob job, int count, int batchSize, CompletionHandle dependsOn = default,
        int maxWorkers = 0) where TJob : struct, IParallelForJob
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(maxWorkers);
        return ParallelForWork<TJob>.Schedule(job, count, batchSize, dependsOn, maxWorkers);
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

    /// <param name="lingers">False for the last job of a step: its workers park as soon as they run out of work.</param>
    internal static CompletionHandle Schedule(in TJob job, int count, int batchSize, CompletionHandle dependsOn, int maxWorkers,
        bool lingers = true)
    {
        // Very long ranges get bigger batches rather than more batches than one run can count.
        batchSize = Math.Max(batchSize, (int)((count + (long)MaxBatches - 1) / MaxBatches));
        var work = Pool.Rent();
        work._job = job;
        work._count = count;
        work._batchSize = batchSize;
        return work.Start((int)(((long)count + batchSize - 1) / batchSize), maxWorkers, dependsOn, lingers: lingers);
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
