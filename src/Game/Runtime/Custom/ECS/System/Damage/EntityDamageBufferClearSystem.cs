using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Empties the damage map once damage has been resolved. Records the attack states write later in the frame stay for
/// the next frame's resolution.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityDamageSystem))]
public sealed class EntityDamageBufferClearSystem : WorldSystem
{
    protected override void OnUpdate() => World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>().DamageBuffer.Clear();
}
