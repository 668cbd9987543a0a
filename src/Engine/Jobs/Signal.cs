namespace TileLegion.Engine.Jobs;

/// <summary>
/// A manual-reset signal that allocates nothing after construction. The library's slim event makes its lock object
/// the first time a thread has to block on it, and with pooled jobs that first time comes at any point of a battle.
/// </summary>
internal sealed class Signal(int spinCount)
{
    readonly object _lock = new();
    volatile bool _set;
    int _waiters;

    public bool IsSet => _set;

    public void Set()
    {
        _set = true;
        // A waiter counts itself in before it looks at the flag, and the setter looks at the count after setting
        // the flag: one of the two sees the other, so no wake-up is lost.
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref _waiters) == 0) return;
        lock (_lock) Monitor.PulseAll(_lock);
    }

    public void Reset() => _set = false;

    /// <summary>Spins briefly, then blocks until the signal is set.</summary>
    public void Wait()
    {
        var spinner = new SpinWait();
        for (int i = 0; i < spinCount && !_set; i++) spinner.SpinOnce(sleep1Threshold: -1);
        if (_set) return;
        lock (_lock)
        {
            Interlocked.Increment(ref _waiters);
            try
            {
                while (!_set) Monitor.Wait(_lock);
            }
            finally
            {
                Interlocked.Decrement(ref _waiters);
            }
        }
    }
}
