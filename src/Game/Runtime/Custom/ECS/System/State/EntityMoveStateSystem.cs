using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Walks toward the target.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityIdleStateSystem))]
public sealed class EntityMoveStateSystem : WorldSystem;
