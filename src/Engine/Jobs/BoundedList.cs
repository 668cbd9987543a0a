namespace TileLegion.Engine.Jobs;

/// <summary>
/// A list with a fixed capacity. Appends past the capacity are refused and counted, never grown into, so parallel
/// writers can share it without locks.
/// </summary>
public sealed class BoundedList<T> where T : unmanaged
{
    readonly T[] _items;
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
            return ref _items[index];
        }
    }

    public Span<T> AsSpan() => _items.AsSpan(0, _count);

    /// <summary>Appends unless the list is full; safe to call from several threads at once.</summary>
    public bool TryAdd(in T item)
    {
        if (!Slots.TryClaim(ref _count, _items.Length, ref _refused, out int index)) return false;
        _items[index] = item;
        return true;
    }

    /// <summary>Drops the first <paramref name="count"/> entries and moves the rest to the front.</summary>
    public void RemoveFirst(int count)
    {
        count = Math.Clamp(count, 0, _count);
        if (count == 0) return;
        _items.AsSpan(count, _count - count).CopyTo(_items);
        _count -= count;
    }

    public void Clear() => _count = 0;

    public void ResetRefused() => _refused = 0;

    public ParallelWriter GetParallelWriter() => new(this);

    /// <summary>A handle jobs carry to append to the list from worker threads.</summary>
    public readonly struct ParallelWriter
    {
        readonly BoundedList<T> _list;
        internal ParallelWriter(BoundedList<T> list) => _list = list;
        public bool TryAdd(in T item) => _list.TryAdd(item);
    }
}
