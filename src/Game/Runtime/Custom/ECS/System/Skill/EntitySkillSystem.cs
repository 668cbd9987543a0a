/*
 * Walks each matched unit's skill buffer in a parallel job and advances the skills whose trigger
 * is CD. A skill that reaches its cooldown is charged one use and written back, then Release picks
 * the targets from its SkillTarget bits: the unit itself, or the units the search helper finds
 * around it. Each target goes through EntitySkillUtil, which queues a buff or a summon in the
 * shared request buffers instead of changing the target here. The target list belongs to the
 * worker thread and is refilled for each search.
 */
using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Counts every cooldown skill up and releases it when its cooldown is reached, on the unit itself, on comrades or
/// on enemies around it; a skill whose uses are spent leaves the unit's list.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityBulletSystem))]
public sealed class EntitySkillSystem : WorldSystem
{
    // Target lists of the thread running a unit, made up front for every worker so that none allocates mid-fight.
    readonly WorkerLocal<List<Entity>> _targets = new(() => new List<Entity>(EntitySearchHelper.CircleCapacity));

    Query _units = null!;

    /// <summary>
    /// Execute indexes the skill and attribute buffers with no presence check, so both must stay in
    /// this query.
    /// </summary>
    protected override void OnCreate()
        => _units = Query().WithAll<InstanceData, EntitySkillBuffer, EntityAttributeValueBuffer, EntityTeamComponentData>().WithAll<LocalTransform>().Build();

    protected override void OnUpdate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        _targets.Prepare();
        PendingJob = _units.RunParallelEntity<EntitySkillSystemJob, EntityTeamComponentData, LocalTransform>(new EntitySkillSystemJob
        {
            Targets = _targets,
            DeltaTime = Time.DeltaTime,
            Requests = requests,
            Helper = World.GetManagedSingleton<EntitySearchHelper>(),
            Skills = World.GetBufferAccessor<EntitySkillBuffer>(),
            Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
            Transforms = World.GetAccessor<LocalTransform>(),
        });
    }

    struct EntitySkillSystemJob : IForEachWithEntity<EntityTeamComponentData, LocalTransform>
    {
        public WorkerLocal<List<Entity>> Targets;
        public float DeltaTime;
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public EntitySearchHelper Helper;
        public BufferAccessor<EntitySkillBuffer> Skills;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;
        public ComponentAccessor<LocalTransform> Transforms;

        public readonly void Execute(in EntityContext context, ref EntityTeamComponentData team, ref LocalTransform transform)
        {
            var self = context.Entity;
            var skills = Skills[self];
            var enemy = team.Team == EntityTeam.Team1 ? EntityTeam.Team2 : EntityTeam.Team1;
            // Runs backwards because RemoveAt(i) may shift the entries behind i, which have been
            // visited already; a forward loop could skip one.
            for (int i = skills.Length - 1; i >= 0; i--)
            {
                var skill = skills[i];
                if (skill.SkillTriggerTime != SkillTriggerTime.CD) continue;
                // A SkillUseCount of -1 means no limit. The test comes before counting, so a skill
                // with 2 uses fires twice and is removed on the next update, and one with 0 is
                // removed without firing.
                if (skill.SkillUseCount != -1 && skill.CurrentUseCount >= skill.SkillUseCount)
                {
                    skills.RemoveAt(i);
                    continue;
                }
                skill.CurrentCD += DeltaTime;
                if (skill.CurrentCD < skill.CD)
                {
                    skills[i] = skill;
                    continue;
                }
                // Subtracting the cooldown keeps the overshoot: with CD 2, a count of 2.05
                // restarts at 0.05, so the average rate holds. At most one release happens per
                // update, and a larger surplus waits for the next.
                skill.CurrentCD -= skill.CD;
                skill.CurrentUseCount += 1;
                // Stored before the release, so the use is spent even when the search finds no
                // target.
                skills[i] = skill;
                var attributes = Attributes[self];
                double attack = EntityUtil.GetAttributeValue(attributes, AttributeType.Attack);
                double maxHp = EntityUtil.GetAttributeValue(attributes, AttributeType.MaxHp);
                Release(self, transform, skill, attack, maxHp, team.Team, enemy);
            }
        }

        readonly void Release(Entity self, in LocalTransform transform, in EntitySkillBuffer skill, double attack, double maxHp, EntityTeam team, EntityTeam enemy)
        {
            // The bits are tested independently, so a skill marked Self and Comrade is released on
            // the unit and also on the comrades around it.
            if ((skill.SkillTarget & SkillTarget.None) != 0) ReleaseSkill(self, self, transform, transform, skill, attack, maxHp, team);
            if ((skill.SkillTarget & SkillTarget.Self) != 0) ReleaseSkill(self, self, transform, transform, skill, attack, maxHp, team);
            if ((skill.SkillTarget & SkillTarget.Comrade) != 0) ReleaseAround(self, transform, skill, attack, maxHp, team, team, self);
            if ((skill.SkillTarget & SkillTarget.Enemy) != 0) ReleaseAround(self, transform, skill, attack, maxHp, team, enemy, Entity.Null);
        }

        readonly void ReleaseAround(Entity self, in LocalTransform transform, in EntitySkillBuffer skill, double attack, double maxHp,
            EntityTeam team, EntityTeam searched, Entity except)
        {
            var targets = Targets.Value;
            // The list is not cleared here, so the query has to replace what the previous search
            // on this thread left in it.
            Helper.QueryEntitiesFromSkill(transform.Position, skill.SkillParam2, EntityUtil.ToId(skill.SkillParam3), searched, except, targets);
            // A target without a transform is treated as standing at the caster. A summon skill
            // queues one spawn per target found, each at the caster's transform.
            foreach (var target in targets)
                ReleaseSkill(self, target, transform, Transforms.TryGet(target, out var at) ? at : transform, skill, attack, maxHp, team);
        }

        public readonly void ReleaseSkill(Entity source, Entity target, in LocalTransform sourceTransform, in LocalTransform targetTransform,
            in EntitySkillBuffer skill, double attack, double maxHp, EntityTeam team)
            => EntitySkillUtil.ReleaseSkill(source, target, sourceTransform, targetTransform, skill, Requests.BuffExistBuffer.GetParallelWriter(),
                Requests, attack, maxHp, team);
    }
}
