using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>One outline point of an obstacle.</summary>
public struct EntityObstacleBufer : IBufferItem
{
    public Vector3 Point;
}

/// <summary>One attribute of a unit: its base value and its current value after modifiers.</summary>
public struct EntityAttributeValueBuffer : IBufferItem
{
    public AttributeType Type;
    public double BaseValue;
    public double Value;
    public bool NeedFreshCacled;
    public bool IsInit;

    public EntityAttributeValueBuffer(AttributeType type, double baseValue)
    {
        Type = type;
        BaseValue = baseValue;
        Value = 0;
        NeedFreshCacled = true;
        IsInit = false;
    }
}

/// <summary>One active modifier of an attribute; Duration -1 is permanent.</summary>
public struct EntityAttributeValueModifierBuffer : IBufferItem
{
    public EntityAttributeValueModifierType ModifierType;
    public AttributeType AttributeType;
    public double Value;
    public float Duration;
}

/// <summary>One skill of a unit, copied from its skill row at assembly.</summary>
public struct EntitySkillBuffer : IBufferItem
{
    public int SkillId;
    public int SkillReleaseEffect;
    public SkillTarget SkillTarget;
    public SkillTriggerTime SkillTriggerTime;
    public float CD;
    public float CurrentCD;
    public int SkillUseCount;
    public int CurrentUseCount;
    public float TreasureValue;
    public float SkillParam1;
    public float SkillParam2;
    public float SkillParam3;
}

/// <summary>A buff the unit carries.</summary>
public struct EntityBuffBuffer : IBufferItem
{
    public Entity BuffEntity;
    public BuffType BuffType;
}

/// <summary>One queued hit: who dealt it, raw damage, hit effect (0 none), whether it was critical.</summary>
public struct EntityDamageBuffer : IBufferItem
{
    public Entity Src;
    public double Value;
    public int HitTargetEffectId;
    public bool Critical;
}

/// <summary>A unit a piercing bullet has already hit.</summary>
public struct EntityBulletPenetrateBuffer : IBufferItem
{
    public Entity PenetrateEntity;
}
