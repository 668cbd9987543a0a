using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Moves units with local avoidance.</summary>
[InGroup(typeof(EntityTransformSyncGroup)), RunsAfter(typeof(EntityRotSelfSystem))]
public sealed class EntityRVOSystem : WorldSystem;
