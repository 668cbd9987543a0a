/*
 * Records entity commands as bytes in per-thread streams and replays them on a World in a defined
 * order. Each recording method, direct or through ParallelWriter, ends in Write, which appends a
 * Header and payload to the calling thread's Stream together with a small Record for sorting.
 * Playback gathers the records of the streams, sorts them by key and segment, applies each through
 * Apply and then clears the buffer for reuse. Recording must have finished before Playback, Clear
 * or a reliable Count, because these touch the streams without synchronisation.
 */
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Structural changes and bit flips recorded now and applied later by <see cref="Playback"/>. Jobs record through a
/// <see cref="ParallelWriter"/> with a sort key (usually the chunk index). Playback goes in sort-key order; within one
/// key, writers opened earlier come first, then recording order. Commands recorded directly use sort key 0.
/// Commands on entities that no longer exist are skipped with one warning per playback.
/// </summary>
public sealed unsafe class EntityCommandBuffer
{
    enum Op : byte { Add, Set, Remove, AddBuffer, Append, SetEnabled, SetManaged, SetName, Destroy }

    /// <summary>
    /// Fixed part of a command, written as raw bytes straight before its payload. A byte array
    /// cannot hold managed references, so these go to Stream.Objects and only their index is kept
    /// here, -1 meaning none.
    /// </summary>
    struct Header
    {
        public Op Op;
        public bool Flag;
        public int TypeId;
        public Entity Entity;
        public int Size;
        public int ObjectIndex;
    }

    /// <summary>
    /// Sort entry of 16 bytes that points at a command, so sorting never moves the variable-sized
    /// command data. Stream and Offset locate the header again at playback.
    /// </summary>
    struct Record
    {
        public int SortKey;
        public int Segment;
        public int Stream;
        public int Offset;
    }

    /// <summary>
    /// Stream is deliberately not compared. Records equal in key and segment but from different
    /// threads therefore stay in slot order, which depends on which thread recorded first; jobs
    /// that need a repeatable order must not share a key between threads.
    /// </summary>
    static bool Before(in Record a, in Record b) => a.SortKey != b.SortKey ? a.SortKey < b.SortKey : a.Segment < b.Segment;

    /// <summary>
    /// Stable sort by (sort key, segment). Records are gathered stream by stream in recording order, so stability
    /// keeps the rest of the order. Written here because the library sorts need a boxed comparer.
    /// </summary>
    static void StableSort(Span<Record> records, Span<Record> scratch)
    {
        // Insertion sort puts runs of 32 in order, then merge passes double the width. 100 records
        // form four runs and take two passes, at widths 32 and 64.
        const int Run = 32;
        int n = records.Length;
        for (int start = 0; start < n; start += Run)
        {
            int end = Math.Min(start + Run, n);
            for (int i = start + 1; i < end; i++)
            {
                var item = records[i];
                int j = i - 1;
                // Before is strict, so an item stops behind its equals; moving past them would
                // lose recording order.
                while (j >= start && Before(item, records[j])) { records[j + 1] = records[j]; j--; }
                records[j + 1] = item;
            }
        }
        var from = records;
        var to = scratch[..n];
        for (int width = Run; width < n; width *= 2)
        {
            for (int left = 0; left < n; left += 2 * width)
            {
                int mid = Math.Min(left + width, n), right = Math.Min(left + 2 * width, n);
                int a = left, b = mid, k = left;
                // Already in order: copy without merging (common when keys arrive ascending).
                if (mid < right && !Before(from[mid], from[mid - 1]))
                {
                    from[left..right].CopyTo(to[left..]);
                    continue;
                }
                while (a < mid && b < right) to[k++] = Before(from[b], from[a]) ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < right) to[k++] = from[b++];
            }
            // The two spans trade roles after each pass, so from holds the latest result.
            var swap = from;
            from = to;
            to = swap;
        }
        // After an odd number of passes the result lies in scratch and must be copied back: 50
        // records take one pass and need the copy, 100 take two and do not.
        if (from != records) from.CopyTo(records);
    }

    /// <summary>Commands of one recording thread; only that thread appends to it.</summary>
    sealed class Stream
    {
        public byte[] Data = new byte[4096];
        public int Length;
        public Record[] Records = new Record[128];
        public int RecordCount;
        public readonly List<object?> Objects = new();

        /// <summary>
        /// Keeps the arrays for the next round, but empties Objects so that recorded references can
        /// be collected.
        /// </summary>
        public void Clear()
        {
            Length = 0;
            RecordCount = 0;
            Objects.Clear();
        }
    }

    /// <summary>
    /// Slots are handed out once per thread and shared by all buffers, so a thread has the same
    /// slot in each of them. They are not given back when a thread ends.
    /// </summary>
    static int _threadSlotCounter;
    [ThreadStatic] static int _threadSlot;

    readonly object _gate = new();
    Stream?[] _streams = new Stream?[Environment.ProcessorCount + 2];
    Record[] _sorted = new Record[256];
    Record[] _scratch = new Record[256];
    int _segment;

    /// <summary>Whether nothing is waiting for playback.</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var s in _streams) if (s != null && s.RecordCount > 0) return false;
            return true;
        }
    }

    static int ThreadSlot
    {
        get
        {
            int slot = _threadSlot;
            // Zero means no slot yet, because a thread-static field starts at zero on each thread.
            // The stored number is therefore one higher than the slot returned.
            if (slot == 0) _threadSlot = slot = Interlocked.Increment(ref _threadSlotCounter);
            return slot - 1;
        }
    }

    /// <summary>
    /// Finds the caller's stream without a lock once it exists, since only this thread uses its
    /// slot. Creating a stream and growing the array share the lock, so a copy cannot miss a stream
    /// being added. With 8 processors the array starts at 10 entries, and slot 10 grows it to 20.
    /// </summary>
    Stream StreamOfThisThread(out int slot)
    {
        slot = ThreadSlot;
        var streams = Volatile.Read(ref _streams);
        if (slot < streams.Length && streams[slot] is { } found) return found;
        lock (_gate)
        {
            if (slot >= _streams.Length)
            {
                var grown = new Stream?[Math.Max(slot + 1, _streams.Length * 2)];
                _streams.CopyTo(grown, 0);
                Volatile.Write(ref _streams, grown);
            }
            return _streams[slot] ??= new Stream();
        }
    }

    /// <summary>
    /// Copies the payload at once, so the caller's value may change or go out of scope after
    /// recording.
    /// </summary>
    void Write(int sortKey, int segment, Op op, int typeId, Entity entity, void* payload, int size, object? obj = null, bool flag = false)
    {
        var stream = StreamOfThisThread(out int slot);
        // Rounds the payload up to 8 bytes so that the next header starts at a multiple of 8. With
        // the 24-byte header, a 12-byte payload takes 24 + 16 = 40 bytes.
        int needed = sizeof(Header) + ((size + 7) & ~7);
        if (stream.Length + needed > stream.Data.Length)
            Array.Resize(ref stream.Data, Math.Max(stream.Data.Length * 2, stream.Length + needed));
        int objectIndex = -1;
        if (obj != null)
        {
            objectIndex = stream.Objects.Count;
            stream.Objects.Add(obj);
        }
        // Pins the array only after the resize above, which may have replaced it.
        fixed (byte* data = &stream.Data[stream.Length])
        {
            *(Header*)data = new Header { Op = op, Flag = flag, TypeId = typeId, Entity = entity, Size = size, ObjectIndex = objectIndex };
            if (size > 0) Buffer.MemoryCopy(payload, data + sizeof(Header), size, size);
        }
        if (stream.RecordCount == stream.Records.Length) Array.Resize(ref stream.Records, stream.Records.Length * 2);
        // Offset must be taken before Length moves on, as it marks the start of this command.
        stream.Records[stream.RecordCount++] = new Record { SortKey = sortKey, Segment = segment, Stream = slot, Offset = stream.Length };
        stream.Length += needed;
    }

    // ---------- direct recording (sort key 0) ----------

    public void Add<T>(Entity entity, in T value = default) where T : unmanaged, IComponent
    {
        // Direct commands carry the segment of the latest writer, or 0 if none was opened, so
        // under key 0 they come before writers opened later.
        fixed (T* p = &value) Write(0, _segment, Op.Add, ComponentType<T>.Id, entity, p, sizeof(T) * SizeFactor<T>());
    }

    public void Set<T>(Entity entity, in T value) where T : unmanaged, IComponent
    {
        fixed (T* p = &value) Write(0, _segment, Op.Set, ComponentType<T>.Id, entity, p, sizeof(T) * SizeFactor<T>());
    }

    public void Remove<T>(Entity entity) => Write(0, _segment, Op.Remove, ComponentType<T>.Id, entity, null, 0);

    public void AddBuffer<T>(Entity entity) where T : unmanaged, IBufferElement
        => Write(0, _segment, Op.AddBuffer, ComponentType<T>.Id, entity, null, 0);

    public void AppendToBuffer<T>(Entity entity, in T element) where T : unmanaged, IBufferElement
    {
        fixed (T* p = &element) Write(0, _segment, Op.Append, ComponentType<T>.Id, entity, p, sizeof(T));
    }

    public void SetEnabled<T>(Entity entity, bool enabled) where T : unmanaged, IEnableableComponent
        => Write(0, _segment, Op.SetEnabled, ComponentType<T>.Id, entity, null, 0, flag: enabled);

    public void SetManaged<T>(Entity entity, T value) where T : class
        => Write(0, _segment, Op.SetManaged, ComponentType<T>.Id, entity, null, 0, value);

    /// <summary>
    /// The type id 0 is only a filler here and in Destroy; Apply does not read it for these two
    /// operations.
    /// </summary>
    public void SetName(Entity entity, string name) => Write(0, _segment, Op.SetName, 0, entity, null, 0, name);

    public void Destroy(Entity entity) => Write(0, _segment, Op.Destroy, 0, entity, null, 0);

    // Tags are one byte in C# but carry no data in a chunk.
    static int SizeFactor<T>() where T : unmanaged => ComponentRegistry.Get(ComponentType<T>.Id).Size > 0 ? 1 : 0;

    /// <summary>A writer for jobs. Each call opens a new segment, so its commands follow those of earlier writers that share a key.</summary>
    public ParallelWriter AsParallelWriter()
    {
        // The increment is not atomic, so writers must be opened from one thread at a time. Open
        // new ones after Playback or Clear: the counter restarts at 0, and a kept writer with
        // segment 3 would sort after a new one with segment 1.
        _segment++;
        return new ParallelWriter(this, _segment);
    }

    /// <summary>Records commands from worker threads; each thread appends to its own stream without locks.</summary>
    public readonly struct ParallelWriter
    {
        readonly EntityCommandBuffer _buffer;
        readonly int _segment;

        internal ParallelWriter(EntityCommandBuffer buffer, int segment)
        {
            _buffer = buffer;
            _segment = segment;
        }

        /// <summary>
        /// Keys may be negative; such commands run before those recorded directly, which use key 0.
        /// </summary>
        public void Add<T>(int sortKey, Entity entity, in T value = default) where T : unmanaged, IComponent
        {
            fixed (T* p = &value) _buffer.Write(sortKey, _segment, Op.Add, ComponentType<T>.Id, entity, p, sizeof(T) * SizeFactor<T>());
        }

        public void Set<T>(int sortKey, Entity entity, in T value) where T : unmanaged, IComponent
        {
            fixed (T* p = &value) _buffer.Write(sortKey, _segment, Op.Set, ComponentType<T>.Id, entity, p, sizeof(T) * SizeFactor<T>());
        }

        public void Remove<T>(int sortKey, Entity entity) => _buffer.Write(sortKey, _segment, Op.Remove, ComponentType<T>.Id, entity, null, 0);

        public void AddBuffer<T>(int sortKey, Entity entity) where T : unmanaged, IBufferElement
            => _buffer.Write(sortKey, _segment, Op.AddBuffer, ComponentType<T>.Id, entity, null, 0);

        public void AppendToBuffer<T>(int sortKey, Entity entity, in T element) where T : unmanaged, IBufferElement
        {
            fixed (T* p = &element) _buffer.Write(sortKey, _segment, Op.Append, ComponentType<T>.Id, entity, p, sizeof(T));
        }

        public void SetEnabled<T>(int sortKey, Entity entity, bool enabled) where T : unmanaged, IEnableableComponent
            => _buffer.Write(sortKey, _segment, Op.SetEnabled, ComponentType<T>.Id, entity, null, 0, flag: enabled);

        public void SetName(int sortKey, Entity entity, string name) => _buffer.Write(sortKey, _segment, Op.SetName, 0, entity, null, 0, name);

        public void Destroy(int sortKey, Entity entity) => _buffer.Write(sortKey, _segment, Op.Destroy, 0, entity, null, 0);
    }

    // ---------- playback ----------

    /// <summary>Applies every command in order, then empties the buffer. Main thread, with no job running.</summary>
    public void Playback(World world)
    {
        int total = 0;
        foreach (var s in _streams) if (s != null) total += s.RecordCount;
        if (total == 0) { _segment = 0; return; }
        // Both arrays grow together, because StableSort slices scratch to the number of records.
        if (_sorted.Length < total)
        {
            _sorted = new Record[Math.Max(total, _sorted.Length * 2)];
            _scratch = new Record[_sorted.Length];
        }
        int n = 0;
        // Goes through the streams in slot order and keeps each one's recording order, which the
        // stable sort relies on to break ties.
        foreach (var s in _streams)
        {
            if (s == null) continue;
            Array.Copy(s.Records, 0, _sorted, n, s.RecordCount);
            n += s.RecordCount;
        }
        var records = _sorted.AsSpan(0, total);
        StableSort(records, _scratch);

        int skipped = 0, failed = 0;
        foreach (ref readonly var record in records)
        {
            var stream = _streams[record.Stream]!;
            fixed (byte* data = &stream.Data[record.Offset])
            {
                var header = (Header*)data;
                // Checked just before each command and not up front, because an earlier command
                // may have destroyed the entity: after a Destroy under key 2, an Add under key 5
                // is skipped.
                if (!world.Exists(header->Entity)) { skipped++; continue; }
                try { Apply(world, stream, header, data + sizeof(Header)); }
                catch (InvalidOperationException e)
                {
                    // A failed command does not stop the rest. Only the first failure is logged in
                    // detail; three failures give one detailed warning and one total.
                    if (failed++ == 0) Log.Warning($"Command buffer: {header->Op} on {header->Entity} failed: {e.Message}");
                }
            }
        }
        if (skipped > 0) Log.Warning($"Command buffer: skipped {skipped} command(s) on entities that no longer exist");
        if (failed > 1) Log.Warning($"Command buffer: {failed} command(s) failed in all");
        // Must follow the loop, since Apply still reads payloads and objects from the streams.
        Clear();
    }

    /// <summary>
    /// Passes on the payload pointer without its length, so the world has to know the size from the
    /// type id. For a tag the pointer addresses no data of this command.
    /// </summary>
    static void Apply(World world, Stream stream, Header* header, byte* payload)
    {
        var entity = header->Entity;
        switch (header->Op)
        {
            case Op.Add: world.AddRaw(entity, header->TypeId, payload); break;
            case Op.Set: world.SetRaw(entity, header->TypeId, payload); break;
            case Op.Remove: world.RemoveRaw(entity, header->TypeId); break;
            case Op.AddBuffer: world.AddBufferRaw(entity, header->TypeId); break;
            case Op.Append: world.AppendRaw(entity, header->TypeId, payload); break;
            case Op.SetEnabled: world.SetEnabledRaw(entity, header->TypeId, header->Flag); break;
            case Op.SetManaged: world.SetManagedRaw(entity, header->TypeId, ObjectAt(stream, header)); break;
            case Op.SetName: world.SetName(entity, (string?)ObjectAt(stream, header)); break;
            case Op.Destroy: world.Destroy(entity); break;
        }
    }

    /// <summary>
    /// A null value was recorded as index -1 and comes back as null.
    /// </summary>
    static object? ObjectAt(Stream stream, Header* header) => header->ObjectIndex >= 0 ? stream.Objects[header->ObjectIndex] : null;

    /// <summary>Drops every recorded command.</summary>
    public void Clear()
    {
        foreach (var s in _streams) s?.Clear();
        _segment = 0;
    }

    /// <summary>Commands waiting for playback.</summary>
    public int Count
    {
        get
        {
            int total = 0;
            foreach (var st in _streams) if (st != null) total += st.RecordCount;
            return total;
        }
    }
}
