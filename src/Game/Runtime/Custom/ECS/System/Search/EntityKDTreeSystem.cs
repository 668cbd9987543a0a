using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Rebuilds the search tree of live units.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityDamageBufferClearSystem))]
public sealed class EntityKDTreeSystem : WorldSystem;
