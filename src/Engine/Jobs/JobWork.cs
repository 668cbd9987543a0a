using TileLegion.Engine.Core;

namespace TileLegion.Engine.Jobs;

/// <summary>
/// A job cut into batches that the engine's workers (and the completing thread) claim one at a time.
/// Instances are pooled per job type, so scheduling allocates nothing once warm.
/// </summary>
/// <remarks>
/// The batch claim packs the run's generation, its batch count and the next batch into one word, so a worker that
/// comes late can only claim batches of the run that is current: after its own run it finds nothing left,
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

    /// <summary>Stands in a finished run's dependant list, so that a job scheduled after it starts at once.</summary>
    static readonly JobWork Closed = new ClosedList();

    // Whoever completes a job waits mostly for the last few batches, so it looks for the end for a while (see
    // FinishWaitSeconds) before it blocks on this.
    readonly Signal _finished = new(spinCount: 1);

    /// <summary>
    /// How long the completing thread watches for the run's end before it blocks: a blocked thread is woken 60 to
    /// 90 us after the signal on a virtual machine, far longer than the last batches of a walk usually take.
    /// </summary>
    const double FinishWaitSeconds = 200e-6;
    static readonly long FinishWaitTicks = (long)(FinishWaitSeconds * System.Diagnostics.Stopwatch.Frequency);
    long _claim;
    int _pendingBatches;
    int _batchCount;
    int _maxHelpers;
    int _wake;
    int _helpers;
    bool _lingers;
    volatile bool _done;
    Exception? _error;
    int _generation;

    // Jobs waiting for this run: a lock-free stack through their _nextDependant links, Closed once the run is over.
    JobWork? _dependants;
    JobWork? _nextDependant;
    // The run this one waits for, so that completing this one can help that one first.
    JobWork? _dependency;
    int _dependencyGeneration;

    /// <summary>Name used when a batch throws.</summary>
    protected abstract string Name { get; }

    protected abstract void RunBatch(int batch);

    /// <summary>Drops job data and returns the instance to its pool.</summary>
    protected abstract void Recycle();

    /// <summary>Called on the thread that ran the last batch, before the run counts as complete.</summary>
    protected virtual void Finished() { }

    /// <summary>Sets up a run whose batches nobody can claim yet; the job data must be in place before this is called.</summary>
    void Begin(int batchCount, int maxWorkers)
    {
        if ((uint)batchCount > MaxBatches) throw new ArgumentOutOfRangeException(nameof(batchCount));
        _pendingBatches = batchCount;
        _batchCount = batchCount;
        _maxHelpers = maxWorkers > 0 ? maxWorkers : int.MaxValue;
        _error = null;
        _done = false;
        _finished.Reset();
        _dependants = null;
        _dependency = null;
        _generation = (_generation + 1) & GenerationMask;
        Volatile.Write(ref _claim, (long)_generation << GenerationShift);
    }

    /// <summary>
    /// Lets the run's batches be claimed. A full fence: the opening thread reads next how many workers are awake,
    /// and a worker about to park reads this word after counting itself out; with a plain write both could read the
    /// old value, and the run would wait for a worker that nobody wakes.
    /// </summary>
    void Open() => Interlocked.Exchange(ref _claim, ((long)_generation << GenerationShift) | ((long)_batchCount << IndexBits));

    /// <param name="batchCount">Batches of the run.</param>
    /// <param name="maxWorkers">Most threads that run its batches at once, the completing thread included; 0 for no cap
    /// but <see cref="JobScheduler.WorkerCount"/>.</param>
    /// <param name="dependsOn">A run that must be complete before any batch of this one starts.</param>
    /// <param name="wake">Parked workers to wake for the run; -1 for as many as its batches and cap allow. Workers
    /// that are awake join any run with batches left, whatever this says.</param>
    /// <param name="lingers">False when no other job is expected soon after this one: workers that ran out of its
    /// batches park at once instead of looking for more work for a while.</param>
    protected CompletionHandle Start(int batchCount, int maxWorkers = 0, CompletionHandle dependsOn = default, int wake = -1,
        bool lingers = true)
    {
        Begin(batchCount, maxWorkers);
        _wake = wake;
        _lingers = lingers;
        var handle = new CompletionHandle(this, _generation);
        if (dependsOn.Work is { } dependency && dependency.TryAddDependant(dependsOn.Generation, this))
        {
            _dependency = dependency;
            _dependencyGeneration = dependsOn.Generation;
        }
        else
        {
            Release();
        }
        return handle;
    }

    /// <summary>Opens the run and calls workers for it; runs on whichever thread finished the last dependency.</summary>
    void Release()
    {
        if (_batchCount == 0)
        {
            Finish();
            return;
        }
        // Registered before it opens: a worker that finds it early sees nothing to claim, while one that ran the
        // last batch before the registration would unregister a slot not yet taken and leave the job in it.
        bool registered = JobDispatcher.Register(this, out _slot);
        Open();
        int workers = Math.Min(_batchCount, Math.Min(_maxHelpers, JobScheduler.WorkerCount));
        if (_wake >= 0) workers = Math.Min(workers, _wake);
        if (registered) JobDispatcher.RequestWorkers(workers);
        else for (int i = 0; i < workers; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Queues <paramref name="dependant"/> to start when run <paramref name="generation"/> finishes; false when
    /// that run is already over, so the dependant may start now. Only the thread that owns both jobs calls it.
    /// </summary>
    bool TryAddDependant(int generation, JobWork dependant)
    {
        // A run that is no longer current was complete before it was retired.
        if (generation != _generation) return false;
        while (true)
        {
            var head = Volatile.Read(ref _dependants);
            if (head == Closed) return false;
            dependant._nextDependant = head;
            if (Interlocked.CompareExchange(ref _dependants, dependant, head) == head) return true;
        }
    }

    /// <summary>Runs every batch on the calling thread; used by the single-threaded paths.</summary>
    protected bool RunInline(int batchCount)
    {
        Begin(batchCount, 1);
        if (batchCount == 0) Finish();
        else Open();
        return Complete(_generation);
    }

    public void Execute() => Help();

    /// <summary>True while the current run has batches nobody has claimed yet and room for another helper.</summary>
    internal bool WantsHelp
    {
        get
        {
            long claim = Volatile.Read(ref _claim);
            return (claim & IndexMask) < ((claim >> IndexBits) & IndexMask) && Volatile.Read(ref _helpers) < _maxHelpers;
        }
    }

    /// <summary>
    /// Whether workers that ran out of this job's batches should look for more work before they park. Read after the
    /// run may have ended; a stale answer only changes how soon a worker parks.
    /// </summary>
    internal bool Lingers => _lingers;

    /// <summary>Runs unclaimed batches of the current run; true when it ran at least one.</summary>
    internal bool Help()
    {
        // Threads over the cap leave at once rather than wait, so they can help other jobs or sleep.
        while (true)
        {
            int helpers = Volatile.Read(ref _helpers);
            if (helpers >= _maxHelpers) return false;
            if (Interlocked.CompareExchange(ref _helpers, helpers + 1, helpers) == helpers) break;
        }
        try
        {
            return RunBatches();
        }
        finally
        {
            Interlocked.Decrement(ref _helpers);
        }
    }

    bool RunBatches()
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
                if (Interlocked.Decrement(ref _pendingBatches) == 0) Finish();
            }
        }
    }

    /// <summary>Ends the run on the thread that ran its last batch.</summary>
    void Finish()
    {
        JobDispatcher.Unregister(this, _slot);
        _slot = -1;
        Finished();
        // Dependants open before the run counts as complete, so a thread that waited for it finds their batches.
        var dependant = Interlocked.Exchange(ref _dependants, Closed);
        while (dependant != null)
        {
            var next = dependant._nextDependant;
            dependant._nextDependant = null;
            dependant.Release();
            dependant = next;
        }
        _done = true;
        // The owner retires and reuses the instance only once this is set (completing always waits for it, however
        // early it saw _done), so nothing after it may touch the instance's fields.
        _finished.Set();
    }

    internal bool IsCompleted(int generation) => generation != _generation || _done;

    /// <summary>Helps run <paramref name="generation"/> and the runs it waits for, and returns once it has finished.</summary>
    void HelpUntilFinished(int generation)
    {
        if (generation != _generation) return;
        _dependency?.HelpUntilFinished(_dependencyGeneration);
        Help();
        var spinner = new SpinWait();
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + FinishWaitTicks;
        while (!_done && System.Diagnostics.Stopwatch.GetTimestamp() < until) spinner.SpinOnce(sleep1Threshold: -1);
        _finished.Wait();
    }

    internal bool Complete(int generation)
    {
        if (generation != _generation) return true;
        HelpUntilFinished(generation);
        bool ok = _error == null;
        _error = null;
        _dependency = null;
        // Copies of the handle now see a different generation and count as complete.
        _generation = (_generation + 1) & GenerationMask;
        Recycle();
        return ok;
    }

    sealed class ClosedList : JobWork
    {
        protected override string Name => nameof(ClosedList);
        protected override void RunBatch(int batch) { }
        protected override void Recycle() { }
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
