/*
 * Each frame a parallel job turns every matching entity by its speed times the frame time, so the
 * spin rate does not depend on the frame rate.
 */
using System.Numerics;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Spins entities about the vertical axis at their own speed (degrees per second).</summary>
[InGroup(typeof(EntityTransformSyncGroup))]
public sealed class EntityRotSelfSystem : WorldSystem
{
    public const float DegreesToRadians = 0.017453292f;

    Query _spinning = null!;

    protected override void OnCreate() => _spinning = Query().WithAll<InstanceData, LocalTransform, EntityRotSelfComponentData>().Build();

    protected override void OnUpdate()
        => PendingJob = _spinning.RunParallel<EntityRotSelfSystemJob, LocalTransform, EntityRotSelfComponentData>(
            new EntityRotSelfSystemJob { ElapseSeconds = Time.DeltaTime });

    struct EntityRotSelfSystemJob : IForEach<LocalTransform, EntityRotSelfComponentData>
    {
        public float ElapseSeconds;

        /// <summary>
        /// Concatenate applies the existing rotation first and the spin second, so a tilted entity
        /// still turns about the vertical axis. At 90 degrees per second, a 0.5 s frame adds 45
        /// degrees. Normalizing keeps rounding errors from building up.
        /// </summary>
        public readonly void Execute(ref LocalTransform transform, ref EntityRotSelfComponentData spin)
            => transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(transform.Rotation,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin.RotSpeed * DegreesToRadians * ElapseSeconds)));
    }
}
