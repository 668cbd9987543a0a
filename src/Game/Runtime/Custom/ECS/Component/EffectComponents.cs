using System.Numerics;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>An effect that may follow a host; LifeTime -1 is endless.</summary>
public struct EntityEffectComponentData : IComponent
{
    public Entity Attach;
    public float LifeTime;
    public float CurrentLifeTime;
    public bool NoAttach;

    public EntityEffectComponentData(Entity attach, float lifeTime)
    {
        Attach = attach;
        LifeTime = lifeTime;
        CurrentLifeTime = 0f;
        NoAttach = attach == Entity.Null;
    }
}

/// <summary>An effect to spawn once, following this entity, when it becomes live.</summary>
public struct EntityFollowEffectComponentData : IComponent
{
    public int FollowEffectId;

    public EntityFollowEffectComponentData(float followEffectId) => FollowEffectId = EntityUtil.ToId(followEffectId);
}

/// <summary>A floating damage number.</summary>
public struct EntityDamageShowData : IComponent
{
    public const float ShowTime = 0.6f;
    public const float ScaleZero2OneTime = 0.1f;

    public double Value;
    public float CurShowTime;
    public Vector3 Pos;
    public float Scale;
    public Vector3 CurrentPos;
    public bool IsCritical;
}
