/*
 * Runs one parallel job per update over units that carry the dead tag. The job writes the
 * animation, the death timer and the avoidance flags straight into the components. State switches
 * go through the end-of-step command buffer, and un-spawn requests into a buffer held by a managed
 * singleton, both by parallel writers because the job runs on several threads. Nothing is removed
 * here: the job only asks, and keeps asking while the unit still matches the query.
 */
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// A dead unit plays its death, stops avoiding and being avoided, and after <see cref="UnitStateRules.DeadDuration"/>
/// asks every frame to go back to its pool until it has gone. Its other states are switched off every frame.
/// </summary>
[InGroup(typeof(EntityStateGroup))]
public sealed class EntityDeadStateSystem : WorldSystem
{
    Query _dead = null!;

    protected override void OnCreate()
        => _dead = Query().WithAll<EntityDeadTag, InstanceData, EntityAnimationRuntimeComponentData>().WithAll<LocalTransform, EntityRVOAgentComponentData>()
            .WithEither<EntityDeadStateComponentData, EntityIdleStateComponentData>()
            .WithEither<EntityMoveStateComponentData, EntityAttackStateComponentData>()
            .Build();

    protected override void OnUpdate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        PendingJob = _dead.RunParallelEntity<EntityDeadStateSystemJob, EntityDeadStateComponentData, InstanceData, EntityAnimationRuntimeComponentData, EntityRVOAgentComponentData>(
            new EntityDeadStateSystemJob
            {
                DeltaTime = Time.DeltaTime,
                Commands = World.EndOfStepCommands.GetParallelWriter(),
                UnSpawn = requests.UnSpawnpawnBuffer.GetParallelWriter(),
            });
    }

    struct EntityDeadStateSystemJob : IForEachWithEntity<EntityDeadStateComponentData, InstanceData, EntityAnimationRuntimeComponentData, EntityRVOAgentComponentData>
    {
        public float DeltaTime;
        public CommandBuffer.ParallelWriter Commands;
        public BoundedList<EntityUnSpawnBuffer>.ParallelWriter UnSpawn;

        public readonly void Execute(in EntityContext context, ref EntityDeadStateComponentData dead, ref InstanceData instance,
            ref EntityAnimationRuntimeComponentData animation, ref EntityRVOAgentComponentData agent)
        {
            animation.NextAnimationId = dead.AnimationId;
            // Time is added before the test, so from zero with 0.5 s frames the fourth frame
            // reaches 2.0 and already asks. LifeTime is not reset here, so a TryAdd that finds no
            // room is repeated on the next frame.
            dead.LifeTime += DeltaTime;
            if (dead.LifeTime >= UnitStateRules.DeadDuration)
                UnSpawn.TryAdd(new EntityUnSpawnBuffer { PrefabId = instance.PrefabId, Entity = context.Entity });
            agent.CollisionEnabled = false;
            agent.NavigationEnabled = false;
            // The idle and move jobs use the bare chunk index as key: chunk 3 gives 3 there and
            // 1073741827 here, which places these switches after theirs.
            int key = UnitStateRules.DeadSortKeyBase + context.ChunkIndex;
            Commands.SetEnabled<EntityIdleStateComponentData>(key, context.Entity, false);
            Commands.SetEnabled<EntityMoveStateComponentData>(key, context.Entity, false);
            Commands.SetEnabled<EntityAttackStateComponentData>(key, context.Entity, false);
        }
    }
}
