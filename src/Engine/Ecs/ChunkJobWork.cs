using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Runs a chunk job over a query's prepared chunks on worker threads, a run of consecutive chunks per batch. Each
/// chunk still gets its own copy of the job.
/// </summary>
/// <remarks>
/// One batch per chunk made a walk of a million rows a thousand claims on one shared word, each far shorter than
/// the time a worker needs to wake; some batches per worker keep every worker busy with fewer claims, and still
/// leave batches for the workers that finish early. A query of a few chunks keeps one chunk per batch.
/// </remarks>
internal sealed class ChunkJobWork<TJob> : JobWork where TJob : struct, IChunkJob
{
    const int BatchesPerWorker = 8;
    static readonly WorkPool<ChunkJobWork<TJob>> Pool = new();
    TJob _job;
    Query? _query;
    int _batches;

    protected override string Name => typeof(TJob).Name;

    internal static CompletionHandle Schedule(Query query, in TJob job)
    {
        var work = Pool.Rent();
        work._job = job;
        work._query = query;
        work._batches = Math.Min(query.ChunkCount, JobScheduler.WorkerCount * BatchesPerWorker);
        if (work._batches > 0) Interlocked.Increment(ref query.World.RunningChunkJobs);
        return work.Start(work._batches);
    }

    // a run without batches ends at once without ever having been counted
    protected override void Finished()
    {
        if (_batches > 0) Interlocked.Decrement(ref _query!.World.RunningChunkJobs);
    }

    protected override void RunBatch(int batch)
    {
        var query = _query!;
        int chunks = query.ChunkCount;
        int end = (int)((long)(batch + 1) * chunks / _batches);
        for (int i = (int)((long)batch * chunks / _batches); i < end; i++)
        {
            var job = _job;
            job.Execute(query.View(i));
        }
    }

    protected override void Recycle()
    {
        _job = default;
        _query = null;
        Pool.Return(this);
    }
}
