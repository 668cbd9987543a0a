namespace TileLegion.Engine.Jobs;

/// <summary>
/// One value per thread for the scratch of jobs: made up front for each of the engine's workers, so that a worker
/// joining a job for the first time in the middle of a battle allocates nothing; any other thread (the one that
/// drives the world and helps while it completes a job) gets its own on first use, which <see cref="Prepare"/>
/// brings forward to a moment of the caller's choosing.
/// </summary>
public sealed class WorkerLocal<T> where T : class
{
    readonly T[] _workers;
    readonly ThreadLocal<T> _others;

    /// <param name="make">Makes one thread's value; called here for every worker the job system may start.</param>
    public WorkerLocal(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _workers = new T[Math.Max(JobScheduler.WorkerCount, Environment.ProcessorCount)];
        for (int i = 0; i < _workers.Length; i++) _workers[i] = make();
        _others = new ThreadLocal<T>(make);
    }

    /// <summary>The calling thread's value.</summary>
    public T Value
    {
        get
        {
            int worker = JobDispatcher.CurrentWorker;
            return (uint)worker < (uint)_workers.Length ? _workers[worker] : _others.Value!;
        }
    }

    /// <summary>Makes the calling thread's value now if it has none yet.</summary>
    public void Prepare() => _ = Value;

    /// <summary>The values made up front, one per worker (the other threads' are not included).</summary>
    public ReadOnlySpan<T> WorkerValues => _workers;
}
