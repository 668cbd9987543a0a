using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Flies every bullet one frame along its curve and hits with it. Target bullets arc to an aim point that follows a
/// living target and hit once on arrival; piercing bullets fly straight and hit each enemy they touch once, until
/// their pierce count or their range is used up. Hits queue damage and release the shooter's on-damage skills.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityHomeHpValueSystem))]
public sealed class EntityBulletSystem : WorldSystem
{
    /// <summary>Most units one bullet hits in one frame.</summary>
    public const int HitCapacity = 1024;
    /// <summary>Touch radius of a piercing bullet, and the reach of a bullet whose target died, when none is set.</summary>
    public const float DefaultRadius = 0.5f;
    /// <summary>A piercing bullet without a set range flies this many attack ranges.</summary>
    public const float DefaultRangeFactor = 1.5f;

    /// <summary>One thread's lists of the units a bullet found and hit.</summary>
    sealed class Scratch
    {
        public readonly List<Entity> Found = new(HitCapacity), Hit = new(HitCapacity);
    }

    // made up front for every worker: a worker that first flies bullets in the middle of a fight allocates nothing
    readonly WorkerLocal<Scratch> _scratch = new(() => new Scratch());

    Query _bullets = null!;

    protected override void OnCreate()
        => _bullets = Query().WithAll<InstanceData, BulletComponentData, EntityBulletPenetrateBuffer, EntityTeamComponentData>().WithAll<LocalTransform>().Build();

    protected override void OnUpdate()
    {
        _scratch.Prepare();
        PendingJob = _bullets.RunParallelEntity<EntityBulletSystemJob, InstanceData, BulletComponentData, EntityTeamComponentData, LocalTransform>(
            new EntityBulletSystemJob
            {
                Scratch = _scratch,
                ElapseSeconds = Time.DeltaTime,
                Requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>(),
                Helper = World.GetManagedSingleton<EntitySearchHelper>(),
                DeadTags = World.GetAccessor<EntityDeadTag>(),
                Transforms = World.GetAccessor<LocalTransform>(),
                Lookups = World.GetAccessor<EntityLookupComponentData>(),
                Skills = World.GetBufferAccessor<EntitySkillBuffer>(),
                Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
                Penetrated = World.GetBufferAccessor<EntityBulletPenetrateBuffer>(),
            });
    }

    /// <summary>
    /// The arc's height: the arc factor times the flight's length in attack ranges, at least a tenth of a range. A
    /// piercing bullet flies straight.
    /// </summary>
    public static float ArcHeight(in BulletComponentData bullet)
    {
        if (bullet.IsCollisionBullet) return 0f;
        float ranges = bullet.TotalDisance / bullet.AttackRange;
        return bullet.BulletBeSSeLHeight * (float.IsNaN(ranges) ? 0.1f : MathF.Max(ranges, 0.1f));
    }

    /// <summary>
    /// The point at <paramref name="t"/> of the quadratic curve from the start to the aim point, and the direction of
    /// flight there. The control point is raised by the arc height and moved as far along z.
    /// </summary>
    public static (Vector3 Position, Vector3 Direction) Curve(in BulletComponentData bullet, float t)
    {
        float a = ArcHeight(bullet);
        var s = bullet.StartPos;
        var target = bullet.TargetPos;
        var c = (s + target) / 2f + new Vector3(0f, a, a);
        var p1 = s + t * (c - s);
        var p2 = c + t * (target - c);
        var d = p2 - p1;
        return (p1 + t * d, d);
    }

    struct EntityBulletSystemJob : IForEachWithEntity<InstanceData, BulletComponentData, EntityTeamComponentData, LocalTransform>
    {
        public WorkerLocal<Scratch> Scratch;
        public float ElapseSeconds;
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public EntitySearchHelper Helper;
        public ComponentAccessor<EntityDeadTag> DeadTags;
        public ComponentAccessor<LocalTransform> Transforms;
        public ComponentAccessor<EntityLookupComponentData> Lookups;
        public BufferAccessor<EntitySkillBuffer> Skills;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;
        public BufferAccessor<EntityBulletPenetrateBuffer> Penetrated;

        public readonly void Execute(in EntityContext context, ref InstanceData instance, ref BulletComponentData bullet,
            ref EntityTeamComponentData team, ref LocalTransform transform)
        {
            var self = context.Entity;
            if (bullet.IsCollisionBullet)
            {
                if (bullet.BulletMoveDistanceMax == 0f) bullet.BulletMoveDistanceMax = DefaultRangeFactor * bullet.AttackRange;
                if (bullet.CircleAOERange == 0f) bullet.CircleAOERange = DefaultRadius;
                if (bullet.CurrentDistance >= bullet.BulletMoveDistanceMax)
                {
                    UnSpawn(instance);
                    return;
                }
            }

            if (!bullet.Dst.IsNull && DeadTags.Has(bullet.Dst) && DeadTags.IsEnabled(bullet.Dst)) bullet.Dst = Entity.Null;
            else if (!bullet.Dst.IsNull && Transforms.TryGet(bullet.Dst, out var aimed))
                bullet.TargetPos = aimed.Position + new Vector3(0f, bullet.BulletHeight, 0f);

            if (bullet.StartPos == Vector3.Zero)
            {
                bullet.CurrentDistance = 0f;
                bullet.TotalDisance = Vector3.Distance(transform.Position, bullet.TargetPos);
                transform.Position.Y = bullet.BulletHeight;
                bullet.StartPos = transform.Position;
            }

            // a bullet fired at its own aim point has arrived
            float t = bullet.TotalDisance > 0f ? bullet.CurrentDistance / bullet.TotalDisance : 1f;
            var hit = Scratch.Value.Hit;
            if (CauseDamage(transform.Position, ref bullet, t, self, hit, team.Team))
            {
                ReleaseOnDamage(bullet, transform, hit, team.Team);
                if (bullet.BulletPenetrate is 0f or -1f)
                {
                    UnSpawn(instance);
                    return;
                }
            }

            bullet.CurrentDistance += bullet.Speed * ElapseSeconds;
            var (position, direction) = Curve(bullet, t);
            if (Lookups.Has(self) && direction != Vector3.Zero) Lookups.GetRef(self).LookupDir = Vector3.Normalize(direction);
            transform.Position = position;
        }

        /// <summary>Queues the damage of this frame's hits and lists who was hit; true when the bullet met its end or an enemy.</summary>
        readonly bool CauseDamage(Vector3 pos, ref BulletComponentData bullet, float ratio, Entity self, List<Entity> hit, EntityTeam team)
        {
            hit.Clear();
            var enemy = team == EntityTeam.Team1 ? EntityTeam.Team2 : EntityTeam.Team1;
            var found = Scratch.Value.Found;
            if (bullet.IsCollisionBullet)
            {
                if (!Helper.QueryCircleEntities(pos, bullet.CircleAOERange, enemy, found, HitCapacity)) return false;
                var penetrated = Penetrated[self];
                foreach (var unit in found)
                {
                    if (EntityUtil.CheckHasPenetrate(penetrated, unit)) continue;
                    Damage(bullet, unit, bullet.HitTargetEffect);
                    bullet.BulletPenetrate -= 1;
                    penetrated.Add(new EntityBulletPenetrateBuffer { PenetrateEntity = unit });
                    hit.Add(unit);
                    if (bullet.BulletPenetrate is 0f or -1f) break;
                }
                return true;
            }
            if (!(ratio >= 1f)) return false;
            if (bullet.CircleAOERange != 0f)
            {
                Helper.QueryCircleEntities(pos, bullet.CircleAOERange, enemy, found, HitCapacity);
                for (int i = 0; i < found.Count; i++)
                {
                    Damage(bullet, found[i], i == 0 ? bullet.HitTargetEffect : 0);
                    hit.Add(found[i]);
                }
                return true;
            }
            if (bullet.Dst.IsNull)
            {
                // the target died in flight: whoever stands nearest the aim point takes the hit, or nobody
                if (Helper.QueryCircleEntities(pos, DefaultRadius, enemy, found, HitCapacity))
                {
                    Damage(bullet, found[0], bullet.HitTargetEffect);
                    hit.Add(found[0]);
                }
                return true;
            }
            Damage(bullet, bullet.Dst, bullet.HitTargetEffect);
            hit.Add(bullet.Dst);
            return true;
        }

        readonly void Damage(in BulletComponentData bullet, Entity unit, int effect)
            => Requests.DamageBuffer.TryAdd(unit, new EntityDamageBuffer { Src = bullet.Src, Value = bullet.Attack, HitTargetEffectId = effect, Critical = bullet.IsCritical });

        readonly void ReleaseOnDamage(in BulletComponentData bullet, in LocalTransform transform, List<Entity> hit, EntityTeam team)
        {
            if (!Skills.TryGet(bullet.Src, out var skills)) return;
            double maxHp = Attributes.TryGet(bullet.Src, out var attributes) ? EntityUtil.GetAttributeValue(attributes, AttributeType.MaxHp) : 0;
            foreach (var unit in hit)
            {
                var at = Transforms.TryGet(unit, out var t) ? t : transform;
                foreach (var skill in skills)
                    if (skill.SkillTarget == SkillTarget.Enemy && skill.SkillTriggerTime == SkillTriggerTime.CaseDamage)
                        ReleaseSkill(bullet.Src, unit, transform, at, skill, bullet.Attack, maxHp, team);
            }
        }

        public readonly void ReleaseSkill(Entity entity, Entity dst, in LocalTransform pos, in LocalTransform targetPos, in EntitySkillBuffer skill,
            double attack, double maxHp, EntityTeam srcTeam)
            => EntitySkillUtil.ReleaseSkill(entity, dst, pos, targetPos, skill, Requests.BuffExistBuffer.GetParallelWriter(), Requests, attack, maxHp, srcTeam);

        readonly void UnSpawn(in InstanceData instance)
            => Requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = instance.PrefabId, Entity = instance.Self });
    }
}
