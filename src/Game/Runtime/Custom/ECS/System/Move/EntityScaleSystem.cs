using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Eases units to their scale.</summary>
[InGroup(typeof(EntityTransformSyncGroup)), RunsAfter(typeof(EntityRVOSystem))]
public sealed class EntityScaleSystem : WorldSystem;
