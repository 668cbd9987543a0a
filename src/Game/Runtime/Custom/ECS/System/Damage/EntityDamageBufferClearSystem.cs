using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Empties the damage map after damage.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityDamageSystem))]
public sealed class EntityDamageBufferClearSystem : WorldSystem;
