using System.Numerics;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Turns units at once toward their look direction. The dead and the attacking keep their facing (an attack keeps
/// the facing it began with), and so does a unit whose search has no target.
/// </summary>
[InGroup(typeof(TransformGroup))]
public sealed class EntityLookupSystem : WorldSystem
{
    Query _units = null!;

    protected override void OnCreate() => _units = Query().WithAll<LocalTransform, EntityLookupComponentData>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallelEntity<EntityLookupSystemJob, LocalTransform, EntityLookupComponentData>(new EntityLookupSystemJob
        {
            DeadTags = World.GetAccessor<EntityDeadTag>(),
            Searches = World.GetAccessor<EntitySearchComponentData>(),
            AttackStates = World.GetAccessor<EntityAttackStateComponentData>(),
        });

    /// <summary>The rotation facing <paramref name="forward"/> with <paramref name="up"/> kept up; the identity when they are parallel or either is zero.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f || up.LengthSquared() < 1e-12f) return Quaternion.Identity;
        if (Vector3.Cross(Vector3.Normalize(forward), Vector3.Normalize(up)).LengthSquared() < 1e-12f) return Quaternion.Identity;
        return TileLegion.Engine.Core.Transform.LookRotation(forward, up);
    }

    struct EntityLookupSystemJob : IForEachWithEntity<LocalTransform, EntityLookupComponentData>
    {
        public ComponentAccessor<EntityDeadTag> DeadTags;
        public ComponentAccessor<EntitySearchComponentData> Searches;
        public ComponentAccessor<EntityAttackStateComponentData> AttackStates;

        public readonly void Execute(in EntityContext context, ref LocalTransform transform, ref EntityLookupComponentData lookup)
        {
            var self = context.Entity;
            if (DeadTags.Has(self) && DeadTags.IsEnabled(self)) return;
            if (AttackStates.Has(self) && AttackStates.IsEnabled(self)) return;
            if (lookup.LookupDir == Vector3.Zero) return;
            if (Searches.TryGet(self, out var search) && !search.HasTarget) return;
            var up = Vector3.Transform(Vector3.UnitY, transform.Rotation);
            transform.Rotation = LookRotation(lookup.LookupDir, up);
        }
    }
}
