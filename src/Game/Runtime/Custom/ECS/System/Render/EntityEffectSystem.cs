/*
 * Each update starts one parallel job over the effects, and every effect passes the same steps in
 * order: skip if its instance is off, age, then follow the host. Ending an effect only queues an
 * unspawn request in the shared buffer; the job itself removes nothing.
 */
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Ends each effect when its time is up, and keeps an attached effect on its host (position, rotation and scale)
/// until the host dies or leaves the battle.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityAttackEffectSystem))]
public sealed class EntityEffectSystem : WorldSystem
{
    Query _effects = null!;

    protected override void OnCreate() => _effects = Query().WithAll<EntityEffectComponentData, LocalTransform>().Build();

    /// <summary>
    /// The job is handed to PendingJob rather than completed here, so it may still be running when
    /// this method returns.
    /// </summary>
    protected override void OnUpdate()
        => PendingJob = _effects.RunParallelEntity<EntityEffectSystemJob, EntityEffectComponentData, LocalTransform>(new EntityEffectSystemJob
        {
            ElaseSeconds = Time.DeltaTime,
            Requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>(),
            Transforms = World.GetAccessor<LocalTransform>(),
            DeadTags = World.GetAccessor<EntityDeadTag>(),
            Instances = World.GetAccessor<InstanceData>(),
        });

    struct EntityEffectSystemJob : IForEachWithEntity<EntityEffectComponentData, LocalTransform>
    {
        public float ElaseSeconds;
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public ComponentAccessor<LocalTransform> Transforms;
        public ComponentAccessor<EntityDeadTag> DeadTags;
        public ComponentAccessor<InstanceData> Instances;

        public readonly void Execute(in EntityContext context, ref EntityEffectComponentData effect, ref LocalTransform transform)
        {
            // An effect whose InstanceData is missing or switched off neither ages nor moves, and
            // this check is what stops the repeated unspawn requests.
            if (!Instances.TryGet(context.Entity, out var instance) || !Instances.IsEnabled(context.Entity)) return;
            // A lifetime of exactly -1 never runs out; with 0.5 and frames of 0.2 s the effect
            // ends on the third, at 0.6.
            if (effect.LifeTime != -1f)
            {
                effect.CurrentLifeTime += ElaseSeconds;
                if (effect.CurrentLifeTime >= effect.LifeTime)
                {
                    UnSpawn(instance);
                    return;
                }
            }
            if (effect.NoAttach) return;
            var host = effect.Attach;
            // A host without a dead tag counts as alive, so Has is asked before IsEnabled.
            if ((DeadTags.Has(host) && DeadTags.IsEnabled(host)) || !Instances.Has(host) || !Instances.IsEnabled(host))
            {
                UnSpawn(instance);
                return;
            }
            // The host's whole transform replaces the effect's own, so no offset survives.
            if (Transforms.TryGet(host, out var at)) transform = at;
        }

        /// <summary>Asked again every frame until the pool has parked the effect.</summary>
        readonly void UnSpawn(in InstanceData instance)
            => Requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = instance.PrefabId, Entity = instance.Self });
    }
}
