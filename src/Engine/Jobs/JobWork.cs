using TileLegion.Engine.Core;

namespace TileLegion.Engine.Jobs;

/// <summary>
/// A job cut into batches that thread-pool workers (and the completing thread) claim one at a time.
/// Instances are pooled per job type, so scheduling allocates nothing once warm.
/// </summary>
/// <remarks>
/// The batch claim packs the run's generation, its batch count and the next batch into one word, so a worker that
/// the pool starts late can only claim batches of the run that is current: after its own run it finds nothing left,
/// and if the instance has been reused it helps the new run. That lets an instance go back to its pool as soon as
/// its run is complete, without waiting for queued workers to drain.
/// </remarks>
internal abstract class JobWork : IThreadPoolWorkItem
{
    int _slot = -1;
    const int IndexBits = 22;
    const long IndexMask = (1L << IndexBits) - 1;
    const int GenerationShift = 2 * IndexBits;
    const int GenerationMask = (1 << (64 - GenerationShift)) - 1;

    /// <summary>Most batches one run can have.</summary>
    public const int MaxBatches = (int)IndexMask;

    readonly ManualResetEventSlim _finished = new(false);
    long _claim;
    int _pendingBatches;
    volatile bool _done;
    Exception? _error;
    int _generation;

    /// <summary>Name used when a batch throws.</summary>
    protected abstract string Name { get; }

    protected abstract void RunBatch(int batch);

    /// <summary>Drops job data and returns the instance to its pool.</summary>
    protected abstract void Recycle();

    /// <summary>Called on the thread that ran the last batch, before the run counts as complete.</summary>
    protected virtual void Finished() { }

    internal static int WorkerCount => Environment.ProcessorCount;

    /// <summary>Publishes a run; the job data must be in place before this is called.</summary>
    void Begin(int batchCount)
    {
        if ((uint)batchCount > MaxBatches) throw new ArgumentOutOfRangeException(nameof(batchCount));
        _pendingBatches = batchCount;
        _error = null;
        _done = batchCount == 0;
        if (_done) _finished.Set(); else _finished.Reset();
        _generation = (_generation + 1) & GenerationMask;
        Volatile.Write(ref _claim, ((long)_generation << GenerationShift) | ((long)batchCount << IndexBits));
    }

    protected CompletionHandle Start(int batchCount)
    {
        Begin(batchCount);
        var handle = new CompletionHandle(this, _generation);
        if (batchCount == 0) return handle;
        int workers = Math.Min(batchCount, WorkerCount);
        if (JobDispatcher.Register(this, out _slot)) JobDispatcher.RequestWorkers(workers);
        else for (int i = 0; i < workers; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return handle;
    }

    /// <summary>Runs every batch on the calling thread; used by the single-threaded paths.</summary>
    protected bool RunInline(int batchCount)
    {
        Begin(batchCount);
        return Complete(_generation);
    }

    public void Execute() => Help();

    /// <summary>True while the current run has batches nobody has claimed yet.</summary>
    internal bool HasUnclaimedBatches
    {
        get
        {
            long claim = Volatile.Read(ref _claim);
            return (claim & IndexMask) < ((claim >> IndexBits) & IndexMask);
        }
    }

    /// <summary>Runs unclaimed batches of the current run; true when it ran at least one.</summary>
    internal bool Help()
    {
        bool ran = false;
        while (true)
        {
            long claim = Volatile.Read(ref _claim);
            int batch = (int)(claim & IndexMask);
            if (batch >= (int)((claim >> IndexBits) & IndexMask)) return ran;
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim) continue;
            ran = true;
            try { RunBatch(batch); }
            catch (Exception e)
            {
                // The first failure is logged; the same fault in every other batch would only flood the log.
                if (Interlocked.CompareExchange(ref _error, e, null) == null) Log.Exception(e, $"Job {Name}, batch {batch}");
            }
            finally
            {
                if (Interlocked.Decrement(ref _pendingBatches) == 0)
                {
                    JobDispatcher.Unregister(this, _slot);
                    Finished();
                    _done = true;
                    _finished.Set();
                }
            }
        }
    }

    internal bool IsCompleted(int generation) => generation != _generation || _done;

    internal bool Complete(int generation)
    {
        if (generation != _generation) return true;
        Help();
        _finished.Wait();
        bool ok = _error == null;
        _error = null;
        // Copies of the handle now see a different generation and count as complete.
        _generation = (_generation + 1) & GenerationMask;
        Recycle();
        return ok;
    }
}

/// <summary>A lock-guarded free list; a stack keeps its array, so renting and returning allocate nothing once warm.</summary>
internal sealed class WorkPool<T> where T : class, new()
{
    readonly Stack<T> _free = new();

    public T Rent()
    {
        lock (_free) return _free.Count > 0 ? _free.Pop() : new T();
    }

    public void Return(T item)
    {
        lock (_free) _free.Push(item);
    }
}
