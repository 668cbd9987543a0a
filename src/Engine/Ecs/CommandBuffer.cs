using TileLegion.Engine.Core;
using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Structural changes and bit flips recorded now and applied later by <see cref="Apply"/>. Jobs record through a
/// <see cref="ParallelWriter"/> with a sort key (usually the chunk index). Playback goes in sort-key order; within one
/// key, writers opened earlier come first, then recording order. Commands recorded directly use sort key 0.
/// Commands on entities that no longer exist are skipped with one warning per playback. <see cref="Instantiate"/> hands
/// back a stand-in handle that later commands of the same buffer may name; playback puts the new entity in its place.
/// </summary>
public sealed unsafe partial class CommandBuffer
{
    enum Op : byte { Add, Set, Remove, AddBuffer, Append, SetEnabled, SetManaged, SetName, Destroy, Instantiate }

    struct Header
    {
        public Op Op;
        public bool Flag;
        public int TypeId;
        public Entity Entity;
        public int Size;
        public int ObjectIndex;
        public int SortKey;
        public int Segment;
    }

    struct Record
    {
        public int SortKey;
        public int Segment;
        public int Block;
        public int Offset;
    }

    static bool Before(in Record a, in Record b) => a.SortKey != b.SortKey ? a.SortKey < b.SortKey : a.Segment < b.Segment;

    /// <summary>
    /// Stable sort by (sort key, segment). Records are gathered stream by stream in recording order, so stability
    /// keeps the rest of the order. Written here because the library sorts need a boxed comparer.
    /// </summary>
    static void StableSort(Span<Record> records, Span<Record> scratch)
    {
        const int Run = 32;
        int n = records.Length;
        for (int start = 0; start < n; start += Run)
        {
            int end = Math.Min(start + Run, n);
            for (int i = start + 1; i < end; i++)
            {
                var item = records[i];
                int j = i - 1;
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
            var swap = from;
            from = to;
            to = swap;
        }
        if (from != records) from.CopyTo(records);
    }

    const int BlockSize = 16 * 1024;

    /// <summary>
    /// A block of command memory. Blocks are shared by every recording thread through a free list, so the buffer
    /// needs as much memory as the largest step recorded, however the work was spread over threads.
    /// </summary>
    sealed class Block(int id, int size)
    {
        public readonly int Id = id;
        // Pinned, so that playback can hold on to a command while it looks at the ones after it.
        public readonly byte[] Data = GC.AllocateArray<byte>(size, pinned: true);
        public readonly List<object?> Objects = new();
        public int Fill;
    }

    /// <summary>The blocks one recording thread has filled, in recording order; only that thread appends.</summary>
    sealed class Stream(int blocks)
    {
        public readonly List<Block> Blocks = new(blocks);
        public Block? Current;
        public int Commands;
        /// <summary>Whether some command came with a smaller (sort key, segment) than the one before it.</summary>
        public bool OutOfOrder;
        public int LastKey, LastSegment;
    }

    [ThreadStatic] static ThreadSlotLease? _threadSlot;

    readonly object _gate = new();
    Stream?[] _streams = new Stream?[WorkerSlots + 4];
    readonly List<Block> _blocks = new();
    long _blockBytes;
    readonly Stack<Block> _freeBlocks = new();
    Record[] _sorted = new Record[256];
    Record[] _scratch = new Record[256];
    int _segment;
    /// <summary>Stand-in handles given out since the last playback; stand-in n has index -(n + 1).</summary>
    int _deferred;
    /// <summary>During playback: the entity made for each stand-in so far (null until its instantiate has played).</summary>
    Entity[] _made = new Entity[64];

    /// <summary>Whether nothing is waiting for playback.</summary>
    public bool IsEmpty => Count == 0;

    /// <summary>Commands waiting for playback.</summary>
    public int Count
    {
        get
        {
            int total = 0;
            foreach (var st in _streams) if (st != null) total += st.Commands;
            return total;
        }
    }

    /// <summary>
    /// Stream slots kept for the engine's workers, one each by worker index, so that a worker's first command needs no
    /// lease; other threads lease a slot after them.
    /// </summary>
    static readonly int WorkerSlots = Math.Max(JobScheduler.WorkerCount, Environment.ProcessorCount);

    static int ThreadSlot
    {
        get
        {
            int worker = JobDispatcher.CurrentWorker;
            return (uint)worker < (uint)WorkerSlots ? worker : WorkerSlots + (_threadSlot ??= ThreadSlotLease.Rent()).Slot;
        }
    }

    Stream StreamOfThisThread()
    {
        int slot = ThreadSlot;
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
            // room in its list for every block the buffer has, so that a stream never grows it once they exist
            return _streams[slot] ??= new Stream(_blocks.Count);
        }
    }

    /// <summary>Bytes of command memory one command takes: its header and its value, rounded up to whole words.</summary>
    public static int BytesPerCommand(int valueSize) => sizeof(Header) + ((valueSize + 7) & ~7);

    /// <summary>
    /// Grows the buffer's command memory to at least <paramref name="bytes"/>, and gives every recording thread slot
    /// its stream with room for all of it, so that recording up to that much between two playbacks allocates nothing,
    /// whichever threads record it. Cheap when the memory is there already.
    /// </summary>
    public void Reserve(long bytes)
    {
        if (_blockBytes >= bytes) return;
        lock (_gate)
        {
            while (_blockBytes < bytes)
            {
                var block = new Block(_blocks.Count, BlockSize);
                _blocks.Add(block);
                _freeBlocks.Push(block);
                _blockBytes += BlockSize;
            }
            for (int slot = 0; slot < _streams.Length; slot++)
            {
                var stream = _streams[slot] ??= new Stream(_blocks.Count);
                stream.Blocks.EnsureCapacity(_blocks.Count);
            }
        }
    }

    Block RentBlock(int needed)
    {
        lock (_gate)
        {
            if (needed <= BlockSize && _freeBlocks.Count > 0) return _freeBlocks.Pop();
            var block = new Block(_blocks.Count, Math.Max(BlockSize, needed));
            _blocks.Add(block);
            _blockBytes += block.Data.Length;
            return block;
        }
    }

    void Write(int sortKey, int segment, Op op, int typeId, Entity entity, void* payload, int size, object? obj = null, bool flag = false)
    {
        var stream = StreamOfThisThread();
        int needed = sizeof(Header) + ((size + 7) & ~7);
        var block = stream.Current;
        if (block == null || block.Fill + needed > block.Data.Length)
        {
            block = RentBlock(needed);
            stream.Blocks.Add(block);
            stream.Current = block;
        }
        int objectIndex = -1;
        if (obj != null)
        {
            objectIndex = block.Objects.Count;
            block.Objects.Add(obj);
        }
        fixed (byte* data = &block.Data[block.Fill])
        {
            *(Header*)data = new Header
            {
                Op = op, Flag = flag, TypeId = typeId, Entity = entity, Size = size, ObjectIndex = objectIndex,
                SortKey = sortKey, Segment = segment,
            };
            if (size > 0) Buffer.MemoryCopy(payload, data + sizeof(Header), size, size);
        }
        block.Fill += needed;
        if (stream.Commands > 0 && (sortKey < stream.LastKey || (sortKey == stream.LastKey && segment < stream.LastSegment))) stream.OutOfOrder = true;
        stream.LastKey = sortKey;
        stream.LastSegment = segment;
        stream.Commands++;
    }

    // ---------- direct recording (sort key 0) ----------

    /// <summary>Direct recording is a writer on the current segment with sort key 0, so both paths encode alike.</summary>
    ParallelWriter Direct => new(this, _segment);

    public void Add<T>(Entity entity, in T value = default) where T : unmanaged, IComponent => Direct.Add(0, entity, value);

    public void Set<T>(Entity entity, in T value) where T : unmanaged, IComponent => Direct.Set(0, entity, value);

    public void Remove<T>(Entity entity) => Direct.Remove<T>(0, entity);

    public void AddBuffer<T>(Entity entity) where T : unmanaged, IBufferItem => Direct.AddBuffer<T>(0, entity);

    public void Append<T>(Entity entity, in T element) where T : unmanaged, IBufferItem => Direct.Append(0, entity, element);

    public void SetEnabled<T>(Entity entity, bool enabled) where T : unmanaged, IEnableable => Direct.SetEnabled<T>(0, entity, enabled);

    /// <summary>Managed objects belong to the main thread, so this one has no writer counterpart.</summary>
    public void SetManaged<T>(Entity entity, T value) where T : class
        => Write(0, _segment, Op.SetManaged, ComponentType<T>.Id, entity, null, 0, value);

    public void SetName(Entity entity, string name) => Direct.SetName(0, entity, name);

    public void Destroy(Entity entity) => Direct.Destroy(0, entity);

    /// <summary>Records a copy of <paramref name="template"/>; see <see cref="ParallelWriter.Instantiate"/>.</summary>
    public Entity Instantiate(Entity template) => Direct.Instantiate(0, template);

    // Tags are one byte in C# but carry no data in a chunk.
    static int SizeFactor<T>() where T : unmanaged => ComponentRegistry.Get(ComponentType<T>.Id).Size > 0 ? 1 : 0;

    /// <summary>A writer for jobs. Each call opens a new segment, so its commands follow those of earlier writers that share a key.</summary>
    public ParallelWriter GetParallelWriter()
    {
        _segment++;
        return new ParallelWriter(this, _segment);
    }

    /// <summary>Records commands from worker threads; each thread appends to its own stream without locks.</summary>
    public readonly struct ParallelWriter
    {
        readonly CommandBuffer _buffer;
        readonly int _segment;

        internal ParallelWriter(CommandBuffer buffer, int segment)
        {
            _buffer = buffer;
            _segment = segment;
        }

        public void Add<T>(int sortKey, Entity entity, in T value = default) where T : unmanaged, IComponent
        {
            fixed (T* p = &value) _buffer.Write(sortKey, _segment, Op.Add, ComponentType<T>.Id, entity, p, sizeof(T) * SizeFactor<T>());
        }

        public void Set<T>(int sortKey, Entity entity, in T value) where T : unmanaged, IComponent
        {
            fixed (T* p = &value) _buffer.Write(sortKey, _segment, Op.Set, ComponentType<T>.Id, entity, p, sizeof(T) * SizeFactor<T>());
        }

        public void Remove<T>(int sortKey, Entity entity) => _buffer.Write(sortKey, _segment, Op.Remove, ComponentType<T>.Id, entity, null, 0);

        public void AddBuffer<T>(int sortKey, Entity entity) where T : unmanaged, IBufferItem
            => _buffer.Write(sortKey, _segment, Op.AddBuffer, ComponentType<T>.Id, entity, null, 0);

        public void Append<T>(int sortKey, Entity entity, in T element) where T : unmanaged, IBufferItem
        {
            fixed (T* p = &element) _buffer.Write(sortKey, _segment, Op.Append, ComponentType<T>.Id, entity, p, sizeof(T));
        }

        public void SetEnabled<T>(int sortKey, Entity entity, bool enabled) where T : unmanaged, IEnableable
            => _buffer.Write(sortKey, _segment, Op.SetEnabled, ComponentType<T>.Id, entity, null, 0, flag: enabled);

        public void SetName(int sortKey, Entity entity, string name) => _buffer.Write(sortKey, _segment, Op.SetName, 0, entity, null, 0, name);

        public void Destroy(int sortKey, Entity entity) => _buffer.Write(sortKey, _segment, Op.Destroy, 0, entity, null, 0);

        /// <summary>
        /// Records a copy of <paramref name="template"/> (as <see cref="World.Instantiate(Entity)"/> makes it) and
        /// returns a stand-in handle for it. Commands of this buffer that name the stand-in after it (in playback
        /// order) act on the copy; anywhere else the stand-in names no entity.
        /// </summary>
        public Entity Instantiate(int sortKey, Entity template)
        {
            var standIn = new Entity(-Interlocked.Increment(ref _buffer._deferred), 1);
            _buffer.Write(sortKey, _segment, Op.Instantiate, 0, template, &standIn, sizeof(Entity));
            return standIn;
        }
    }

    /// <summary>Drops every recorded command and returns the memory to the free list.</summary>
    public void Clear()
    {
        foreach (var stream in _streams)
        {
            if (stream == null) continue;
            foreach (var block in stream.Blocks)
            {
                block.Fill = 0;
                block.Objects.Clear();
                _freeBlocks.Push(block);
            }
            stream.Blocks.Clear();
            stream.Current = null;
            stream.Commands = 0;
            stream.OutOfOrder = false;
        }
        _segment = 0;
        _deferred = 0;
    }
}

/// <summary>
/// A small number per live thread, used to give each recording thread its own command stream. The number goes back
/// to the free list when its thread is gone, so threads the pool retires and replaces do not add streams forever.
/// </summary>
internal sealed class ThreadSlotLease
{
    static readonly Stack<int> Free = new();
    static int _next;

    public readonly int Slot;

    ThreadSlotLease(int slot) => Slot = slot;

    public static ThreadSlotLease Rent()
    {
        lock (Free) return new ThreadSlotLease(Free.Count > 0 ? Free.Pop() : _next++);
    }

    ~ThreadSlotLease()
    {
        lock (Free) Free.Push(Slot);
    }
}
