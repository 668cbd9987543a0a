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
    /// <summary>Names by slot; grown only when a name is set, since most entities never get one.</summary>
    string?[] _names = new string?[64];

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

    /// <summary>Entities the world has room for before it grows its entity table (doubling).</summary>
    public int EntityCapacity => Slots.Length;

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
            if (index == Slots.Length) Array.Resize(ref Slots, Slots.Length * 2);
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
        if (entity.Index < _names.Length) _names[entity.Index] = null;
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

    public void SetName(Entity entity, string? name)
    {
        Live(entity);
        if (entity.Index >= _names.Length)
        {
            if (name == null) return;
            Array.Resize(ref _names, Math.Max(entity.Index + 1, _names.Length * 2));
        }
        _names[entity.Index] = name;
    }

    public string? GetName(Entity entity) => Exists(entity) && entity.Index < _names.Length ? _names[entity.Index] : null;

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
        MoveEntity(ref slot, Edge(archetype, typeId, add: false));
    }

    internal ComponentMask MaskOf(Entity entity) => Live(entity).Archetype!.Mask;

    /// <summary>
    /// Several adds and removes in one move: to the archetype of <paramref name="mask"/>, then each added value in
    /// order (enabling it), skipping those a later remove took away again.
    /// </summary>
    internal void ApplyMove(Entity entity, in ComponentMask mask, ReadOnlySpan<CommandBuffer.PendingValue> added)
    {
        ref var slot = ref Live(entity);
        var source = slot.Archetype!;
        if (!source.Mask.Equals(mask))
        {
            if (!source.Jumps.TryGetValue(mask, out var transition))
                source.Jumps[mask] = transition = new Transition(source, GetOrCreateArchetype(mask));
            MoveEntity(ref slot, transition);
        }
        var archetype = slot.Archetype!;
        foreach (var value in added)
        {
            int column = archetype.ColumnOf(value.TypeId);
            if (column < 0) continue;
            int size = archetype.ColumnSizes[column];
            if (size > 0) CopyValue(archetype.Data[column] + slot.Row * size, (byte*)value.Data, size);
            if (archetype.HasBits[column]) archetype.SetEnabled(column, slot.Row, true);
        }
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
            var transition = Edge(archetype, typeId, add: true);
            MoveEntity(ref slot, transition);
            column = transition.Target.ColumnOf(typeId);
        }
        return (slot.Archetype!, slot.Row, column);
    }

    /// <summary>The cached move to the archetype with <paramref name="typeId"/> added or removed, made on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Transition Edge(Archetype source, int typeId, bool add)
    {
        var edges = add ? source.AddEdges : source.RemoveEdges;
        if ((uint)typeId < (uint)edges.Length && edges[typeId] is { } known) return known;
        return NewEdge(source, typeId, add);
    }

    Transition NewEdge(Archetype source, int typeId, bool add)
    {
        ref var edges = ref add ? ref source.AddEdges : ref source.RemoveEdges;
        if (typeId >= edges.Length) Array.Resize(ref edges, Math.Max(typeId + 1, ComponentRegistry.Count));
        var mask = source.Mask;
        if (add) mask.Set(typeId); else mask.Clear(typeId);
        return edges[typeId] = new Transition(source, GetOrCreateArchetype(mask));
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
