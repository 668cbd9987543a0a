using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Enabled while the unit idles.</summary>
public struct EntityIdleStateComponentData : IEnableable
{
    public int AnimationId;
    public bool Enter;
    public bool Exit;
}

/// <summary>Enabled while the unit moves.</summary>
public struct EntityMoveStateComponentData : IEnableable
{
    public int AnimationId;
    public bool Enter;
    public bool Exit;
}

/// <summary>Enabled while the unit attacks. AttackType 1 melee, 2 ranged with bullets, 3 area.</summary>
public struct EntityAttackStateComponentData : IEnableable
{
    public int AnimationId;
    public int AttackType;
    public int BulletId;
    public int HitTargetEffect;
    public int AttackActionAudio;
    public bool CompletetAttack;

    public EntityAttackStateComponentData(float animationId, float attackType, float bulletId, float hitTargetEffect, float attackActionAudio)
    {
        AnimationId = EntityUtil.ToId(animationId);
        AttackType = EntityUtil.ToId(attackType);
        BulletId = EntityUtil.ToId(bulletId);
        HitTargetEffect = EntityUtil.ToId(hitTargetEffect);
        AttackActionAudio = EntityUtil.ToId(attackActionAudio);
        CompletetAttack = true;
    }
}

/// <summary>Seconds between attacks and seconds since the last one.</summary>
public struct EntityAttackIntervalComponentData : IComponent
{
    public float SrcAttackInterval;
    public float AttackInterval;
    public float CurrentAttackInterval;
}

/// <summary>The unit's attack effect; its life time is worked out once by the attack system.</summary>
public struct EntityAttackEffectComponentData : IComponent
{
    public bool ComponentInit;
    public int EffectId;
    public float EffectLifeTime;
}

/// <summary>The death animation and the seconds since death; the dead state itself is selected by <see cref="EntityDeadTag"/>.</summary>
public struct EntityDeadStateComponentData : IEnableable
{
    public int AnimationId;
    public float LifeTime;
}

/// <summary>Enabled = the unit is dead.</summary>
public struct EntityDeadTag : IEnableable, ITag;
