namespace TileLegion.Engine.Jobs;

/// <summary>Settings every job shares.</summary>
public static class JobScheduler
{
    static volatile int _workerCount = Environment.ProcessorCount;

    /// <summary>
    /// Most workers one job asks for (the thread that completes a job may help besides them). A job's
    /// own cap can only lower it. Starts at the processor count; a change applies to jobs started after it.
    /// </summary>
    public static int WorkerCount
    {
        get => _workerCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _workerCount = value;
        }
    }

    /// <summary>
    /// Managed bytes the engine's workers have allocated, each counted up to the last time it ran out of work: with
    /// the driving thread's own count, what a stretch of steps allocated, without the threads of whatever hosts the
    /// engine. Read it once the workers are idle.
    /// </summary>
    public static long WorkerAllocatedBytes => JobDispatcher.WorkerAllocatedBytes;
}
