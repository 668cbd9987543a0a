/*
 * Holds the state of one buff and the key that stands for it. The buff's configured limits are
 * copied in at construction, while its running counters start fresh beside them. The key pairs a
 * unit with a buff type and compares by value, so the shared request singleton can keep it in a
 * hash set of existing buffs and in a list of removals.
 */
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>A buff as an entity of its own, on its host (<see cref="AttachEntity"/>) from its source (<see cref="SrcEntity"/>).</summary>
public struct EntityBuffComponentData : IComponent
{
    public BuffType BuffType;
    /// <summary>Seconds; -1 endless.</summary>
    public float LifeTime;
    public float TriggerTime;
    public int TriggerEffect;
    public int FolloEffect;
    public int MaxLayer;
    public Entity AttachEntity;
    public Entity SrcEntity;
    public float CurrentLifeTime;
    public int CurrentLayer;
    public double BuffValueParam1;
    public double BuffValueParam2;
    public float TriggerCount;

    public EntityBuffComponentData(BuffType buffType, float lifeTime, float triggerTime, int triggerEffect, int folloEffect, int maxLayer,
        double buffValueParam1, double buffValueParam2, Entity srcEntity, Entity attachEntity)
    {
        BuffType = buffType;
        LifeTime = lifeTime;
        TriggerTime = triggerTime;
        TriggerEffect = triggerEffect;
        FolloEffect = folloEffect;
        // Zero, negative or missing limits become 1, so the starting layer count of 1 never
        // exceeds the maximum; 0 gives 1, 3 stays 3.
        MaxLayer = maxLayer < 2 ? 1 : maxLayer;
        AttachEntity = attachEntity;
        SrcEntity = srcEntity;
        CurrentLifeTime = 0f;
        CurrentLayer = 1;
        BuffValueParam1 = buffValueParam1;
        BuffValueParam2 = buffValueParam2;
        TriggerCount = 0f;
    }
}

/// <summary>Key meaning that a unit has a buff of a type: at most one buff per unit and type.</summary>
public readonly struct EntityBuffExistBuffer : IEquatable<EntityBuffExistBuffer>
{
    public readonly Entity Entity;
    public readonly BuffType BuffType;

    public EntityBuffExistBuffer(Entity entity, BuffType buffType)
    {
        Entity = entity;
        BuffType = buffType;
    }

    /// <summary>
    /// Takes a type stored as a configured float: ToId truncates, so 2.9 becomes 2, and NaN or an
    /// out-of-range value becomes int.MinValue. The cast does not check that the enum defines the
    /// result.
    /// </summary>
    public EntityBuffExistBuffer(Entity entity, float buffType) : this(entity, (BuffType)EntityUtil.ToId(buffType)) { }

    public bool Equals(EntityBuffExistBuffer other) => Entity == other.Entity && BuffType == other.BuffType;

    public override bool Equals(object? obj) => obj is EntityBuffExistBuffer other && Equals(other);

    /// <summary>
    /// Different keys may share a hash: index 1 with type value 34 and index 2 with type value 3
    /// both give 16402. Equals then tells them apart by the whole Entity, so both methods must keep
    /// using the same two fields.
    /// </summary>
    public override int GetHashCode() => 16337 + 31 * Entity.Index + (int)BuffType;
}
