using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Spins units that carry a spin speed.</summary>
[InGroup(typeof(EntityTransformSyncGroup))]
public sealed class EntityRotSelfSystem : WorldSystem;
