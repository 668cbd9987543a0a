using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>Runs a chunk job with one batch per prepared chunk of a query.</summary>
internal sealed class ChunkJobWork<TJob> : JobWork where TJob : struct, IChunkJob
{
    static readonly WorkPool<ChunkJobWork<TJob>> Pool = new();
    TJob _job;
    Query? _query;

    protected override string Name => typeof(TJob).Name;

    internal static CompletionHandle Schedule(Query query, in TJob job)
    {
        var work = Pool.Rent();
        work._job = job;
        work._query = query;
        if (query.ChunkCount > 0) Interlocked.Increment(ref query.World.RunningChunkJobs);
        return work.Start(query.ChunkCount);
    }

    protected override void Finished() => Interlocked.Decrement(ref _query!.World.RunningChunkJobs);

    protected override void RunBatch(int batch)
    {
        var job = _job;
        job.Execute(_query!.View(batch));
    }

    protected override void Recycle()
    {
        _job = default;
        _query = null;
        Pool.Return(this);
    }
}
