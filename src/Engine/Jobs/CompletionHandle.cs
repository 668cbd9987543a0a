namespace TileLegion.Engine.Jobs;

/// <summary>Completion handle of a scheduled job; the default handle is already complete.</summary>
public readonly struct CompletionHandle
{
    readonly JobWork? _work;
    readonly int _generation;

    internal CompletionHandle(JobWork work, int generation)
    {
        _work = work;
        _generation = generation;
    }

    internal JobWork? Work => _work;

    internal int Generation => _generation;

    /// <summary>True once every batch has run; never blocks.</summary>
    public bool IsCompleted => _work == null || _work.IsCompleted(_generation);

    /// <summary>
    /// Waits for the job, helping with its remaining batches (and those of the jobs it waits for) on the calling
    /// thread. Returns false when a batch threw (the exception has been logged). Call it from the thread that
    /// scheduled the job; later calls return true.
    /// </summary>
    public bool Complete() => _work == null || _work.Complete(_generation);
}
