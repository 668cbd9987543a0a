using System.Numerics;

namespace TileLegion.Engine.Ecs;

/// <summary>Marks an unmanaged struct stored per entity in chunks.</summary>
public interface IComponent;

/// <summary>A component without data; only its presence (and, if enableable, its bit) counts.</summary>
public interface ITag : IComponent;

/// <summary>A component with an enabled bit per entity that can be flipped without moving the entity.</summary>
public interface IEnableable : IComponent;

/// <summary>Marks an unmanaged struct used as the element of a per-entity dynamic buffer.</summary>
public interface IBufferItem;

/// <summary>Hides an entity (templates, parked entities) from every query that does not ask for it.</summary>
public struct Disabled : ITag;

/// <summary>The entity's placement: position, uniform scale and rotation.</summary>
public struct LocalTransform : IComponent
{
    public Vector3 Position;
    public float Scale;
    public Quaternion Rotation;

    public static LocalTransform Identity => new() { Scale = 1f, Rotation = Quaternion.Identity };

    public static LocalTransform FromPosition(Vector3 position) => new() { Position = position, Scale = 1f, Rotation = Quaternion.Identity };
}
