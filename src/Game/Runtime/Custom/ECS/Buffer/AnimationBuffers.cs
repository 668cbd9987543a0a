using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>One baked clip: rows [StartLine, EndLine) of the animation texture, TotalSec long at speed 1.</summary>
public readonly record struct EntityAnimationConfigBuffer(int AnimationId, bool AnimationLoop, int StartLine, int EndLine, float TotalSec) : IBufferItem
{
    public static EntityAnimationConfigBuffer Null => default;

    public override int GetHashCode() => AnimationId;
}

/// <summary>An event that fires at a fraction (0..1) of a clip.</summary>
public struct EntityAnimationEventConfigBuffer : IBufferItem
{
    public int AnimationId;
    public int EventId;
    public float NormalizeTriggerTime;
}

/// <summary>An event fired in this frame.</summary>
public struct EntityAnimationTriggerEventBuffer : IBufferItem
{
    public int EventId;
}

/// <summary>An event of the playing clip not fired yet.</summary>
public struct EntityAnimationWaitTriggerEventBuffer : IBufferItem
{
    public int EventId;
    public float NormalizeTriggerTime;
}

/// <summary>Size of a unit's animation texture; element 0 is the one read.</summary>
public struct EntityAnimationConfigComponentData : IBufferItem
{
    public int Width;
    public int Height;
}
