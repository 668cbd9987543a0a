/*
 * Watches units that attack and queues a visual effect whenever a fired animation event carries
 * the start id. Each parallel pass first makes sure the unit has a cached effect lifetime, then
 * walks the events fired for that unit and queues one spawn per match. The cache is guarded by
 * ComponentInit, which EntityAttributeModifierSystem clears when it recomputes attack speed. That
 * system has to run first, so that a changed speed reaches the lifetime before this frame's
 * effects are queued.
 */
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Spawns an attacking unit's effect on each effect-start event of its clip. How long the effect lives (from the
/// clip's effect-start to its effect-end event, at the unit's attack speed) is worked out on the first attack frame.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityAttributeModifierSystem))]
public sealed class EntityAttackEffectSystem : WorldSystem
{
    public const int EffectStartEvent = 1;
    public const int EffectEndEvent = 2;

    Query _units = null!;

    /// <summary>
    /// The job indexes the four buffers directly, without a presence check, so each of those types
    /// has to stay in this query.
    /// </summary>
    protected override void OnCreate()
        => _units = Query().WithAll<EntityAttackEffectComponentData, EntityAnimationConfigBuffer, EntityAnimationEventConfigBuffer>()
            .WithAll<EntityAttributeValueBuffer, EntityAttackStateComponentData, EntityAnimationTriggerEventBuffer>().WithAll<LocalTransform>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallelEntity<EntityAttackEffectSystemJob, EntityAttackEffectComponentData, EntityAttackStateComponentData, LocalTransform>(
            new EntityAttackEffectSystemJob
            {
                Requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>(),
                Clips = World.GetBufferAccessor<EntityAnimationConfigBuffer>(),
                ClipEvents = World.GetBufferAccessor<EntityAnimationEventConfigBuffer>(),
                Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
                Fired = World.GetBufferAccessor<EntityAnimationTriggerEventBuffer>(),
            });

    /// <summary>
    /// (last effect end - first effect start) x clip length / attack speed; 0 without the clip, without either event,
    /// or with the start after the end.
    /// </summary>
    public static float EffectLifeTime(EntityBuffer<EntityAnimationConfigBuffer> clips, EntityBuffer<EntityAnimationEventConfigBuffer> events,
        int clipId, double attackSpeed)
    {
        // The first clip with the id decides the result, and later duplicates are not looked at.
        foreach (var clip in clips)
        {
            if (clip.AnimationId != clipId) continue;
            // The extreme values mean "not seen yet": any real event time replaces them, and one
            // that survives the loop shows that its event is missing.
            float start = float.MaxValue, end = float.MinValue;
            foreach (var e in events)
            {
                if (e.AnimationId != clipId) continue;
                if (e.EventId == EffectStartEvent) start = MathF.Min(start, e.NormalizeTriggerTime);
                else if (e.EventId == EffectEndEvent) end = MathF.Max(end, e.NormalizeTriggerTime);
            }
            if (start == float.MaxValue || end == float.MinValue || start > end) return 0f;
            // Attack speed is a playback rate here, so dividing by it turns clip seconds into real
            // seconds. Events at 0.25 and 0.75 of a 2 second clip played at rate 2 give 0.5 * 2 /
            // 2 = 0.5 seconds.
            return (float)((end - start) * clip.TotalSec / attackSpeed);
        }
        return 0f;
    }

    struct EntityAttackEffectSystemJob : IForEachWithEntity<EntityAttackEffectComponentData, EntityAttackStateComponentData, LocalTransform>
    {
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public BufferAccessor<EntityAnimationConfigBuffer> Clips;
        public BufferAccessor<EntityAnimationEventConfigBuffer> ClipEvents;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;
        public BufferAccessor<EntityAnimationTriggerEventBuffer> Fired;

        public readonly void Execute(in EntityContext context, ref EntityAttackEffectComponentData effect, ref EntityAttackStateComponentData attack,
            ref LocalTransform transform)
        {
            var self = context.Entity;
            if (!effect.ComponentInit)
            {
                effect.EffectLifeTime = EffectLifeTime(Clips[self], ClipEvents[self], attack.AnimationId,
                    EntityUtil.GetAttributeValue(Attributes[self], AttributeType.AttackSpeed));
                // Set even when the lifetime came out as 0, so the clip search is not repeated
                // until the flag is cleared again.
                effect.ComponentInit = true;
            }
            foreach (var fired in Fired[self])
                if (fired.EventId == EffectStartEvent)
                    Requests.QueueSpawn(EntityUtil.Spawn_EffectEntity(effect.EffectId, transform, Entity.Null, effect.EffectLifeTime));
        }
    }
}
