using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Finds each unit's nearest enemy.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityStateGroup))]
public sealed class EntitySearchSystem : WorldSystem;
