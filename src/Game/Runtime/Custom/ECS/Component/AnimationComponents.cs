using System.Numerics;
using System.Runtime.InteropServices;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Playback state of a unit's baked animation.</summary>
public struct EntityAnimationRuntimeComponentData : IComponent
{
    public int NextAnimationId;
    public float Duration;
    public float Speed;
    public bool Stop;
    public int CurrentAnimationId;
    public float NormalizeTime;
    public float Time;
    public EntityAnimationConfigBuffer CurrentConfig;
    public int CurrentRepeatCount;
}

/// <summary>
/// Size of a template's model relative to the unit: a boss's body is drawn larger than a footman's at the same
/// transform scale. Drawing multiplies it into the unit's scale.
/// </summary>
public struct EntityModelScaleComponentData : IComponent
{
    public float Scale;
}

/// <summary>Per-instance drawing record: 12 floats uploaded unchanged as three four-float texels.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct EntityAnimationInstanceComponentData : IComponent
{
    public Vector3 pos;
    public float uvY;
    public Vector3 rot;
    public float scale;
    public float lastUVY;
    public float lerpValue;
    public float flashWhite;
    public float Alpha;
}
