using System.Runtime.CompilerServices;

namespace TileLegion.Engine.Ecs;

/// <summary>Simulation time as the world's systems see it.</summary>
public readonly record struct WorldTime(float DeltaTime, double ElapsedTime);

/// <summary>
/// Entities, their components and the systems that update them. Structural changes (create, destroy, add, remove,
/// instantiate) belong to the main thread between jobs; jobs read and write component data and enabled bits.
/// </summary>
public sealed unsafe partial class World : IDisposable
{
    internal struct EntitySlot
    {
        public Chunk? Chunk;
        public int Row;
        public int Version;
    }

    internal EntitySlot[] Slots = new EntitySlot[1024];
    int _slotCount;
    int[] _freeSlots = new int[256];
    int _freeCount;
    string?[] _names = new string?[1024];

    /// <summary>Chunk jobs scheduled on this world's queries and not finished yet.</summary>
    internal int RunningChunkJobs;

    readonly Dictionary<ComponentMask, Archetype> _archetypeByMask = new();
    internal readonly List<Archetype> Archetypes = new();
    readonly Archetype _empty;
    bool _disposed;

    public World(string name = "World")
    {
        Name = name;
        _empty = GetOrCreateArchetype(default);
        CreateBuiltInSystems();
    }

    public string Name { get; }

    public WorldTime Time { get; private set; }

    /// <summary>Number of live entities.</summary>
    public int EntityCount => _slotCount - _freeCount;

    // ---------- entities ----------

    public Entity CreateEntity() => CreateIn(_empty, out _, out _);

    /// <summary>A new entity with a fresh row in <paramref name="archetype"/>; the row's data is left for the caller.</summary>
    Entity CreateIn(Archetype archetype, out Chunk chunk, out int row)
    {
        ForbidWhileJobsRun();
        int index;
        if (_freeCount > 0) index = _freeSlots[--_freeCount];
        else
        {
            index = _slotCount++;
            if (index == Slots.Length)
            {
                Array.Resize(ref Slots, Slots.Length * 2);
                Array.Resize(ref _names, Slots.Length);
            }
            Slots[index].Version = 1;
        }
        ref var slot = ref Slots[index];
        var entity = new Entity(index, slot.Version);
        slot.Chunk = chunk = archetype.AllocateRow(entity, out row);
        slot.Row = row;
        return entity;
    }

    public bool Exists(Entity entity)
        => (uint)entity.Index < (uint)_slotCount && Slots[entity.Index].Version == entity.Version && Slots[entity.Index].Chunk != null;

    public void Destroy(Entity entity)
    {
        ForbidWhileJobsRun();
        ref var slot = ref Live(entity);
        var chunk = slot.Chunk!;
        foreach (int column in chunk.Archetype.BufferColumns) chunk.Buffer(column, slot.Row)->Free();
        RemoveRow(chunk, slot.Row);
        slot.Chunk = null;
        slot.Version++;
        _names[entity.Index] = null;
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = entity.Index;
    }

    /// <summary>
    /// Makes a copy of <paramref name="template"/>: every component, enabled bit and tag (including
    /// <see cref="Disabled"/>), a separate copy of every buffer, and the same managed component objects.
    /// </summary>
    public Entity Instantiate(Entity template)
    {
        // A copy of the slot: making the new entity may grow the slot array.
        var src = Live(template);
        var copy = CreateIn(src.Chunk!.Archetype, out var chunk, out int row);
        CopyRow(src.Chunk, src.Row, chunk, row, cloneBuffers: true);
        return copy;
    }

    public void SetName(Entity entity, string? name)
    {
        Live(entity);
        _names[entity.Index] = name;
    }

    public string? GetName(Entity entity) => Exists(entity) ? _names[entity.Index] : null;

    // ---------- components ----------

    public bool Has<T>(Entity entity) => Exists(entity) && Slots[entity.Index].Chunk!.Archetype.ColumnOf(ComponentType<T>.Id) >= 0;

    /// <summary>Adds the component with its value (enabled, if enableable); an existing one is overwritten.</summary>
    public void Add<T>(Entity entity, in T value = default) where T : unmanaged, IComponent
    {
        fixed (T* data = &value) AddRaw(entity, ComponentType<T>.Id, data);
    }

    public void Remove<T>(Entity entity) => RemoveRaw(entity, ComponentType<T>.Id);

    public ref T Get<T>(Entity entity) where T : unmanaged, IComponent
    {
        var (chunk, row, column) = Locate(entity, ComponentType<T>.Id);
        if (chunk.Archetype.DataOffsets[column] < 0) throw new InvalidOperationException($"{typeof(T).Name} is a tag and has no data");
        return ref ((T*)chunk.Data(column))[row];
    }

    public void Set<T>(Entity entity, in T value) where T : unmanaged, IComponent => Get<T>(entity) = value;

    public bool IsEnabled<T>(Entity entity) where T : unmanaged, IEnableable
    {
        var (chunk, row, column) = Locate(entity, ComponentType<T>.Id);
        return chunk.IsEnabled(column, row);
    }

    public void SetEnabled<T>(Entity entity, bool enabled) where T : unmanaged, IEnableable
        => SetEnabledRaw(entity, ComponentType<T>.Id, enabled);

    /// <summary>Gives the entity an empty buffer, replacing any it had.</summary>
    public EntityBuffer<T> AddBuffer<T>(Entity entity) where T : unmanaged, IBufferItem
        => new(AddBufferRaw(entity, ComponentType<T>.Id));

    public EntityBuffer<T> GetBuffer<T>(Entity entity) where T : unmanaged, IBufferItem
    {
        var (chunk, row, column) = Locate(entity, ComponentType<T>.Id);
        return new EntityBuffer<T>(chunk.Buffer(column, row));
    }

    /// <summary>Adds or replaces a managed (class) component; main thread only.</summary>
    public void SetManaged<T>(Entity entity, T value) where T : class => SetManagedRaw(entity, ComponentType<T>.Id, value);

    public T GetManaged<T>(Entity entity) where T : class
    {
        var (chunk, row, column) = Locate(entity, ComponentType<T>.Id);
        return (T)chunk.Managed[chunk.Archetype.ManagedSlots[column]][row]!;
    }

    public ComponentAccessor<T> GetAccessor<T>() where T : unmanaged, IComponent => new(this);

    public BufferAccessor<T> GetBufferAccessor<T>() where T : unmanaged, IBufferItem => new(this);

    // ---------- raw operations shared with command buffer playback ----------

    internal ref EntitySlot Live(Entity entity)
    {
        if (!Exists(entity)) throw new InvalidOperationException($"{entity} does not exist (destroyed or stale handle)");
        return ref Slots[entity.Index];
    }

    internal (Chunk chunk, int row, int column) Locate(Entity entity, int typeId)
    {
        ref var slot = ref Live(entity);
        int column = slot.Chunk!.Archetype.ColumnOf(typeId);
        if (column < 0) throw new InvalidOperationException($"{entity} has no {ComponentRegistry.Get(typeId).Type.Name}");
        return (slot.Chunk, slot.Row, column);
    }

    /// <summary>Looks the component up without throwing; false for stale handles and missing components.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryLocate(Entity entity, int typeId, out Chunk chunk, out int row, out int column)
    {
        if ((uint)entity.Index < (uint)_slotCount)
        {
            ref var slot = ref Slots[entity.Index];
            if (slot.Version == entity.Version && slot.Chunk != null)
            {
                chunk = slot.Chunk;
                row = slot.Row;
                column = chunk.Archetype.ColumnOf(typeId);
                return column >= 0;
            }
        }
        chunk = null!;
        row = column = -1;
        return false;
    }

    internal void AddRaw(Entity entity, int typeId, void* data)
    {
        var info = ComponentRegistry.Get(typeId);
        if (info.Kind is ComponentKind.Buffer or ComponentKind.Managed)
            throw new InvalidOperationException($"{info.Type.Name} is not a value component");
        var (chunk, row, column) = EnsureColumn(entity, typeId);
        if (info.Size > 0) CopyValue(chunk.Data(column) + row * info.Size, (byte*)data, info.Size);
        if (info.Enableable) chunk.SetEnabled(column, row, true);
    }

    internal void SetRaw(Entity entity, int typeId, void* data)
    {
        var (chunk, row, column) = Locate(entity, typeId);
        int size = ComponentRegistry.Get(typeId).Size;
        if (size > 0) CopyValue(chunk.Data(column) + row * size, (byte*)data, size);
    }

    internal void RemoveRaw(Entity entity, int typeId)
    {
        ref var slot = ref Live(entity);
        var archetype = slot.Chunk!.Archetype;
        if (archetype.ColumnOf(typeId) < 0) return;
        if (!archetype.RemoveEdges.TryGetValue(typeId, out var transition))
        {
            var mask = archetype.Mask;
            mask.Clear(typeId);
            archetype.RemoveEdges[typeId] = transition = new Transition(archetype, GetOrCreateArchetype(mask));
        }
        MoveEntity(ref slot, transition);
    }

    internal void SetEnabledRaw(Entity entity, int typeId, bool enabled)
    {
        var (chunk, row, column) = Locate(entity, typeId);
        if (chunk.Archetype.EnableOffsets[column] < 0)
            throw new InvalidOperationException($"{ComponentRegistry.Get(typeId).Type.Name} is not enableable");
        chunk.SetEnabled(column, row, enabled);
    }

    internal BufferHeader* AddBufferRaw(Entity entity, int typeId)
    {
        if (ComponentRegistry.Get(typeId).Kind != ComponentKind.Buffer)
            throw new InvalidOperationException($"{ComponentRegistry.Get(typeId).Type.Name} is not a buffer element");
        var (chunk, row, column) = EnsureColumn(entity, typeId);
        var header = chunk.Buffer(column, row);
        header->Length = 0;
        if (chunk.Archetype.EnableOffsets[column] >= 0) chunk.SetEnabled(column, row, true);
        return header;
    }

    internal void AppendRaw(Entity entity, int typeId, void* data)
    {
        var (chunk, row, column) = Locate(entity, typeId);
        int size = ComponentRegistry.Get(typeId).ElementSize;
        var header = chunk.Buffer(column, row);
        header->Reserve(header->Length + 1, size);
        CopyValue(header->Pointer + header->Length * size, (byte*)data, size);
        header->Length++;
    }

    internal void SetManagedRaw(Entity entity, int typeId, object? value)
    {
        if (ComponentRegistry.Get(typeId).Kind != ComponentKind.Managed)
            throw new InvalidOperationException($"{ComponentRegistry.Get(typeId).Type.Name} is not a managed component");
        var (chunk, row, column) = EnsureColumn(entity, typeId);
        chunk.Managed[chunk.Archetype.ManagedSlots[column]][row] = value;
    }

    (Chunk chunk, int row, int column) EnsureColumn(Entity entity, int typeId)
    {
        ref var slot = ref Live(entity);
        var archetype = slot.Chunk!.Archetype;
        int column = archetype.ColumnOf(typeId);
        if (column < 0)
        {
            if (!archetype.AddEdges.TryGetValue(typeId, out var transition))
            {
                var mask = archetype.Mask;
                mask.Set(typeId);
                archetype.AddEdges[typeId] = transition = new Transition(archetype, GetOrCreateArchetype(mask));
            }
            MoveEntity(ref slot, transition);
            column = transition.Target.ColumnOf(typeId);
        }
        return (slot.Chunk!, slot.Row, column);
    }

    // ---------- storage ----------

    /// <summary>Rows move on structural changes, under the feet of any chunk job still walking them.</summary>
    void ForbidWhileJobsRun()
    {
        if (Volatile.Read(ref RunningChunkJobs) != 0)
            throw new InvalidOperationException("structural change while a chunk job is running; complete its handle first");
    }

    Archetype GetOrCreateArchetype(ComponentMask mask)
    {
        if (_archetypeByMask.TryGetValue(mask, out var found)) return found;
        var ids = new List<int>();
        for (int id = 0; id < ComponentRegistry.Count; id++)
            if (mask.Has(id)) ids.Add(id);
        var archetype = new Archetype(mask, ids.ToArray());
        _archetypeByMask[mask] = archetype;
        Archetypes.Add(archetype);
        return archetype;
    }

    void MoveEntity(ref EntitySlot slot, Transition transition)
    {
        ForbidWhileJobsRun();
        var source = slot.Chunk!;
        int sourceRow = slot.Row;
        var target = transition.Target;
        var chunk = target.AllocateRow(source.Entities[sourceRow], out int row);
        var from = source.Archetype;
        var sourceColumns = transition.SourceColumns;
        foreach (int c in target.DataColumns)
        {
            int size = target.ColumnSizes[c];
            int sc = sourceColumns[c];
            byte* to = chunk.Data(c) + row * size;
            if (sc >= 0) CopyValue(to, source.Data(sc) + sourceRow * size, size);
            else Unsafe.InitBlockUnaligned(to, 0, (uint)size);
        }
        foreach (int c in target.EnableableColumns)
        {
            int sc = sourceColumns[c];
            chunk.SetEnabled(c, row, sc < 0 || source.IsEnabled(sc, sourceRow));
        }
        if (target.ManagedCount > 0)
        {
            for (int c = 0; c < sourceColumns.Length; c++)
            {
                int m = target.ManagedSlots[c];
                if (m < 0) continue;
                int sc = sourceColumns[c];
                chunk.Managed[m][row] = sc >= 0 ? source.Managed[from.ManagedSlots[sc]][sourceRow] : null;
            }
        }
        // A buffer that did not come along is dropped with its elements.
        foreach (int bc in transition.DroppedBuffers) source.Buffer(bc, sourceRow)->Free();
        RemoveRow(source, sourceRow);
        slot.Chunk = chunk;
        slot.Row = row;
    }

    /// <summary>Component values are mostly a few words; copying those directly skips the general block copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void CopyValue(byte* to, byte* from, int size)
    {
        switch (size)
        {
            case 4: *(int*)to = *(int*)from; break;
            case 8: *(long*)to = *(long*)from; break;
            case 12: *(long*)to = *(long*)from; *(int*)(to + 8) = *(int*)(from + 8); break;
            case 16: *(long*)to = *(long*)from; *(long*)(to + 8) = *(long*)(from + 8); break;
            default: Unsafe.CopyBlockUnaligned(to, from, (uint)size); break;
        }
    }

    /// <summary>Copies one row's data, bits and managed references into a row of the same archetype.</summary>
    static void CopyRow(Chunk source, int sourceRow, Chunk target, int row, bool cloneBuffers)
    {
        var archetype = source.Archetype;
        foreach (int c in archetype.DataColumns)
        {
            int size = archetype.ColumnSizes[c];
            CopyValue(target.Data(c) + row * size, source.Data(c) + sourceRow * size, size);
        }
        if (cloneBuffers)
        {
            foreach (int c in archetype.BufferColumns)
                *target.Buffer(c, row) = source.Buffer(c, sourceRow)->Clone(archetype.Infos[c].ElementSize);
        }
        foreach (int c in archetype.EnableableColumns) target.SetEnabled(c, row, source.IsEnabled(c, sourceRow));
        for (int m = 0; m < archetype.ManagedCount; m++) target.Managed[m][row] = source.Managed[m][sourceRow];
    }

    /// <summary>Fills the hole with the chunk's last row so rows stay dense.</summary>
    void RemoveRow(Chunk chunk, int row)
    {
        int last = chunk.Count - 1;
        if (row != last)
        {
            var moved = chunk.Entities[last];
            chunk.Entities[row] = moved;
            CopyRow(chunk, last, chunk, row, cloneBuffers: false);
            Slots[moved.Index].Row = row;
        }
        var archetype = chunk.Archetype;
        for (int m = 0; m < archetype.ManagedCount; m++) chunk.Managed[m][last] = null;
        chunk.Count = last;
        archetype.NoteRowFreed(chunk);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DestroySystems();
        foreach (var archetype in Archetypes) archetype.FreeMemory();
        _slotCount = 0;
        _freeCount = 0;
    }
}
