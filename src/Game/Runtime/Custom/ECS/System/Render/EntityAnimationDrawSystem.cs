using TileLegion.Engine.Ecs;

/// <summary>Draws the units.</summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityDamageShowSystem))]
public sealed class EntityAnimationDrawSystem : WorldSystem;
