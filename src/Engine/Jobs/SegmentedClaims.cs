namespace TileLegion.Engine.Jobs;

/// <summary>
/// A run of items cut into one segment per thread, each segment with a claim counter of its own. A thread starts on
/// its own segment, the same one every run, so it keeps to one stretch of the data (in its core's cache from the run
/// before), and takes claims from the others' once its own is drained. One shared counter instead makes every
/// thread read the whole run, and a walk spent more time moving cache lines between cores than working.
/// </summary>
internal sealed class SegmentedClaims(int segmentsRoom)
{
    /// <summary>Ints between two segments' counters: each counter on a cache line of its own.</summary>
    const int CounterStride = 16;

    // The next item to claim in each segment, at index segment * CounterStride; room from the start for the segments
    // the owner expects, so that a pooled run does not grow it as its item count grows.
    int[] _next = new int[Math.Max(1, segmentsRoom) * CounterStride];
    int _count;

    public int Segments { get; private set; }

    /// <summary>Cuts <paramref name="count"/> items into <paramref name="segments"/> segments, every one unclaimed.</summary>
    public void Reset(int count, int segments)
    {
        _count = count;
        Segments = segments;
        // grows only for more segments than the owner made room for
        if (_next.Length < segments * CounterStride) _next = new int[segments * CounterStride];
        for (int i = 0; i < segments; i++) _next[i * CounterStride] = Start(i);
    }

    int Start(int segment) => (int)((long)segment * _count / Segments);

    int End(int segment) => segment + 1 == Segments ? _count : Start(segment + 1);

    /// <summary>Claims up to <paramref name="size"/> items of <paramref name="segment"/>: [first, last); false once it has none left.</summary>
    public bool TryClaim(int segment, int size, out int first, out int last)
    {
        int end = End(segment);
        ref int next = ref _next[segment * CounterStride];
        first = last = end;
        if (Volatile.Read(ref next) >= end) return false;
        first = Interlocked.Add(ref next, size) - size;
        if (first >= end) return false;
        last = Math.Min(first + size, end);
        return true;
    }
}
