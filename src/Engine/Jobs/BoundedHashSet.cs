namespace TileLegion.Engine.Jobs;

/// <summary>
/// A hash set with a fixed capacity whose adds are thread-safe. Adds past the capacity are refused and counted.
/// Removal and clearing belong to the owning thread, between jobs.
/// </summary>
public sealed class BoundedHashSet<T> where T : unmanaged, IEquatable<T>
{
    const int Empty = 0, Writing = 1, Full = 2, Removed = 3;

    readonly T[] _keys;
    readonly int[] _states;
    readonly int _mask;
    readonly int _capacity;
    int _count;
    int _removed;
    int _refused;
    T[]? _scratch;

    public BoundedHashSet(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _capacity = capacity;
        // Twice the capacity keeps probe chains short and guarantees a free slot for every admitted key.
        int slots = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity * 2, 2));
        _keys = new T[slots];
        _states = new int[slots];
        _mask = slots - 1;
    }

    public int Capacity => _capacity;
    public int Count => Volatile.Read(ref _count);
    public int Refused => Volatile.Read(ref _refused);

    /// <summary>Adds the key; true when it was not there yet. Safe from several threads at once.</summary>
    public bool TryAdd(in T key)
    {
        bool reserved = false;
        int slot = Slots.Mix(key) & _mask;
        while (true)
        {
            int state = Volatile.Read(ref _states[slot]);
            if (state == Empty)
            {
                if (!reserved)
                {
                    if (Interlocked.Increment(ref _count) > _capacity)
                    {
                        Interlocked.Decrement(ref _count);
                        Interlocked.Increment(ref _refused);
                        return false;
                    }
                    reserved = true;
                }
                if (Interlocked.CompareExchange(ref _states[slot], Writing, Empty) == Empty)
                {
                    _keys[slot] = key;
                    Volatile.Write(ref _states[slot], Full);
                    return true;
                }
                continue; // another writer took the slot: look at what it wrote
            }
            if (state == Writing)
            {
                Thread.SpinWait(1);
                continue;
            }
            if (state == Full && _keys[slot].Equals(key))
            {
                if (reserved) Interlocked.Decrement(ref _count);
                return false;
            }
            slot = (slot + 1) & _mask;
        }
    }

    public bool Contains(in T key)
    {
        int slot = Slots.Mix(key) & _mask;
        while (true)
        {
            int state = Volatile.Read(ref _states[slot]);
            if (state == Empty) return false;
            if (state == Full && _keys[slot].Equals(key)) return true;
            slot = (slot + 1) & _mask;
        }
    }

    /// <summary>Removes the key; not safe while other threads add.</summary>
    public bool Remove(in T key)
    {
        int slot = Slots.Mix(key) & _mask;
        while (true)
        {
            int state = _states[slot];
            if (state == Empty) return false;
            if (state == Full && _keys[slot].Equals(key))
            {
                _states[slot] = Removed;
                _count--;
                if (++_removed > _keys.Length / 4) Rehash();
                return true;
            }
            slot = (slot + 1) & _mask;
        }
    }

    public void Clear()
    {
        Array.Clear(_states);
        _count = 0;
        _removed = 0;
    }

    public void ResetRefused() => _refused = 0;

    // Removed slots lengthen every probe; rebuilding from a copy clears them. The copy is made once and kept.
    void Rehash()
    {
        _scratch ??= new T[_keys.Length];
        int kept = 0;
        for (int i = 0; i < _states.Length; i++)
            if (_states[i] == Full) _scratch[kept++] = _keys[i];
        Array.Clear(_states);
        for (int k = 0; k < kept; k++)
        {
            int slot = Slots.Mix(_scratch[k]) & _mask;
            while (_states[slot] == Full) slot = (slot + 1) & _mask;
            _keys[slot] = _scratch[k];
            _states[slot] = Full;
        }
        _removed = 0;
    }

    public ParallelWriter GetParallelWriter() => new(this);

    /// <summary>A handle jobs carry to add keys from worker threads.</summary>
    public readonly struct ParallelWriter
    {
        readonly BoundedHashSet<T> _set;
        internal ParallelWriter(BoundedHashSet<T> set) => _set = set;
        public bool TryAdd(in T key) => _set.TryAdd(key);
    }
}
