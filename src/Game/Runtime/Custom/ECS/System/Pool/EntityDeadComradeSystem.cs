using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Lowers the comrade count once for each counted soldier going back to its pool this frame, so the count is the
/// number of soldiers alive (the dead count until they are parked).
/// </summary>
[InGroup(typeof(EntityPoolGroup)), RunsAfter(typeof(EntitySpawnSystem))]
public sealed class EntityDeadComradeSystem : WorldSystem
{
    // sized for a full request list: a burst of deaths past the fight's highest count so far allocates nothing
    readonly HashSet<Entity> _seen = new(EntityMultiplyThreadBufferCacheComponentData.UnSpawnCapacity);

    protected override void OnUpdate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        var comrades = World.GetAccessor<EntityComradeTag>();
        var instances = World.GetAccessor<InstanceData>();
        _seen.Clear();
        int fallen = 0;
        foreach (var request in requests.UnSpawnpawnBuffer.AsSpan())
        {
            // an entity queued twice, or one already parked, leaves once
            if (!_seen.Add(request.Entity) || !comrades.Has(request.Entity)) continue;
            if (!instances.Has(request.Entity) || !instances.IsEnabled(request.Entity)) continue;
            fallen++;
        }
        if (fallen > 0) BattleResultServices.Rewards.DeadComrade(fallen);
    }
}
