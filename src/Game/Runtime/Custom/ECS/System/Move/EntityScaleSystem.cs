using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Eases each entity's scale toward its target. The step's share is at most the whole distance, so a long frame lands
/// on the target instead of overshooting it (which, past 0.2 s a frame, would swing ever wider).
/// </summary>
[InGroup(typeof(EntityTransformSyncGroup)), RunsAfter(typeof(EntityRVOSystem))]
public sealed class EntityScaleSystem : WorldSystem
{
    /// <summary>Share of the remaining distance covered per second, before the cap.</summary>
    public const float Rate = 10f;

    Query _scaled = null!;

    protected override void OnCreate() => _scaled = Query().WithAll<InstanceData, LocalTransform, EntityScaleComponentData>().Build();

    protected override void OnUpdate()
        => PendingJob = _scaled.RunParallel<EntityScaleSystemJob, LocalTransform, EntityScaleComponentData>(
            new EntityScaleSystemJob { ElapseSeconds = Time.DeltaTime });

    public static float Ease(float current, float target, float deltaTime) => current + (target - current) * MathF.Min(1f, deltaTime * Rate);

    struct EntityScaleSystemJob : IForEach<LocalTransform, EntityScaleComponentData>
    {
        public float ElapseSeconds;

        public readonly void Execute(ref LocalTransform transform, ref EntityScaleComponentData scale)
            => transform.Scale = Ease(transform.Scale, scale.Scale, ElapseSeconds);
    }
}
