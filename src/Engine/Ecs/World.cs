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
        public Archetype? Archetype;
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

    public Entity CreateEntity() => CreateIn(_empty, out _);

    /// <summary>A new entity with a fresh row in <paramref name="archetype"/>; the row's data is left for the caller.</summary>
    Entity CreateIn(Archetype archetype, out int row)
    {
        ForbidWhileJobsRun();
        var entity = TakeSlot();
        ref var slot = ref Slots[entity.Index];
        slot.Archetype = archetype;
        slot.Row = row = archetype.AllocateRow(entity);
        return entity;
    }

    /// <summary>A free slot (the most recently freed first) and the handle for its current version.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Entity TakeSlot()
    {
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
        return new Entity(index, Slots[index].Version);
    }

    public bool Exists(Entity entity)
        => (uint)entity.Index < (uint)_slotCount && Slots[entity.Index].Version == entity.Version && Slots[entity.Index].Archetype != null;

    public void Destroy(Entity entity)
    {
        ForbidWhileJobsRun();
        ref var slot = ref Live(entity);
        var archetype = slot.Archetype!;
        foreach (int column in archetype.BufferColumns) archetype.Buffer(column, slot.Row)->Free();
        RemoveRow(archetype, slot.Row);
        slot.Archetype = null;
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
        var archetype = src.Archetype!;
        var copy = CreateIn(archetype, out int row);
        CopyRow(archetype, src.Row, row, cloneBuffers: true);
        return copy;
    }

    /// <summary>
    /// Fills <paramref name="copies"/> with new copies of <paramref name="template"/>, as <see cref="Instantiate(Entity)"/>
    /// makes them, in one step: the rows are taken together and each column is filled at once.
    /// </summary>
    public void Instantiate(Entity template, Span<Entity> copies)
    {
        ForbidWhileJobsRun();
        var src = Live(template);
        var archetype = src.Archetype!;
        int count = copies.Length;
        if (count == 0) return;
        int first = archetype.AllocateRows(count);
        for (int i = 0; i < count; i++)
        {
            var entity = copies[i] = TakeSlot();
            ref var slot = ref Slots[entity.Index];
            slot.Archetype = archetype;
            slot.Row = first + i;
            archetype.Entities[first + i] = entity;
        }
        FillRows(archetype, src.Row, first, count);
    }

    /// <summary>Copies one row's data, bits, buffers (as separate copies) and managed references into a run of rows.</summary>
    static void FillRows(Archetype archetype, int sourceRow, int first, int count)
    {
        foreach (int c in archetype.DataColumns)
        {
            int size = archetype.ColumnSizes[c];
            byte* from = archetype.Data[c] + sourceRow * size;
            byte* to = archetype.Data[c] + first * size;
            switch (size)
            {
                case 4: new Span<int>(to, count).Fill(*(int*)from); break;
                case 8: new Span<long>(to, count).Fill(*(long*)from); break;
                default: for (int i = 0; i < count; i++) CopyValue(to + i * size, from, size); break;
            }
        }
        foreach (int c in archetype.BufferColumns)
        {
            int elementSize = archetype.Infos[c].ElementSize;
            for (int i = 0; i < count; i++) *archetype.Buffer(c, first + i) = archetype.Buffer(c, sourceRow)->Clone(elementSize);
        }
        foreach (int c in archetype.EnableableColumns)
        {
            bool on = archetype.IsEnabled(c, sourceRow);
            for (int i = 0; i < count; i++) archetype.SetEnabled(c, first + i, on);
        }
        for (int m = 0; m < archetype.ManagedCount; m++) archetype.Managed[m].AsSpan(first, count).Fill(archetype.Managed[m][sourceRow]);
    }

    public void SetName(Entity entity, string? name)
    {
        Live(entity);
        _names[entity.Index] = name;
    }

    public string? GetName(Entity entity) => Exists(entity) ? _names[entity.Index] : null;

    // ---------- components ----------

    public bool Has<T>(Entity entity) => Exists(entity) && Slots[entity.Index].Archetype!.ColumnOf(ComponentType<T>.Id) >= 0;

    /// <summary>Adds the component with its value (enabled, if enableable); an existing one is overwritten.</summary>
    public void Add<T>(Entity entity, in T value = default) where T : unmanaged, IComponent
    {
        fixed (T* data = &value) AddRaw(entity, ComponentType<T>.Id, data);
    }

    public void Remove<T>(Entity entity) => RemoveRaw(entity, ComponentType<T>.Id);

    public ref T Get<T>(Entity entity) where T : unmanaged, IComponent
    {
        var (archetype, row, column) = Locate(entity, ComponentType<T>.Id);
        if (archetype.ColumnSizes[column] == 0) throw new InvalidOperationException($"{typeof(T).Name} is a tag and has no data");
        return ref ((T*)archetype.Data[column])[row];
    }

    public void Set<T>(Entity entity, in T value) where T : unmanaged, IComponent => Get<T>(entity) = value;

    public bool IsEnabled<T>(Entity entity) where T : unmanaged, IEnableable
    {
        var (archetype, row, column) = Locate(entity, ComponentType<T>.Id);
        return archetype.IsEnabled(column, row);
    }

    public void SetEnabled<T>(Entity entity, bool enabled) where T : unmanaged, IEnableable
        => SetEnabledRaw(entity, ComponentType<T>.Id, enabled);

    /// <summary>Gives the entity an empty buffer, replacing any it had.</summary>
    public EntityBuffer<T> AddBuffer<T>(Entity entity) where T : unmanaged, IBufferItem
        => new(AddBufferRaw(entity, ComponentType<T>.Id));

    public EntityBuffer<T> GetBuffer<T>(Entity entity) where T : unmanaged, IBufferItem
    {
        var (archetype, row, column) = Locate(entity, ComponentType<T>.Id);
        return new EntityBuffer<T>(archetype.Buffer(column, row));
    }

    /// <summary>Adds or replaces a managed (class) component; main thread only.</summary>
    public void SetManaged<T>(Entity entity, T value) where T : class => SetManagedRaw(entity, ComponentType<T>.Id, value);

    public T GetManaged<T>(Entity entity) where T : class
    {
        var (archetype, row, column) = Locate(entity, ComponentType<T>.Id);
        return (T)archetype.Managed[archetype.ManagedSlots[column]][row]!;
    }

    public ComponentAccessor<T> GetAccessor<T>() where T : unmanaged, IComponent => new(this);

    public BufferAccessor<T> GetBufferAccessor<T>() where T : unmanaged, IBufferItem => new(this);

    // ---------- raw operations shared with command buffer playback ----------

    internal ref EntitySlot Live(Entity entity)
    {
        if (!Exists(entity)) throw new InvalidOperationException($"{entity} does not exist (destroyed or stale handle)");
        return ref Slots[entity.Index];
    }

    internal (Archetype archetype, int row, int column) Locate(Entity entity, int typeId)
    {
        ref var slot = ref Live(entity);
        int column = slot.Archetype!.ColumnOf(typeId);
        if (column < 0) throw new InvalidOperationException($"{entity} has no {ComponentRegistry.Get(typeId).Type.Name}");
        return (slot.Archetype, slot.Row, column);
    }

    /// <summary>Looks the component up without throwing; false for stale handles and missing components.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryLocate(Entity entity, int typeId, out Archetype archetype, out int row, out int column)
    {
        if ((uint)entity.Index < (uint)_slotCount)
        {
            ref var slot = ref Slots[entity.Index];
            if (slot.Version == entity.Version && slot.Archetype != null)
            {
                archetype = slot.Archetype;
                row = slot.Row;
                column = archetype.ColumnOf(typeId);
                return column >= 0;
            }
        }
        archetype = null!;
        row = column = -1;
        return false;
    }

    internal void AddRaw(Entity entity, int typeId, void* data)
    {
        var info = ComponentRegistry.Get(typeId);
        if (info.Kind is ComponentKind.Buffer or ComponentKind.Managed)
            throw new InvalidOperationException($"{info.Type.Name} is not a value component");
        var (archetype, row, column) = EnsureColumn(entity, typeId);
        if (info.Size > 0) CopyValue(archetype.Data[column] + row * info.Size, (byte*)data, info.Size);
        if (info.Enableable) archetype.SetEnabled(column, row, true);
    }

    internal void SetRaw(Entity entity, int typeId, void* data)
    {
        var (archetype, row, column) = Locate(entity, typeId);
        int size = archetype.ColumnSizes[column];
        if (size > 0) CopyValue(archetype.Data[column] + row * size, (byte*)data, size);
    }

    internal void RemoveRaw(Entity entity, int typeId)
    {
        ref var slot = ref Live(entity);
        var archetype = slot.Archetype!;
        if (archetype.ColumnOf(typeId) < 0) return;
        var edges = archetype.RemoveEdges;
        var transition = (uint)typeId < (uint)edges.Length ? edges[typeId] : null;
        if (transition == null)
        {
            var mask = archetype.Mask;
            mask.Clear(typeId);
            transition = NewEdge(ref archetype.RemoveEdges, typeId, archetype, mask);
        }
        MoveEntity(ref slot, transition);
    }

    internal void SetEnabledRaw(Entity entity, int typeId, bool enabled)
    {
        var (archetype, row, column) = Locate(entity, typeId);
        if (!archetype.HasBits[column])
            throw new InvalidOperationException($"{ComponentRegistry.Get(typeId).Type.Name} is not enableable");
        archetype.SetEnabled(column, row, enabled);
    }

    internal BufferHeader* AddBufferRaw(Entity entity, int typeId)
    {
        if (ComponentRegistry.Get(typeId).Kind != ComponentKind.Buffer)
            throw new InvalidOperationException($"{ComponentRegistry.Get(typeId).Type.Name} is not a buffer element");
        var (archetype, row, column) = EnsureColumn(entity, typeId);
        var header = archetype.Buffer(column, row);
        header->Length = 0;
        if (archetype.HasBits[column]) archetype.SetEnabled(column, row, true);
        return header;
    }

    internal void AppendRaw(Entity entity, int typeId, void* data)
    {
        var (archetype, row, column) = Locate(entity, typeId);
        int size = ComponentRegistry.Get(typeId).ElementSize;
        var header = archetype.Buffer(column, row);
        header->Reserve(header->Length + 1, size);
        CopyValue(header->Pointer + header->Length * size, (byte*)data, size);
        header->Length++;
    }

    internal void SetManagedRaw(Entity entity, int typeId, object? value)
    {
        if (ComponentRegistry.Get(typeId).Kind != ComponentKind.Managed)
            throw new InvalidOperationException($"{ComponentRegistry.Get(typeId).Type.Name} is not a managed component");
        var (archetype, row, column) = EnsureColumn(entity, typeId);
        archetype.Managed[archetype.ManagedSlots[column]][row] = value;
    }

    (Archetype archetype, int row, int column) EnsureColumn(Entity entity, int typeId)
    {
        ref var slot = ref Live(entity);
        var archetype = slot.Archetype!;
        int column = archetype.ColumnOf(typeId);
        if (column < 0)
        {
            var edges = archetype.AddEdges;
            var transition = (uint)typeId < (uint)edges.Length ? edges[typeId] : null;
            if (transition == null)
            {
                var mask = archetype.Mask;
                mask.Set(typeId);
                transition = NewEdge(ref archetype.AddEdges, typeId, archetype, mask);
            }
            MoveEntity(ref slot, transition);
            column = transition.Target.ColumnOf(typeId);
        }
        return (slot.Archetype!, slot.Row, column);
    }

    Transition NewEdge(ref Transition?[] edges, int typeId, Archetype source, ComponentMask targetMask)
    {
        if (typeId >= edges.Length) Array.Resize(ref edges, Math.Max(typeId + 1, ComponentRegistry.Count));
        return edges[typeId] = new Transition(source, GetOrCreateArchetype(targetMask));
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
        var source = transition.Source;
        int sourceRow = slot.Row;
        var target = transition.Target;
        int row = target.AllocateRow(source.Entities[sourceRow]);
        var copies = transition.Copies;
        for (int i = 0; i < copies.Length; i += 3)
        {
            int size = copies[i + 2];
            CopyValue(target.Data[copies[i]] + row * size, source.Data[copies[i + 1]] + sourceRow * size, size);
        }
        foreach (int c in transition.NewData)
            Unsafe.InitBlockUnaligned(target.Data[c] + row * target.ColumnSizes[c], 0, (uint)target.ColumnSizes[c]);
        var bits = transition.BitCopies;
        for (int i = 0; i < bits.Length; i += 2)
        {
            int sc = bits[i + 1];
            target.SetEnabled(bits[i], row, sc < 0 || source.IsEnabled(sc, sourceRow));
        }
        var managed = transition.ManagedCopies;
        for (int i = 0; i < managed.Length; i += 2)
        {
            int sm = managed[i + 1];
            target.Managed[managed[i]][row] = sm >= 0 ? source.Managed[sm][sourceRow] : null;
        }
        // A buffer that did not come along is dropped with its elements.
        foreach (int bc in transition.DroppedBuffers) source.Buffer(bc, sourceRow)->Free();
        RemoveRow(source, sourceRow);
        slot.Archetype = target;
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

    /// <summary>Copies one row's data, bits and managed references into another row of the same archetype.</summary>
    static void CopyRow(Archetype archetype, int sourceRow, int row, bool cloneBuffers)
    {
        foreach (int c in archetype.DataColumns)
        {
            int size = archetype.ColumnSizes[c];
            CopyValue(archetype.Data[c] + row * size, archetype.Data[c] + sourceRow * size, size);
        }
        if (cloneBuffers)
        {
            foreach (int c in archetype.BufferColumns)
                *archetype.Buffer(c, row) = archetype.Buffer(c, sourceRow)->Clone(archetype.Infos[c].ElementSize);
        }
        foreach (int c in archetype.EnableableColumns) archetype.SetEnabled(c, row, archetype.IsEnabled(c, sourceRow));
        for (int m = 0; m < archetype.ManagedCount; m++) archetype.Managed[m][row] = archetype.Managed[m][sourceRow];
    }

    /// <summary>Fills the hole with the archetype's last row so rows stay dense.</summary>
    void RemoveRow(Archetype archetype, int row)
    {
        int last = archetype.Count - 1;
        if (row != last)
        {
            var moved = archetype.Entities[last];
            archetype.Entities[row] = moved;
            CopyRow(archetype, last, row, cloneBuffers: false);
            Slots[moved.Index].Row = row;
        }
        for (int m = 0; m < archetype.ManagedCount; m++) archetype.Managed[m][last] = null;
        archetype.Count = last;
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
