using System.Numerics;
using System.Runtime.InteropServices;
using cfg;
using cfg.entityAttributeConfig;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Per-instance HP-bar record: 12 floats, uploaded as three four-float texels.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct HpBarData
{
    public Vector3 color;
    /// <summary>-1 marks a boss, whose bar the battle screen shows instead.</summary>
    public float heightOffset;
    public float ratio;
    public float shiledRatio;
    public float width;
    public float height;
    public Vector3 pos;
    public float entityIndex;
}

/// <summary>HP of a unit and its bar record.</summary>
public struct HpBarComponentData : IComponent
{
    public HpBarData hpBarData;
    public double CurrentHp;
    public double MaxHp;

    /// <summary>The bar placed over <paramref name="pos"/>.</summary>
    public HpBarComponentData SetPos(Vector3 pos)
    {
        hpBarData.pos = pos;
        return this;
    }

    /// <summary>The bar filled by the hit points alone.</summary>
    public HpBarComponentData SetRatio()
    {
        hpBarData.ratio = MaxHp > 0 ? (float)(CurrentHp / MaxHp) : 0f;
        return this;
    }

    /// <summary>
    /// The bar filled by hit points and shield: when both together pass the maximum the bar is rescaled so that they
    /// fill it; without a shield the shield part keeps what it had.
    /// </summary>
    public HpBarComponentData SetRatio(bool hasShield, double shieldValue)
    {
        SetRatio();
        if (!hasShield) return this;
        if (CurrentHp + shieldValue > MaxHp)
        {
            hpBarData.shiledRatio = (float)(shieldValue / (CurrentHp + shieldValue));
            hpBarData.ratio = 1f - hpBarData.shiledRatio;
        }
        else hpBarData.shiledRatio = MaxHp > 0 ? (float)(shieldValue / MaxHp) : 0f;
        return this;
    }

    /// <summary>Level-scaled hit points and the default bar look; <paramref name="conf"/> and <paramref name="professional"/> are not read.</summary>
    public static HpBarComponentData Create(EntityAttributeConfig? conf, EntityTeam team, int lv, ProfessionalType professional, double maxHp, float offset)
    {
        var misc = Exl.TB.TbMiscellaneousConfig;
        float grow = misc.Get(MiscellaneousType.HpGrow).Value;
        float division = misc.Get(MiscellaneousType.HpGrowDivision).Value;
        float perLevel = misc.Get(MiscellaneousType.HpPerLevel).Value;
        float enemyOffset = team == EntityTeam.Team2 ? misc.Get(MiscellaneousType.EnemyHpGrowOffset).Value : 0f;
        float enemyDivision = team == EntityTeam.Team2 ? misc.Get(MiscellaneousType.EnemyGrowDivision).Value : 0f;
        int steps = (int)MathF.Floor(lv / (division + enemyDivision));
        float growth = (float)Math.Pow(grow + enemyOffset, steps);
        double hp = growth * maxHp + growth * maxHp * (lv - 1) * perLevel;
        return new HpBarComponentData
        {
            CurrentHp = hp,
            MaxHp = hp,
            hpBarData = new HpBarData
            {
                color = team == EntityTeam.Team1 ? new Vector3(0.1f, 0.8f, 0.1f) : new Vector3(0.8f, 0.1f, 0.1f),
                heightOffset = offset,
                ratio = 1f,
                width = 0.75f,
                height = 0.4875f,
            },
        };
    }
}

/// <summary>Flight and hit data of one bullet.</summary>
public struct BulletComponentData : IComponent
{
    public Vector3 TargetPos;
    public Vector3 StartPos;
    public float TotalDisance;
    public float CurrentDistance;
    public bool IsCritical;
    public float Speed;
    public float AttackRange;
    public float BulletMoveDistanceMax;
    public float BulletPenetrate;
    public float BulletHeight;
    public float CircleAOERange;
    public float BulletBeSSeLHeight;
    public int HitTargetEffect;
    public Entity Dst;
    public Entity Src;
    public double Attack;
    public bool IsCollisionBullet;

    static readonly AttributeType[] Read =
    [
        AttributeType.MaxSpeed, AttributeType.BulletMoveDistanceMax, AttributeType.BulletPenetrate, AttributeType.BulletHeight,
        AttributeType.CircleAOERange, AttributeType.BulletBeSSeLHeight, AttributeType.HitTargetEffect,
    ];

    public static BulletComponentData Create(EntityAttributeConfig conf, double attack, Entity entityParam1, Entity entityParam2,
        float bulletAttackRange, bool isCritical, int extraPenetrate, float extraAOERange, Vector3 bulletTargetPos)
    {
        var v = EntityUtil.GetAttributeData(conf, Read);
        float penetrate = v.GetValueOrDefault(AttributeType.BulletPenetrate) + extraPenetrate;
        var result = new BulletComponentData
        {
            TargetPos = bulletTargetPos,
            IsCritical = isCritical,
            Speed = v.GetValueOrDefault(AttributeType.MaxSpeed),
            AttackRange = bulletAttackRange,
            BulletMoveDistanceMax = v.GetValueOrDefault(AttributeType.BulletMoveDistanceMax),
            BulletPenetrate = penetrate,
            BulletHeight = v.GetValueOrDefault(AttributeType.BulletHeight),
            CircleAOERange = v.GetValueOrDefault(AttributeType.CircleAOERange) + extraAOERange,
            BulletBeSSeLHeight = v.GetValueOrDefault(AttributeType.BulletBeSSeLHeight),
            HitTargetEffect = EntityUtil.ToId(v.GetValueOrDefault(AttributeType.HitTargetEffect)),
            Dst = entityParam2,
            Src = entityParam1,
            Attack = attack,
            IsCollisionBullet = penetrate != 0f,
        };
        EntityUtil.ReleaseAttributeData(v);
        return result;
    }
}

/// <summary>Kill reward rolled at assembly; enabled until it is paid.</summary>
public struct EntityEliminateObtainRewardComponentData : IEnableable
{
    public float ObtainGold1;
    public float ObtainGold2;
    public bool ObtainGoldRatio;
    public Treasure ObtainTreasure;
}
