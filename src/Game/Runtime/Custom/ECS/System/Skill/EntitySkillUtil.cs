using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>Turns a released skill into its one request: a buff on the target or a summoned unit. Safe from any thread.</summary>
public static class EntitySkillUtil
{
    public const int BleedSkill = 1001;
    public const int BuffSkill = 3003;
    public const int SummonSkill = 3005;
    public const int ShieldSkill = 4005;

    /// <summary>
    /// Builds the request of <paramref name="skill"/>. A buff is requested only when its key (target, type) was not
    /// there yet: a unit never gets a second buff of a type it has or has been promised. It looks at no cooldown,
    /// use count or trigger.
    /// </summary>
    public static void ReleaseSkill(in Entity source, in Entity target, in LocalTransform sourceTransform, in LocalTransform targetTransform,
        in EntitySkillBuffer skill, in BoundedHashSet<EntityBuffExistBuffer>.ParallelWriter buffExist,
        EntityMultiplyThreadBufferCacheComponentData spawn, in double attack, in double maxHp, in EntityTeam team)
    {
        switch (skill.SkillId)
        {
            case BleedSkill:
                Buff(source, target, targetTransform, skill, buffExist, spawn, skill.TreasureValue, attack);
                break;
            case BuffSkill:
                Buff(source, target, targetTransform, skill, buffExist, spawn, skill.TreasureValue, 0);
                break;
            case ShieldSkill:
                Buff(source, target, targetTransform, skill, buffExist, spawn, maxHp * skill.TreasureValue, 0);
                break;
            case SummonSkill:
                spawn.QueueSpawn(EntityUtil.Spawn_SunmmonEntity(EntityUtil.ToId(skill.SkillParam1), attack * skill.TreasureValue,
                    maxHp * skill.TreasureValue, team, sourceTransform));
                break;
        }
    }

    static void Buff(Entity source, Entity target, in LocalTransform targetTransform, in EntitySkillBuffer skill,
        in BoundedHashSet<EntityBuffExistBuffer>.ParallelWriter buffExist, EntityMultiplyThreadBufferCacheComponentData spawn,
        double value1, double value2)
    {
        var key = new EntityBuffExistBuffer(target, skill.SkillParam1);
        if (!buffExist.TryAdd(key)) return;
        spawn.QueueSpawn(EntityUtil.Spawn_BuffEntity(key.BuffType, targetTransform, source, target, value1, value2));
    }
}
