/*
 * Adds the frame time to CurrentAttackInterval of each matched unit in a parallel job; nothing
 * here caps the count, and EntityAttackStateSystem sets it back to zero on a hit.
 */
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Counts the seconds since each unit's last hit, whatever its state.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityDeadStateSystem))]
public sealed class EntityAttackIntervalTimeSystem : WorldSystem
{
    Query _units = null!;

    protected override void OnCreate() => _units = Query().WithAll<InstanceData, EntityAttackIntervalComponentData>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallel<EntityAttackIntervalTimeSystemJob, EntityAttackIntervalComponentData>(
            new EntityAttackIntervalTimeSystemJob { DeltaTime = Time.DeltaTime });

    struct EntityAttackIntervalTimeSystemJob : IForEach<EntityAttackIntervalComponentData>
    {
        public float DeltaTime;

        /// <summary>
        /// The attack system runs after this one, so a frame with a hit ends at 0 and the next
        /// starts from its own DeltaTime.
        /// </summary>
        public readonly void Execute(ref EntityAttackIntervalComponentData interval) => interval.CurrentAttackInterval += DeltaTime;
    }
}
