using System.Numerics;
using System.Runtime.InteropServices;

namespace TileLegion.Engine.Avoidance;

/// <summary>
/// A unit's placement as the battle keeps it: position, uniform scale and rotation. The avoidance step never
/// reads or writes it; it travels with the agent record so that spatial queries can hand it back.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct AgentTransform
{
    public Vector3 Position;
    public float Scale;
    public Quaternion Rotation;

    public AgentTransform(Vector3 position, float scale, Quaternion rotation)
    {
        Position = position;
        Scale = scale;
        Rotation = rotation;
    }
}

/// <summary>
/// One agent of the avoidance step and of the agent k-d tree. Plane coordinates are the world's (x, z).
/// The step and the tree build reorder the agent array; <see cref="Index"/> is the caller's own slot number
/// and leads from a reordered record back to its unit.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct AvoidanceAgent
{
    public int Index;
    /// <summary>
    /// The caller's tag for the unit in its slot (a spawn count, say), handed back with the result, so that a
    /// result can be told apart from the unit that has taken the slot over while the step ran.
    /// </summary>
    public int Generation;
    public Vector2 Position;
    public Vector2 PreferredVelocity;
    public Vector2 Velocity;
    /// <summary>Body radius against other agents.</summary>
    public float Radius;
    /// <summary>Body radius against obstacle outlines.</summary>
    public float ObstacleRadius;
    public float MaxSpeed;
    public int MaxNeighbours;
    public float NeighbourDistance;
    /// <summary>How far ahead (seconds) collisions with other agents are avoided.</summary>
    public float TimeHorizon;
    /// <summary>How far ahead (seconds) collisions with obstacles are avoided.</summary>
    public float ObstacleTimeHorizon;
    /// <summary>Layers this agent stands on; others see it only through layers they do not ignore.</summary>
    public int LayerOccupation;
    /// <summary>Layers whose occupants this agent does not avoid.</summary>
    public int LayerIgnore;
    /// <summary>The step moves the agent; when false it keeps its position and velocity.</summary>
    public bool NavigationEnabled;
    /// <summary>Other agents avoid this one.</summary>
    public bool CollisionEnabled;
    public int Team;
    public AgentTransform Transform;
}

/// <summary>
/// What the step gives back for one agent record, in the agent array's order after the step, with the record's
/// <see cref="AvoidanceAgent.Index"/> and <see cref="AvoidanceAgent.Generation"/> as they were when it was scheduled.
/// </summary>
public readonly record struct AvoidanceResult(Vector2 Position, Vector2 Velocity, int Index, int Generation);

/// <summary>Conversions between the world and the ground plane the avoidance works on (world x, z).</summary>
public static class GroundPlane
{
    public static Vector2 ToPlane(Vector3 world) => new(world.X, world.Z);

    public static Vector3 ToWorld(Vector2 plane, float height = 0f) => new(plane.X, height, plane.Y);
}
