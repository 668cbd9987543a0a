namespace TileLegion.Engine.Jobs;

/// <summary>
/// Feeds thread-pool workers to running jobs. Workers are not tied to one job: each one helps every active job
/// until none has batches left. Keeping at most one queued or running worker per core means the pool's queue
/// never backs up with workers that arrive after their job is done (which made the pool allocate queue segments).
/// </summary>
internal static class JobDispatcher
{
    const int Slots = 64;
    static readonly JobWork?[] Active = new JobWork?[Slots];
    static readonly Worker Shared = new();
    static int _outstanding;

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

    /// <summary>Queues workers until <paramref name="wanted"/> are queued or running.</summary>
    public static void RequestWorkers(int wanted)
    {
        while (true)
        {
            int current = Volatile.Read(ref _outstanding);
            if (current >= wanted) return;
            if (Interlocked.CompareExchange(ref _outstanding, current + 1, current) == current)
                ThreadPool.UnsafeQueueUserWorkItem(Shared, preferLocal: false);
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
            if (Volatile.Read(ref Active[i]) is { } work && work.HasUnclaimedBatches) return true;
        return false;
    }

    sealed class Worker : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (true)
            {
                while (HelpAll()) { }
                Interlocked.Decrement(ref _outstanding);
                // A job started between the last scan and the decrement may have counted on this worker.
                if (!AnyWaiting()) return;
                Interlocked.Increment(ref _outstanding);
            }
        }
    }
}
