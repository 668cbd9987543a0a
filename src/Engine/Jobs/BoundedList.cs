namespace TileLegion.Engine.Jobs;

/// <summary>
/// A list with a fixed capacity. Appends past the capacity are refused and counted, never grown into, so parallel
/// writers can share it without locks.
/// </summary>
/// <remarks>
/// The entries sit in a ring from <c>_head</c>, so that dropping the first ones of a long backlog moves nothing:
/// moving the rest to the front copied megabytes a frame once a big fight's spawn backlog had built up.
/// </remarks>
public sealed class BoundedList<T> where T : unmanaged
{
    readonly T[] _items;
    int _head;
    int _count;
    int _refused;

    public BoundedList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _items = new T[capacity];
    }

    public int Capacity => _items.Length;
    public int Count => Volatile.Read(ref _count);

    /// <summary>Appends refused because the list was full, since creation or the last <see cref="ResetRefused"/>.</summary>
    public int Refused => Volatile.Read(ref _refused);

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[Slot(index)];
        }
    }

    int Slot(int index)
    {
        int slot = _head + index;
        return slot >= _items.Length ? slot - _items.Length : slot;
    }

    /// <summary>The entries in order; not while writers append. Straightens the ring first when it wraps round.</summary>
    public Span<T> AsSpan()
    {
        if (_head + _count > _items.Length)
        {
            // rotating left by the head: reverse both parts, then the whole
            _items.AsSpan(0, _head).Reverse();
            _items.AsSpan(_head).Reverse();
            _items.AsSpan().Reverse();
            _head = 0;
        }
        return _items.AsSpan(_head, _count);
    }

    /// <summary>Appends unless the list is full; safe to call from several threads at once.</summary>
    public bool TryAdd(in T item)
    {
        if (!Slots.TryClaim(ref _count, _items.Length, ref _refused, out int index)) return false;
        _items[Slot(index)] = item;
        return true;
    }

    /// <summary>
    /// Appends the items in order, as many as there is room for, claiming their slots at once: one claim instead of
    /// one per item on the word every writer shares. Returns how many were appended; the rest count as refused.
    /// </summary>
    public int TryAddRange(ReadOnlySpan<T> items)
    {
        if (items.IsEmpty) return 0;
        int index, taken;
        do
        {
            index = Volatile.Read(ref _count);
            taken = Math.Min(items.Length, _items.Length - index);
            if (taken <= 0) break;
        } while (Interlocked.CompareExchange(ref _count, index + taken, index) != index);
        taken = Math.Max(taken, 0);
        if (taken < items.Length) Interlocked.Add(ref _refused, items.Length - taken);
        for (int i = 0; i < taken; i++) _items[Slot(index + i)] = items[i];
        return taken;
    }

    /// <summary>Drops the first <paramref name="count"/> entries; not while writers append.</summary>
    public void RemoveFirst(int count)
    {
        count = Math.Clamp(count, 0, _count);
        if (count == 0) return;
        _head = count == _count ? 0 : Slot(count);
        _count -= count;
    }

    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    public void ResetRefused() => _refused = 0;

    public ParallelWriter GetParallelWriter() => new(this);

    /// <summary>A handle jobs carry to append to the list from worker threads.</summary>
    public readonly struct ParallelWriter
    {
        readonly BoundedList<T> _list;
        internal ParallelWriter(BoundedList<T> list) => _list = list;
        public bool TryAdd(in T item) => _list.TryAdd(item);
        public int TryAddRange(ReadOnlySpan<T> items) => _list.TryAddRange(items);
    }
}
