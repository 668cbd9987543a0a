/*
 * Each frame a parallel job raises HP by the unit's recovery attribute times the frame time,
 * reading that attribute through an accessor keyed by entity.
 */
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Regenerates the HP of units above zero, up to their maximum; a unit at zero, undead or dead, never does.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntitySkillSystem))]
public sealed class EntityHpAutoRecoverSystem : WorldSystem
{
    Query _units = null!;

    protected override void OnCreate()
        => _units = Query().WithAll<InstanceData, HpBarComponentData, EntityAttributeValueBuffer>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallelEntity<EntityHpAutoRecoverSystemJob, HpBarComponentData>(new EntityHpAutoRecoverSystemJob
        {
            DeltaTime = Time.DeltaTime,
            Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
        });

    struct EntityHpAutoRecoverSystemJob : IForEachWithEntity<HpBarComponentData>
    {
        public float DeltaTime;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;

        public readonly void Execute(in EntityContext context, ref HpBarComponentData hp)
        {
            // Without this exit a positive rate would lift a unit at zero back above it.
            if (hp.CurrentHp <= 0) return;
            double perSecond = EntityUtil.GetAttributeValue(Attributes[context.Entity], AttributeType.HpRecoverPerSecond);
            // With 95 of 100 HP, 20 per second and a 0.5 s frame, the sum 105 is cut to 100.
            // Math.Clamp throws if MaxHp is negative.
            hp.CurrentHp = Math.Clamp(hp.CurrentHp + perSecond * DeltaTime, 0d, hp.MaxHp);
        }
    }
}
