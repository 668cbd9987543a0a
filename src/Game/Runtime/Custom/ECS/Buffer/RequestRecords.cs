using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>A request to make an entity. Fields a builder does not name stay 0.</summary>
public struct EntitySpawnBuffer : IBufferItem
{
    /// <summary>Entity config id; the template comes from the entity row's PrefabId.</summary>
    public int EntityId;
    public LocalTransform TsData;
    public EntityTeam Team;
    /// <summary>Bullet: shooter. Effect: entity to follow. Buff: source.</summary>
    public Entity EntityParam1;
    /// <summary>Bullet: target. Buff: host.</summary>
    public Entity EntityParam2;
    public double BulletAttack;
    public float BulletAttackRange;
    public bool IsCriticalBullet;
    public int ExtraPenetrate;
    public float ExtraAOERange;
    public Vector3 BulletTargetPos;
    /// <summary>Unit level; 0 = no level component.</summary>
    public int Lv;
    public double DamageShowValue;
    public bool IsCriticalDamage;
    public BuffType BuffType;
    public double BuffValueParam1;
    public double BuffValueParam2;
    public float EffectLifeTime;
    /// <summary>Attack override; 0 = from configuration and level.</summary>
    public double attack;
    /// <summary>Max-HP override; 0 = from configuration and level.</summary>
    public double hp;
}

/// <summary>A request to return an entity to its pool.</summary>
public struct EntityUnSpawnBuffer : IBufferItem
{
    public long PrefabId;
    public Entity Entity;
}

/// <summary>A sound to play, and where it belongs.</summary>
public struct EntityPlayAudioBuffer : IBufferItem
{
    public int AudioId;
    public Vector3 Pos;
}
