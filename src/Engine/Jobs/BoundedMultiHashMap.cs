namespace TileLegion.Engine.Jobs;

/// <summary>
/// A multi-map with a fixed capacity: parallel writers append (key, value) records, refused and counted once it is full;
/// reading looks up every value of one key. Reads build an index on first use after writing, so writing and reading
/// must not overlap.
/// </summary>
/// <remarks>
/// The index uses as many buckets as twice the records, not the capacity: filling a million buckets took longer than
/// the lookups of a busy frame, twice a frame (at the clear and at the first read), and the first reader did it
/// inside the index lock while every other reader queued behind it.
/// </remarks>
public sealed class BoundedMultiHashMap<TKey, TValue>
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    readonly TKey[] _keys;
    readonly TValue[] _values;
    readonly int[] _next;
    readonly int[] _heads;
    int _mask;
    readonly object _indexGate = new();
    int _count;
    int _refused;
    volatile bool _indexed;

    public BoundedMultiHashMap(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _keys = new TKey[capacity];
        _values = new TValue[capacity];
        _next = new int[capacity];
        int buckets = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 2));
        _heads = new int[buckets];
        _indexed = false;
    }

    public int Capacity => _keys.Length;
    public int Count => Volatile.Read(ref _count);
    public int Refused => Volatile.Read(ref _refused);

    /// <summary>Appends a record unless the map is full; safe from several threads at once.</summary>
    public bool TryAdd(in TKey key, in TValue value)
    {
        if (!Slots.TryClaim(ref _count, _keys.Length, ref _refused, out int index)) return false;
        _keys[index] = key;
        _values[index] = value;
        _indexed = false;
        return true;
    }

    /// <summary>The values recorded under <paramref name="key"/>, in record order.</summary>
    public ValueEnumerator GetValues(in TKey key)
    {
        EnsureIndex();
        return new ValueEnumerator(this, key, _heads[Slots.Mix(key) & _mask]);
    }

    public bool ContainsKey(in TKey key)
    {
        foreach (var _ in GetValues(key)) return true;
        return false;
    }

    public void Clear()
    {
        lock (_indexGate)
        {
            _count = 0;
            _indexed = false;
        }
    }

    /// <summary>
    /// Indexes the records now rather than at the first read: readers on several threads then never queue for it.
    /// </summary>
    public void BuildIndex() => EnsureIndex();

    public void ResetRefused() => _refused = 0;

    void EnsureIndex()
    {
        if (_indexed) return;
        lock (_indexGate)
        {
            if (_indexed) return;
            int count = Count;
            int buckets = Math.Min(_heads.Length, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(2 * count, 16)));
            _heads.AsSpan(0, buckets).Fill(-1);
            _mask = buckets - 1;
            // Walking backwards and pushing on the front leaves every chain in record order.
            for (int i = count - 1; i >= 0; i--)
            {
                int bucket = Slots.Mix(_keys[i]) & _mask;
                _next[i] = _heads[bucket];
                _heads[bucket] = i;
            }
            _indexed = true;
        }
    }

    public ParallelWriter GetParallelWriter() => new(this);

    /// <summary>A handle jobs carry to append records from worker threads.</summary>
    public readonly struct ParallelWriter
    {
        readonly BoundedMultiHashMap<TKey, TValue> _map;
        internal ParallelWriter(BoundedMultiHashMap<TKey, TValue> map) => _map = map;
        public bool TryAdd(in TKey key, in TValue value) => _map.TryAdd(key, value);
    }

    /// <summary>Walks one key's chain; allocation-free.</summary>
    public struct ValueEnumerator
    {
        readonly BoundedMultiHashMap<TKey, TValue> _map;
        readonly TKey _key;
        int _next;
        int _current;

        internal ValueEnumerator(BoundedMultiHashMap<TKey, TValue> map, TKey key, int head)
        {
            _map = map;
            _key = key;
            _next = head;
            _current = -1;
        }

        public readonly TValue Current => _map._values[_current];

        public bool MoveNext()
        {
            while (_next >= 0)
            {
                int i = _next;
                _next = _map._next[i];
                if (_map._keys[i].Equals(_key))
                {
                    _current = i;
                    return true;
                }
            }
            return false;
        }

        public readonly ValueEnumerator GetEnumerator() => this;
    }
}
