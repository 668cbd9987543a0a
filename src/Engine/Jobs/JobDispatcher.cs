namespace TileLegion.Engine.Jobs;

/// <summary>
/// Feeds the engine's worker threads to running jobs. Workers are not tied to one job: each one helps every active
/// job until none has batches left, then parks on its own signal. The thread that opens a job wakes the parked
/// workers it asks for itself, all at once: through the thread pool's queue they started one after another, tens
/// of microseconds apart, and having woken workers wake the next ones cost more CPU on a busy machine than it saved.
/// </summary>
internal static class JobDispatcher
{
    const int Slots = 64;
    static readonly JobWork?[] Active = new JobWork?[Slots];
    static readonly object GrowLock = new();
    static volatile Worker[] _workers = [];
    static int _running;

    /// <summary>Makes the job visible to workers; false when every slot is taken (the caller queues it directly).</summary>
    public static bool Register(JobWork work, out int slot)
    {
        for (slot = 0; slot < Slots; slot++)
            if (Volatile.Read(ref Active[slot]) == null && Interlocked.CompareExchange(ref Active[slot], work, null) == null)
                return true;
        slot = -1;
        return false;
    }

    public static void Unregister(JobWork work, int slot)
    {
        if (slot >= 0) Interlocked.CompareExchange(ref Active[slot], null, work);
    }

    /// <summary>Wakes parked workers until <paramref name="wanted"/> are awake.</summary>
    public static void RequestWorkers(int wanted)
    {
        if (_workers.Length < wanted) AddWorkers(wanted);
        var workers = _workers;
        int usable = Math.Min(workers.Length, JobScheduler.WorkerCount);
        for (int i = 0; i < usable && Volatile.Read(ref _running) < wanted; i++) workers[i].TryWake();
    }

    /// <summary>Wakes one parked worker within the worker count, if there is one.</summary>
    static void WakeOne()
    {
        var workers = _workers;
        int usable = Math.Min(workers.Length, JobScheduler.WorkerCount);
        for (int i = 0; i < usable; i++)
            if (workers[i].TryWake()) return;
    }

    static void AddWorkers(int count)
    {
        lock (GrowLock)
        {
            var old = _workers;
            if (old.Length >= count) return;
            var grown = new Worker[count];
            old.CopyTo(grown, 0);
            for (int i = old.Length; i < count; i++)
            {
                // A new worker starts awake and looks for work before it first parks.
                Interlocked.Increment(ref _running);
                grown[i] = new Worker(i);
            }
            _workers = grown;
            for (int i = old.Length; i < count; i++)
                new Thread(grown[i].Run) { IsBackground = true, Name = $"Job worker {i}" }.Start();
        }
    }

    static bool HelpAll()
    {
        bool helped = false;
        for (int i = 0; i < Slots; i++)
            if (Volatile.Read(ref Active[i]) is { } work && work.Help()) helped = true;
        return helped;
    }

    static bool AnyWaiting()
    {
        for (int i = 0; i < Slots; i++)
            if (Volatile.Read(ref Active[i]) is { } work && work.WantsHelp) return true;
        return false;
    }

    sealed class Worker(int index)
    {
        const int Awake = 0, Parked = 1;
        const int LingerSpins = 40;
        int _state = Awake;
        // A parked worker spins only briefly (no yielding) before it sleeps: jobs that follow each other closely
        // find it awake, and a worker with nothing to do burns next to nothing.
        readonly ManualResetEventSlim _wake = new(false, spinCount: 10);

        /// <summary>Wakes the worker if it is parked; false when it was awake already.</summary>
        public bool TryWake()
        {
            if (Interlocked.CompareExchange(ref _state, Awake, Parked) != Parked) return false;
            Interlocked.Increment(ref _running);
            _wake.Set();
            return true;
        }

        /// <summary>
        /// Looks for new work a few more times, giving the processor away in between, before the worker sleeps.
        /// Jobs often come close together, and waking a sleeping thread costs far more CPU than these looks: on a
        /// busy machine sleeping at once doubled the CPU time of a parallel step.
        /// </summary>
        static bool Linger()
        {
            var spinner = new SpinWait();
            while (spinner.Count < LingerSpins)
            {
                if (AnyWaiting()) return true;
                spinner.SpinOnce(sleep1Threshold: -1);
            }
            return AnyWaiting();
        }

        public void Run()
        {
            while (true)
            {
                // Workers past a lowered worker count stay out of every job.
                while (index < JobScheduler.WorkerCount && HelpAll()) { }
                if (index < JobScheduler.WorkerCount && Linger()) continue;
                Interlocked.Exchange(ref _state, Parked);
                Interlocked.Decrement(ref _running);
                // A job opened between the last scan and parking may have counted on this worker being awake; a
                // worker past a lowered worker count hands it on to one within the count.
                if (AnyWaiting())
                {
                    if (index < JobScheduler.WorkerCount) TryWake();
                    else WakeOne();
                }
                _wake.Wait();
                // Only this worker parks itself, and only after this reset, so no wake-up is lost to it.
                _wake.Reset();
            }
        }
    }
}
