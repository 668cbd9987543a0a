using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Draws the units.</summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityDamageShowSystem))]
public sealed class EntityAnimationDrawSystem : WorldSystem;
