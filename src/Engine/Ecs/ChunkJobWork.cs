using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Runs a chunk job over a query's prepared chunks on worker threads. Each chunk still gets its own copy of the job.
/// </summary>
/// <remarks>
/// The chunks are cut into one segment per thread that may help (the workers and the thread that completes the
/// job), and each thread starts on its own segment, the same one every run: a walk that follows another over the
/// same rows finds them in the cache of the core that wrote them last. Handing chunks out from one shared counter
/// instead made every line of a walk of 100,000 rows move from one core to another, and eight threads took as long
/// as one. A thread that has finished its segment takes claims from the others'. A run has one batch per segment;
/// the first batch a thread claims drains its own segment and then the others', so later batches find little or
/// nothing left and only see the run through.
/// Workers are woken only for work that is worth it: each job type keeps the time its rows took in its recent runs,
/// and a run expected to take less than <see cref="WakeSeconds"/> is left to the thread that completes it and to
/// workers still awake from the jobs before it, since a wake-up costs more than such a walk gains from it.
/// </remarks>
internal sealed class ChunkJobWork<TJob> : JobWork where TJob : struct, IChunkJob
{
    /// <summary>Claims a segment is cut into, so that threads done early can take over part of a slower one's.</summary>
    const int ClaimsPerSegment = 4;
    /// <summary>Expected work below which no parked worker is woken: about what a wake-up takes.</summary>
    const double WakeSeconds = 25e-6;
    static readonly double WakeTicks = WakeSeconds * System.Diagnostics.Stopwatch.Frequency;
    /// <summary>Least work worth another thread's joining: more than the claims and the cache misses it brings.</summary>
    const double HelperSeconds = 5e-6;
    static readonly double HelperTicks = HelperSeconds * System.Diagnostics.Stopwatch.Frequency;
    static readonly WorkPool<ChunkJobWork<TJob>> Pool = new();
    // Stopwatch ticks per row of this job type over its recent runs; negative until a run has been timed.
    static double _ticksPerRow = -1;
    TJob _job;
    Query? _query;
    int _chunksPerClaim;
    // room from the start for the most segments a run can have (a worker count raised past the processor count grows it)
    readonly SegmentedClaims _claims = new(Math.Max(JobScheduler.WorkerCount, Environment.ProcessorCount) + 1);
    int _rows;
    long _ticks;

    protected override string Name => typeof(TJob).Name;

    internal static CompletionHandle Schedule(Query query, in TJob job)
    {
        var work = Pool.Rent();
        work._job = job;
        work._query = query;
        work._rows = query.PreparedCount;
        work._ticks = 0;
        int chunks = query.ChunkCount;
        int segments = Math.Min(chunks, JobScheduler.WorkerCount + 1);
        work._chunksPerClaim = Math.Max(1, chunks / Math.Max(1, segments * ClaimsPerSegment));
        work._claims.Reset(chunks, segments);
        if (segments > 0) Interlocked.Increment(ref query.World.RunningChunkJobs);
        double expected = ExpectedTicks(work._rows);
        return work.Start(segments, maxWorkers: Helpers(segments, expected), wake: expected >= 0 && expected < WakeTicks ? 0 : segments);
    }

    /// <summary>Stopwatch ticks the run is expected to take on one thread; -1 while the job type has not been timed.</summary>
    static double ExpectedTicks(int rows)
    {
        double perRow = Volatile.Read(ref _ticksPerRow);
        return perRow < 0 ? -1 : rows * perRow;
    }

    /// <summary>Threads the run may have at once: each gets at least <see cref="HelperSeconds"/> of work.</summary>
    static int Helpers(int segments, double expected)
        => expected < 0 ? segments : (int)Math.Clamp(expected / HelperTicks, 1, Math.Max(1, segments));

    // a run without segments ends at once without ever having been counted
    protected override void Finished()
    {
        if (_claims.Segments == 0) return;
        Interlocked.Decrement(ref _query!.World.RunningChunkJobs);
        if (_rows == 0) return;
        // half the last run, half the runs before: a walk whose rows get dearer or cheaper is followed within a few runs
        double perRow = (double)Interlocked.Read(ref _ticks) / _rows, old = Volatile.Read(ref _ticksPerRow);
        Volatile.Write(ref _ticksPerRow, old < 0 ? perRow : 0.5 * (old + perRow));
    }

    protected override void RunBatch(int batch)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int segments = _claims.Segments;
        // workers start on the segment after the completing thread's, the same one every run
        int home = (JobDispatcher.CurrentWorker + 1) % segments;
        for (int i = 0; i < segments; i++) Drain((home + i) % segments);
        Interlocked.Add(ref _ticks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    void Drain(int segment)
    {
        var query = _query!;
        while (_claims.TryClaim(segment, _chunksPerClaim, out int first, out int last))
            for (int i = first; i < last; i++)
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
