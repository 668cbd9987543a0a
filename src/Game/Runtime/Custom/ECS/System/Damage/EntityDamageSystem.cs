using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Turns each unit's queued damage records into lost HP: reduction, then a shield that absorbs first, a damage number
/// and a hit effect per record, the white flash, the undead grace and death. Dead units are still resolved.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityHpAutoRecoverSystem))]
public sealed class EntityDamageSystem : WorldSystem
{
    /// <summary>How fast the hit flash fades per second in frames without damage.</summary>
    public const float FlashFadePerSecond = 5f;

    Query _units = null!;

    protected override void OnCreate()
        => _units = Query().WithAll<InstanceData, LocalTransform, HpBarComponentData, EntityTeamComponentData>()
            .WithAll<EntityAttributeValueBuffer>().Build();

    protected override void OnUpdate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        // indexed here, before the readers start, so that none of them waits for another to index it
        requests.DamageBuffer.BuildIndex();
        PendingJob = _units.RunParallelEntity<EntityDamageSystemJob, HpBarComponentData, LocalTransform, EntityTeamComponentData>(
            new EntityDamageSystemJob
            {
                DeltaTime = Time.DeltaTime,
                ElapsedTime = Time.ElapsedTime,
                Requests = requests,
                Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
                Buffs = World.GetBufferAccessor<EntityBuffBuffer>(),
                BuffComponents = World.GetAccessor<EntityBuffComponentData>(),
                Animations = World.GetAccessor<EntityAnimationInstanceComponentData>(),
                DeadTags = World.GetAccessor<EntityDeadTag>(),
                Commands = World.EndOfStepCommands.GetParallelWriter(),
            });
    }

    /// <summary>Number jitter of a frame: the first two of three draws, each in [0, 1).</summary>
    public static Vector2 Jitter(Entity entity, int chunkIndex, double elapsedTime)
    {
        uint s = EntityAttackStateSystem.XorShift(EntityAttackStateSystem.Seed(entity, chunkIndex, elapsedTime));
        float u1 = EntityAttackStateSystem.Roll(s);
        s = EntityAttackStateSystem.XorShift(s);
        float u2 = EntityAttackStateSystem.Roll(s);
        return new Vector2(u1, u2);
    }

    struct EntityDamageSystemJob : IForEachWithEntity<HpBarComponentData, LocalTransform, EntityTeamComponentData>
    {
        public float DeltaTime;
        public double ElapsedTime;
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;
        public BufferAccessor<EntityBuffBuffer> Buffs;
        public ComponentAccessor<EntityBuffComponentData> BuffComponents;
        public ComponentAccessor<EntityAnimationInstanceComponentData> Animations;
        public ComponentAccessor<EntityDeadTag> DeadTags;
        public CommandBuffer.ParallelWriter Commands;

        public readonly void Execute(in EntityContext context, ref HpBarComponentData hp, ref LocalTransform transform, ref EntityTeamComponentData team)
        {
            var self = context.Entity;
            var attributes = Attributes[self];
            Entity shield = Shield(self);

            if (hp.CurrentHp <= 0 && TryGetUndead(attributes, out int undead))
            {
                // at zero and within its grace: deaf to damage until the grace has run out, and dead when it has
                if (RunGrace(attributes, undead)) Die(context);
                return;
            }

            var records = Requests.DamageBuffer.GetValues(self);
            if (!records.MoveNext())
            {
                FadeFlash(self);
                return;
            }

            var jitter = Jitter(self, context.ChunkIndex, ElapsedTime);
            double reduce = EntityUtil.GetAttributeValue(attributes, AttributeType.DamageReducePercent);
            bool lethal = false;
            do
            {
                var record = records.Current;
                // stacked reductions can pass 1: a hit then does nothing rather than heal
                double damage = Math.Max(0d, record.Value * (1d - reduce));
                if (!shield.IsNull) damage = Absorb(shield, damage);
                hp.CurrentHp -= damage;

                var shown = transform;
                shown.Position += new Vector3(jitter.X - 0.5f, jitter.Y - 0.5f, 0f);
                Requests.QueueSpawn(EntityUtil.Spawn_DamageShowEntity(shown, team.Team, damage, record.Critical));
                if (record.HitTargetEffectId != 0)
                    Requests.QueueSpawn(EntityUtil.Spawn_EffectEntity(record.HitTargetEffectId, transform, Entity.Null, 0f));
                if (Animations.Has(self)) Animations.GetRef(self).flashWhite = 1f;
                if (hp.CurrentHp <= 0) lethal = true;
            }
            while (!lethal && records.MoveNext());

            if (!lethal) return;
            hp.CurrentHp = 0;
            if (TryGetUndead(attributes, out undead))
            {
                if (RunGrace(attributes, undead)) Die(context);
            }
            else Die(context);
        }

        readonly Entity Shield(Entity self)
        {
            if (!Buffs.TryGet(self, out var buffs)) return Entity.Null;
            foreach (var buff in buffs)
                if (buff.BuffType == BuffType.Shield)
                    return BuffComponents.Has(buff.BuffEntity) ? buff.BuffEntity : Entity.Null;
            return Entity.Null;
        }

        /// <summary>What of <paramref name="damage"/> the shield does not take; a used-up shield ends at the next buff pass.</summary>
        readonly double Absorb(Entity shield, double damage)
        {
            ref var buff = ref BuffComponents.GetRef(shield);
            if (buff.BuffValueParam1 <= 0)
            {
                buff.LifeTime = 0f;
                return damage;
            }
            buff.BuffValueParam1 -= damage;
            if (buff.BuffValueParam1 > 0) return 0d;
            buff.LifeTime = 0f;
            return -buff.BuffValueParam1;
        }

        static bool TryGetUndead(EntityBuffer<EntityAttributeValueBuffer> attributes, out int index)
        {
            for (index = 0; index < attributes.Length; index++)
                if (attributes[index].Type == AttributeType.Undaed) return attributes[index].Value > 0;
            return false;
        }

        /// <summary>Counts the grace down by a frame; true when it has run out.</summary>
        readonly bool RunGrace(EntityBuffer<EntityAttributeValueBuffer> attributes, int index)
        {
            ref var grace = ref attributes[index];
            grace.Value -= DeltaTime;
            return grace.Value <= 0;
        }

        readonly void Die(in EntityContext context)
        {
            if (DeadTags.Has(context.Entity)) Commands.SetEnabled<EntityDeadTag>(context.ChunkIndex, context.Entity, true);
        }

        readonly void FadeFlash(Entity self)
        {
            if (!Animations.Has(self)) return;
            ref var animation = ref Animations.GetRef(self);
            animation.flashWhite = Math.Clamp(animation.flashWhite - FlashFadePerSecond * DeltaTime, 0f, 1f);
        }
    }
}
