using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Floats and draws the damage numbers.</summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityAnimationCollectionSystem))]
public sealed class EntityDamageShowSystem : WorldSystem;
