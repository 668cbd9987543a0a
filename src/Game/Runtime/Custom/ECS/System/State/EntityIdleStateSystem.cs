/*
 * Decides each frame whether an idle unit stays idle, starts to move or attacks. OnUpdate
 * schedules a parallel job that writes animation and avoidance directly, then picks the next state
 * from the last search result, the attack range and the attack interval through UnitStateRules.
 * The switch itself is only recorded in the end-of-step command buffer, so the enabled states do
 * not change while the job runs.
 */
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>An idle unit waits for a target: out of range it starts moving, in range it attacks once its interval has run.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityAttackStateSystem))]
public sealed class EntityIdleStateSystem : WorldSystem
{
    Query _units = null!;

    protected override void OnCreate()
        => _units = Query().WithAll<InstanceData, EntityIdleStateComponentData, EntityAttackIntervalComponentData, EntityAnimationRuntimeComponentData>()
            .WithAll<EntityRVOAgentComponentData, EntitySearchComponentData, LocalTransform, EntityAttributeValueBuffer>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallelEntity<EntityIdleStateSystemJob, EntityIdleStateComponentData, EntityAttackIntervalComponentData,
            EntityAnimationRuntimeComponentData, EntityRVOAgentComponentData, EntitySearchComponentData, LocalTransform>(
            new EntityIdleStateSystemJob { Commands = World.EndOfStepCommands.GetParallelWriter(), Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>() });

    struct EntityIdleStateSystemJob : IForEachWithEntity<EntityIdleStateComponentData, EntityAttackIntervalComponentData,
        EntityAnimationRuntimeComponentData, EntityRVOAgentComponentData, EntitySearchComponentData, LocalTransform>
    {
        public CommandBuffer.ParallelWriter Commands;
        /// <summary>
        /// Fetched by entity inside the job, since the attributes are a buffer and not one of the
        /// components handed to Execute; needed only for the attack range.
        /// </summary>
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;

        public readonly void Execute(in EntityContext context, ref EntityIdleStateComponentData state, ref EntityAttackIntervalComponentData interval,
            ref EntityAnimationRuntimeComponentData animation, ref EntityRVOAgentComponentData agent, ref EntitySearchComponentData search,
            ref LocalTransform transform)
        {
            animation.NextAnimationId = state.AnimationId;
            // Set before the target test, so a unit with nothing to fight still takes part in
            // avoidance; this also restores flags that the dead job cleared.
            agent.CollisionEnabled = true;
            agent.NavigationEnabled = true;
            var entity = context.Entity;
            int key = context.ChunkIndex;
            if (!search.HasTarget) return;
            if (UnitStateRules.InRange(transform, search, Attributes[entity]))
            {
                // In range with the interval still running, the unit stays idle and tests again
                // next frame. Returning here also skips the disable below, which must only
                // accompany an enabled successor.
                if (!UnitStateRules.IntervalElapsed(interval)) return;
                Commands.SetEnabled<EntityAttackStateComponentData>(key, entity, true);
            }
            else Commands.SetEnabled<EntityMoveStateComponentData>(key, entity, true);
            Commands.SetEnabled<EntityIdleStateComponentData>(key, entity, false);
        }
    }
}
