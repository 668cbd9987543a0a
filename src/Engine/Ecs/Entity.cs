namespace TileLegion.Engine.Ecs;

/// <summary>
/// Handle of an entity: a slot index and the version the slot had when the entity was made. Versions start at 1, so the
/// default handle is the null entity, and destroying an entity bumps its slot's version so old handles are refused.
/// </summary>
public readonly record struct Entity(int Index, int Version)
{
    public static Entity Null => default;

    public bool IsNull => Version == 0;

    public override string ToString() => IsNull ? "Entity(null)" : $"Entity({Index}:{Version})";
}
