/*
 * Decides each frame whether a moving unit keeps walking or changes state. The parallel job
 * refreshes animation and avoidance, then tests target, range and attack interval in that order,
 * using the same UnitStateRules as the idle job. A change is recorded as two commands, one
 * enabling the next state and one disabling this one, and takes effect when the end-of-step buffer
 * is played back. The job does not move the unit itself; it only leaves navigation enabled.
 */
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>A moving unit walks until its target is in range, then attacks (interval run) or waits idle; without a target it idles.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityIdleStateSystem))]
public sealed class EntityMoveStateSystem : WorldSystem
{
    Query _units = null!;

    protected override void OnCreate()
        => _units = Query().WithAll<InstanceData, EntityMoveStateComponentData, EntityAttackIntervalComponentData, EntityAnimationRuntimeComponentData>()
            .WithAll<EntityRVOAgentComponentData, EntitySearchComponentData, LocalTransform, EntityAttributeValueBuffer>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallelEntity<EntityMoveStateSystemJob, EntityMoveStateComponentData, EntityAttackIntervalComponentData,
            EntityAnimationRuntimeComponentData, EntityRVOAgentComponentData, EntitySearchComponentData, LocalTransform>(
            new EntityMoveStateSystemJob { Commands = World.EndOfStepCommands.GetParallelWriter(), Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>() });

    struct EntityMoveStateSystemJob : IForEachWithEntity<EntityMoveStateComponentData, EntityAttackIntervalComponentData,
        EntityAnimationRuntimeComponentData, EntityRVOAgentComponentData, EntitySearchComponentData, LocalTransform>
    {
        public CommandBuffer.ParallelWriter Commands;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;

        public readonly void Execute(in EntityContext context, ref EntityMoveStateComponentData state, ref EntityAttackIntervalComponentData interval,
            ref EntityAnimationRuntimeComponentData animation, ref EntityRVOAgentComponentData agent, ref EntitySearchComponentData search,
            ref LocalTransform transform)
        {
            animation.NextAnimationId = state.AnimationId;
            agent.CollisionEnabled = true;
            agent.NavigationEnabled = true;
            var entity = context.Entity;
            int key = context.ChunkIndex;
            // The target test comes first because the range test measures to the searched
            // position, which is only consulted when there is a target.
            if (!search.HasTarget) Commands.SetEnabled<EntityIdleStateComponentData>(key, entity, true);
            else if (!UnitStateRules.InRange(transform, search, Attributes[entity])) return;
            else if (UnitStateRules.IntervalElapsed(interval)) Commands.SetEnabled<EntityAttackStateComponentData>(key, entity, true);
            else Commands.SetEnabled<EntityIdleStateComponentData>(key, entity, true);
            // Reached only after one of the branches above has enabled a successor, so the unit is
            // not left without a state.
            Commands.SetEnabled<EntityMoveStateComponentData>(key, entity, false);
        }
    }
}
