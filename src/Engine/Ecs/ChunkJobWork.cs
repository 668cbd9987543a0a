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
/// Batches are also sized for the work: each job type keeps the time its rows took in its recent runs, and a run
/// gets about one batch per <see cref="BatchSeconds"/> of expected work, so a short walk wakes one or two workers
/// instead of every one (a wake-up costs more than such a walk gains from it, most of all on a busy machine).
/// </remarks>
internal sealed class ChunkJobWork<TJob> : JobWork where TJob : struct, IChunkJob
{
    const int BatchesPerWorker = 8;
    /// <summary>
    /// Work worth one batch: longer than a claim and a wake-up, short enough to spread a walk of a millisecond. A walk
    /// shorter than this runs on the thread that starts it: a worker woken for it arrives about as late as the walk
    /// takes, and half as long woke workers for walks the starting thread had nearly finished alone.
    /// </summary>
    const double BatchSeconds = 50e-6;
    static readonly double BatchTicks = BatchSeconds * System.Diagnostics.Stopwatch.Frequency;
    static readonly WorkPool<ChunkJobWork<TJob>> Pool = new();
    // Stopwatch ticks per row of this job type over its recent runs; negative until a run has been timed.
    static double _ticksPerRow = -1;
    TJob _job;
    Query? _query;
    int _batches;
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
        bool timed = Volatile.Read(ref _ticksPerRow) >= 0;
        work._batches = Batches(query.ChunkCount, work._rows);
        if (work._batches > 0) Interlocked.Increment(ref query.World.RunningChunkJobs);
        // A walk its earlier runs say is worth one batch costs less here and now than the wake-up of a worker and the
        // hand-over back. A job type not yet timed may take any time: its first run goes to the workers.
        if (!timed) return work.Start(work._batches);
        return work._batches == 1 ? work.RunHere(1) : work.Start(work._batches, ownerHelps: true);
    }

    // The batches are sized to about BatchSeconds each: the owner spins for the last ones rather than sleep.
    protected override long FinishSpinTicks => (long)(2 * BatchTicks);

    /// <summary>Batches for a run over <paramref name="rows"/> rows in <paramref name="chunks"/> chunks.</summary>
    static int Batches(int chunks, int rows)
    {
        int most = Math.Min(chunks, JobScheduler.WorkerCount * BatchesPerWorker);
        double perRow = Volatile.Read(ref _ticksPerRow);
        if (perRow < 0 || most <= 1) return most;
        return (int)Math.Clamp(Math.Ceiling(rows * perRow / BatchTicks), 1, most);
    }

    // a run without batches ends at once without ever having been counted
    protected override void Finished()
    {
        if (_batches == 0) return;
        Interlocked.Decrement(ref _query!.World.RunningChunkJobs);
        if (_rows == 0) return;
        // half the last run, half the runs before: a walk whose rows get dearer or cheaper is followed within a few runs
        double perRow = (double)Interlocked.Read(ref _ticks) / _rows, old = Volatile.Read(ref _ticksPerRow);
        Volatile.Write(ref _ticksPerRow, old < 0 ? perRow : 0.5 * (old + perRow));
    }

    protected override void RunBatch(int batch)
    {
        var query = _query!;
        int chunks = query.ChunkCount;
        int end = (int)((long)(batch + 1) * chunks / _batches);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = (int)((long)batch * chunks / _batches); i < end; i++)
        {
            var job = _job;
            job.Execute(query.View(i));
        }
        Interlocked.Add(ref _ticks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
    }

    protected override void Recycle()
    {
        _job = default;
        _query = null;
        Pool.Return(this);
    }
}
