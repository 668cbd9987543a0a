using System.Numerics;
using cfg;
using cfg.entityAttributeConfig;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Attribute lookups and the builders of spawn requests; no state.</summary>
public static class EntityUtil
{
    /// <summary>The value of an attribute entry that is not set.</summary>
    public const float NotSet = -999f;

    /// <summary>
    /// The attributes of <paramref name="types"/> (kept in a static array by callers, so that a lookup allocates
    /// nothing) that the row sets, from a shared pool (give it back with
    /// <see cref="ReleaseAttributeData"/>). The first occurrence of a type wins; a value of -999 counts as not set,
    /// so a later entry of the same type can still set it. Main thread only.
    /// </summary>
    public static Dictionary<AttributeType, float> GetAttributeData(EntityAttributeConfig? attributeCfg, AttributeType[]? types)
    {
        var result = DictionaryPool<AttributeType, float>.Get();
        if (attributeCfg?.Attributes == null || attributeCfg.Values == null || types == null || types.Length == 0) return result;
        int n = Math.Min(attributeCfg.Attributes.Count, attributeCfg.Values.Count);
        for (int i = 0; i < n; i++)
        {
            var type = attributeCfg.Attributes[i];
            float value = attributeCfg.Values[i];
            if (value == NotSet || !Asked(types, type)) continue;
            result.TryAdd(type, value);
        }
        return result;
    }

    static bool Asked(AttributeType[] types, AttributeType type)
    {
        foreach (var t in types)
            if (t == type) return true;
        return false;
    }

    public static void ReleaseAttributeData(Dictionary<AttributeType, float> data) => DictionaryPool<AttributeType, float>.Release(data);

    /// <summary>The current value of the first attribute of that type; 0 when the unit has none.</summary>
    public static double GetAttributeValue(EntityBuffer<EntityAttributeValueBuffer> valueBuffer, AttributeType type)
    {
        foreach (ref readonly var a in valueBuffer)
            if (a.Type == type) return a.Value;
        return 0;
    }

    public static bool CheckHasPenetrate(EntityBuffer<EntityBulletPenetrateBuffer> buffer, Entity entity)
    {
        foreach (ref readonly var e in buffer)
            if (e.PenetrateEntity == entity) return true;
        return false;
    }

    /// <summary>A configured float id as an integer: truncated toward zero; values no integer holds (infinities, NaN) give the smallest one.</summary>
    public static int ToId(float value)
        => float.IsNaN(value) || value >= 2147483648f || value < -2147483648f ? int.MinValue : (int)value;

    /// <summary>Whether a stored (entity, generation) pair still names the same life of a pooled entity.</summary>
    public static bool IsSameLife(in ComponentAccessor<InstanceData> instances, Entity entity, int generation)
        => instances.TryGet(entity, out var data) && data.Generation == generation && instances.IsEnabled(entity);

    static LocalTransform At(Vector3 position) => LocalTransform.FromPosition(position);

    public static EntitySpawnBuffer Spawn_BulletEntity(int bulletId, Vector3 position, EntityTeam team, Entity source, Entity target,
        double attack, double criticalDamage, float attackRange, bool critical, int extraPenetrate, float extraAOERange, Vector3 targetPosition)
        => new()
        {
            EntityId = bulletId,
            TsData = At(position),
            Team = team,
            EntityParam1 = source,
            EntityParam2 = target,
            BulletAttack = attack * (critical ? criticalDamage : 1),
            BulletAttackRange = attackRange,
            IsCriticalBullet = critical,
            ExtraPenetrate = extraPenetrate,
            ExtraAOERange = extraAOERange,
            BulletTargetPos = targetPosition,
        };

    public static EntitySpawnBuffer Spawn_DamageShowEntity(LocalTransform target, EntityTeam team, double damage, bool isCrtitical)
        => new() { EntityId = (int)SpecialEntityId.DamageShow, TsData = target, Team = team, DamageShowValue = damage, IsCriticalDamage = isCrtitical };

    public static EntitySpawnBuffer Spawn_EffectEntity(int effectId, LocalTransform transform, Entity follow, float effectLifeTime)
        => new() { EntityId = effectId, TsData = transform, EntityParam1 = follow, EffectLifeTime = effectLifeTime };

    public static EntitySpawnBuffer Spawn_BuffEntity(BuffType buffType, LocalTransform host, Entity source, Entity hostEntity,
        double buffValueParam1, double buffValueParam2)
        => new()
        {
            EntityId = (int)SpecialEntityId.Buff,
            TsData = host,
            EntityParam1 = source,
            EntityParam2 = hostEntity,
            BuffType = buffType,
            BuffValueParam1 = buffValueParam1,
            BuffValueParam2 = buffValueParam2,
        };

    public static EntitySpawnBuffer Spawn_BuffEntity(BuffType buffType, Vector3 position, Entity source, Entity hostEntity)
        => Spawn_BuffEntity(buffType, At(position), source, hostEntity, 0, 0);

    public static EntitySpawnBuffer Spawn_SunmmonEntity(int entityId, double attack, double hp, EntityTeam team, LocalTransform transform)
        => new() { EntityId = entityId, TsData = transform, Team = team, attack = attack, hp = hp };

    /// <summary>A unit request as the game-state layer makes them: id, position, side and level.</summary>
    public static EntitySpawnBuffer Spawn_UnitEntity(int entityId, Vector3 position, EntityTeam team, int lv)
        => new() { EntityId = entityId, TsData = At(position), Team = team, Lv = lv };
}
