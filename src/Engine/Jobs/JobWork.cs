using TileLegion.Engine.Core;

namespace TileLegion.Engine.Jobs;

/// <summary>
/// A job cut into batches that thread-pool workers (and the completing thread) claim one at a time.
/// Instances are pooled per job type, so scheduling allocates nothing once warm.
/// </summary>
internal abstract class JobWork : IThreadPoolWorkItem
{
    readonly ManualResetEventSlim _finished = new(false);
    int _nextBatch;
    int _batchCount;
    int _pendingBatches;
    int _references;
    volatile bool _done;
    Exception? _error;
    int _generation;

    /// <summary>Name used when a batch throws.</summary>
    protected abstract string Name { get; }

    protected abstract void RunBatch(int batch);

    /// <summary>Drops job data and returns the instance to its pool.</summary>
    protected abstract void Recycle();

    internal static int WorkerCount => Environment.ProcessorCount;

    protected JobHandle Start(int batchCount)
    {
        int workers = Math.Min(batchCount, WorkerCount);
        // One reference per queued worker plus one for the handle; whoever drops the last one recycles.
        Reset(batchCount, workers + 1);
        if (_done) _finished.Set(); else _finished.Reset();
        var handle = new JobHandle(this, _generation);
        for (int i = 0; i < workers; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return handle;
    }

    /// <summary>Runs every batch on the calling thread; used by the single-threaded paths.</summary>
    protected bool RunInline(int batchCount)
    {
        Reset(batchCount, references: 1);
        RunBatches();
        bool ok = _error == null;
        _generation++;
        Release();
        return ok;
    }

    void Reset(int batchCount, int references)
    {
        _nextBatch = 0;
        _batchCount = batchCount;
        _pendingBatches = batchCount;
        _error = null;
        _done = batchCount == 0;
        _references = references;
    }

    public void Execute()
    {
        RunBatches();
        Release();
    }

    void RunBatches()
    {
        while (true)
        {
            int batch = Interlocked.Increment(ref _nextBatch) - 1;
            if (batch >= _batchCount) return;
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
        RunBatches();
        _finished.Wait();
        bool ok = _error == null;
        _generation++;
        Release();
        return ok;
    }

    void Release()
    {
        if (Interlocked.Decrement(ref _references) == 0) Recycle();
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
