namespace TileLegion.Engine.Jobs;

/// <summary>
/// Feeds the engine's worker threads to running jobs. Workers are not tied to one job: each one helps every active
/// job until none has batches left, looks for more for a short while (unless the job it last helped says nothing
/// follows it soon), then parks on its own signal.
/// </summary>
/// <remarks>
/// Waking a parked thread is dear on a virtual machine: the signal costs its sender about 25 us and the thread
/// runs 60 to 90 us later. So the thread that opens a job wakes one worker and goes back to its own work, and each
/// woken worker wakes up to two more before it helps, until as many are awake as the job asked for; and a worker that
/// runs out of work keeps looking for <see cref="LingerSeconds"/> before it parks, so that the jobs of a step, which
/// follow each other within microseconds, find it awake. After a job whose opener said nothing follows it soon (the
/// avoidance step's blocks, which end that step) the worker parks at once: there the looks only burn its core. (The
/// opener used to wake every worker itself, one signal after another, and spent 200 us on eight of them before it
/// could help with a walk of 100,000 rows.)
/// </remarks>
internal static class JobDispatcher
{
    const int Slots = 64;
    static readonly JobWork?[] Active = new JobWork?[Slots];
    static readonly object GrowLock = new();
    static volatile Worker[] _workers = [];
    [ThreadStatic] static int t_workerSlot;
    static int _running;
    // Workers the latest request wants awake; woken workers pass the wake-up on until that many are.
    static int _wanted;

    /// <summary>How long a worker that ran out of work keeps looking before it parks.</summary>
    public const double LingerSeconds = 100e-6;
    static readonly long LingerTicks = (long)(LingerSeconds * System.Diagnostics.Stopwatch.Frequency);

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

    /// <summary>Managed bytes the workers had allocated, each as of the last time it ran out of work.</summary>
    public static long WorkerAllocatedBytes
    {
        get
        {
            long sum = 0;
            foreach (var worker in _workers) sum += worker.Allocated;
            return sum;
        }
    }

    /// <summary>The calling worker's index, or -1 on a thread that is not one of the engine's workers.</summary>
    public static int CurrentWorker => t_workerSlot - 1;

    /// <summary>Has parked workers woken until <paramref name="wanted"/> are awake: wakes the first, which wakes more.</summary>
    public static void RequestWorkers(int wanted)
    {
        // written even when nobody is to be woken, so that workers woken for an earlier request stop passing it on
        Volatile.Write(ref _wanted, Math.Max(0, wanted));
        if (wanted <= 0) return;
        if (_workers.Length < wanted) AddWorkers(wanted);
        WakeOne(wanted);
    }

    static void WakeOne(int wanted)
    {
        var workers = _workers;
        int usable = Math.Min(workers.Length, JobScheduler.WorkerCount);
        for (int i = 0; i < usable && Volatile.Read(ref _running) < wanted; i++)
            if (workers[i].TryWake()) return;
    }

    /// <summary>Called by a worker just woken: wakes up to two more while a job still wants help and too few are awake.</summary>
    static void PassOn()
    {
        // two each: the last of eight workers is awake after three wake-ups in a row instead of seven
        for (int k = 0; k < 2; k++)
        {
            int wanted = Volatile.Read(ref _wanted);
            if (Volatile.Read(ref _running) < wanted && AnyWaiting()) WakeOne(wanted);
        }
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

    /// <summary>
    /// Helps every active job once; true when it ran a batch, and then <paramref name="linger"/> says whether any job
    /// it helped expects others to follow soon.
    /// </summary>
    static bool HelpAll(ref bool linger)
    {
        bool helped = false, lingers = false;
        for (int i = 0; i < Slots; i++)
            if (Volatile.Read(ref Active[i]) is { } work && work.Help())
            {
                helped = true;
                lingers |= work.Lingers;
            }
        if (helped) linger = lingers;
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
        int _state = Awake;
        long _allocated;

        /// <summary>Bytes this worker had allocated when it last ran out of work.</summary>
        public long Allocated => Volatile.Read(ref _allocated);
        // A parked worker spins only briefly (no yielding) before it sleeps.
        readonly Signal _wake = new(spinCount: 10);

        /// <summary>Wakes the worker if it is parked; false when it was awake already.</summary>
        public bool TryWake()
        {
            if (Interlocked.CompareExchange(ref _state, Awake, Parked) != Parked) return false;
            Interlocked.Increment(ref _running);
            _wake.Set();
            return true;
        }

        /// <summary>
        /// Looks for new work for <see cref="LingerSeconds"/>, giving the processor away in between, before the worker
        /// parks: a step's jobs come close together, and a wake-up costs far more than the looks.
        /// </summary>
        static bool Linger()
        {
            var spinner = new SpinWait();
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + LingerTicks;
            do
            {
                if (AnyWaiting()) return true;
                spinner.SpinOnce(sleep1Threshold: -1);
            }
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until);
            return AnyWaiting();
        }

        public void Run()
        {
            t_workerSlot = index + 1;
            while (true)
            {
                // Workers past a lowered worker count stay out of every job. A worker that last ran batches of a
                // job nothing follows soon parks at once: looking would only burn its core.
                bool linger = true;
                while (index < JobScheduler.WorkerCount && HelpAll(ref linger)) { }
                Volatile.Write(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
                if (index < JobScheduler.WorkerCount && linger && Linger()) continue;
                Interlocked.Exchange(ref _state, Parked);
                Interlocked.Decrement(ref _running);
                // A job opened between the last scan and parking may have counted on this worker being awake; a
                // worker past a lowered worker count hands it on to one within the count.
                if (AnyWaiting())
                {
                    if (index < JobScheduler.WorkerCount) TryWake();
                    else WakeOne(int.MaxValue);
                }
                _wake.Wait();
                // Only this worker parks itself, and only after this reset, so no wake-up is lost to it.
                _wake.Reset();
                if (index < JobScheduler.WorkerCount) PassOn();
            }
        }
    }
}
