/*
 * Drives each buff entity through its life on a host. A pass ages the buff, then either asks for
 * its removal or registers it with the host, copies the host's position and fires a trigger that
 * is due. Nothing is removed directly: despawns, effects and damage go into the shared request
 * buffers, and changes to the host's buff list go through the end-of-step command buffer.
 * EntityBuffClearSystem runs afterwards and uses the removal requests to free the buff type on
 * that host.
 */
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// One pass of every buff: it registers on its host, follows it, fires its periodic trigger (bleeding hurts the host)
/// and ends when its time is up or its host has died or gone.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityEffectSystem))]
public sealed class EntityBuffSystem : WorldSystem
{
    Query _buffs = null!;

    protected override void OnCreate() => _buffs = Query().WithAll<InstanceData, EntityBuffComponentData, LocalTransform>().Build();

    protected override void OnUpdate()
        => PendingJob = _buffs.RunParallelEntity<EntityBuffSystemJob, InstanceData, EntityBuffComponentData, LocalTransform>(new EntityBuffSystemJob
        {
            DeltaTime = Time.DeltaTime,
            Requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>(),
            Commands = World.EndOfStepCommands.GetParallelWriter(),
            Transforms = World.GetAccessor<LocalTransform>(),
            DeadTags = World.GetAccessor<EntityDeadTag>(),
            HostBuffs = World.GetBufferAccessor<EntityBuffBuffer>(),
        });

    struct EntityBuffSystemJob : IForEachWithEntity<InstanceData, EntityBuffComponentData, LocalTransform>
    {
        public float DeltaTime;
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public CommandBuffer.ParallelWriter Commands;
        public ComponentAccessor<LocalTransform> Transforms;
        public ComponentAccessor<EntityDeadTag> DeadTags;
        public BufferAccessor<EntityBuffBuffer> HostBuffs;

        public readonly void Execute(in EntityContext context, ref InstanceData instance, ref EntityBuffComponentData buff, ref LocalTransform transform)
        {
            buff.CurrentLifeTime += DeltaTime;
            var host = buff.AttachEntity;
            // A lifetime of -1 never runs out. A lifetime of 0 ends the buff at its next pass,
            // which is how EntityDamageSystem retires a used-up shield.
            bool expired = buff.LifeTime != -1f && buff.LifeTime <= buff.CurrentLifeTime;
            // A living host carries the dead tag in its disabled state, so a missing tag counts as
            // a host that is gone. Returning here also keeps the code below from reading that
            // host's transform.
            if (expired || !DeadTags.Has(host) || DeadTags.IsEnabled(host))
            {
                UnSpawn(instance, buff);
                return;
            }

            Register(context, host, buff.BuffType);
            var hostTransform = Transforms[host];
            transform.Position = hostTransform.Position;

            // Fires at most once per pass, so triggers missed in a long frame are made up one pass
            // at a time. With a TriggerTime of 2 and a count of 3, the next one is due at 6
            // seconds.
            if (buff.TriggerTime > 0 && buff.CurrentLifeTime >= buff.TriggerTime * buff.TriggerCount)
            {
                buff.TriggerCount += 1;
                if (buff.TriggerEffect > 0) Requests.QueueSpawn(EntityUtil.Spawn_EffectEntity(buff.TriggerEffect, hostTransform, Entity.Null, 0f));
                Trigger(buff);
            }
        }

        /// <summary>Puts the buff in its host's list; repeated every pass, so an entry lost on playback comes back.</summary>
        readonly void Register(in EntityContext context, Entity host, BuffType type)
        {
            // The list does not exist until the commands play back, so the add has to be recorded
            // before the append.
            if (!HostBuffs.TryGet(host, out var list))
            {
                Commands.AddBuffer<EntityBuffBuffer>(context.ChunkIndex, host);
                Commands.Append(context.ChunkIndex, host, new EntityBuffBuffer { BuffEntity = context.Entity, BuffType = type });
                return;
            }
            // Keeps the list to one entry per buff type, and stops the repeated registration from
            // growing it.
            foreach (var entry in list)
                if (entry.BuffType == type) return;
            Commands.Append(context.ChunkIndex, host, new EntityBuffBuffer { BuffEntity = context.Entity, BuffType = type });
        }

        readonly void Trigger(in EntityBuffComponentData buff)
        {
            if (buff.BuffType != BuffType.Blooding) return;
            // The damage map holds several records per unit, so this one stands beside other hits
            // on the host. Parameters 10 and 0.5 with 3 layers give 10 * 0.5 * 3 = 15, before the
            // host's damage reduction.
            Requests.DamageBuffer.TryAdd(buff.AttachEntity, new EntityDamageBuffer
            {
                Src = buff.SrcEntity,
                Value = buff.BuffValueParam1 * buff.BuffValueParam2 * buff.CurrentLayer,
            });
        }

        /// <summary>Asked again every pass until the pool has parked the buff.</summary>
        readonly void UnSpawn(in InstanceData instance, in EntityBuffComponentData buff)
        {
            Requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = instance.PrefabId, Entity = instance.Self });
            // Keyed by host and type, the same pair that blocks a new buff of this type until
            // EntityBuffClearSystem removes it.
            Requests.BuffRemoveBuffer.TryAdd(new EntityBuffExistBuffer(buff.AttachEntity, buff.BuffType));
        }
    }
}
