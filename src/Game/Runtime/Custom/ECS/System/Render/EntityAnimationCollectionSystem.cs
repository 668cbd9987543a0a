using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Plays the units' baked animations.</summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityHpBarDrawSystem))]
public sealed class EntityAnimationCollectionSystem : WorldSystem;
