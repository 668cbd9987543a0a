namespace TileLegion.Engine.Ecs;

/// <summary>
/// Random access to one component type of any entity, for jobs. Stale handles read as absent. Valid until the next
/// structural change of the world.
/// </summary>
public readonly unsafe struct ComponentAccessor<T> where T : unmanaged, IComponent
{
    readonly World _world;
    readonly int _typeId;

    internal ComponentAccessor(World world)
    {
        _world = world;
        _typeId = ComponentType<T>.Id;
    }

    public bool Has(Entity entity) => _world.TryLocate(entity, _typeId, out _, out _, out _);

    public bool TryGet(Entity entity, out T value)
    {
        if (_world.TryLocate(entity, _typeId, out var archetype, out int row, out int column) && archetype.ColumnSizes[column] > 0)
        {
            value = ((T*)archetype.Data[column])[row];
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The component by reference; throws when the entity lacks it.</summary>
    public ref T GetRef(Entity entity)
    {
        if (!_world.TryLocate(entity, _typeId, out var archetype, out int row, out int column) || archetype.ColumnSizes[column] == 0)
            throw new InvalidOperationException($"{entity} has no {typeof(T).Name}");
        return ref ((T*)archetype.Data[column])[row];
    }

    public T this[Entity entity]
    {
        get => GetRef(entity);
        set => GetRef(entity) = value;
    }

    /// <summary>True when the entity has the component with its bit on (non-enableable components count as on).</summary>
    public bool IsEnabled(Entity entity)
    {
        if (!_world.TryLocate(entity, _typeId, out var archetype, out int row, out int column)) return false;
        return !archetype.HasBits[column] || archetype.IsEnabled(column, row);
    }

    /// <summary>Flips the bit; safe from several jobs at once. Throws when the entity lacks the component.</summary>
    public void SetEnabled(Entity entity, bool enabled)
    {
        if (!_world.TryLocate(entity, _typeId, out var archetype, out int row, out int column) || !archetype.HasBits[column])
            throw new InvalidOperationException($"{entity} has no enableable {typeof(T).Name}");
        archetype.SetEnabledAtomic(column, row, enabled);
    }
}

/// <summary>Random access to one buffer type of any entity, for jobs.</summary>
public readonly unsafe struct BufferAccessor<T> where T : unmanaged, IBufferItem
{
    readonly World _world;
    readonly int _typeId;

    internal BufferAccessor(World world)
    {
        _world = world;
        _typeId = ComponentType<T>.Id;
    }

    public bool Has(Entity entity) => _world.TryLocate(entity, _typeId, out _, out _, out _);

    public EntityBuffer<T> this[Entity entity]
    {
        get
        {
            if (!_world.TryLocate(entity, _typeId, out var archetype, out int row, out int column))
                throw new InvalidOperationException($"{entity} has no {typeof(T).Name} buffer");
            return new EntityBuffer<T>(archetype.Buffer(column, row));
        }
    }

    public bool TryGet(Entity entity, out EntityBuffer<T> buffer)
    {
        if (_world.TryLocate(entity, _typeId, out var archetype, out int row, out int column))
        {
            buffer = new EntityBuffer<T>(archetype.Buffer(column, row));
            return true;
        }
        buffer = default;
        return false;
    }
}
