using TileLegion.Engine.Ecs;

/// <summary>Draws the HP bars.</summary>
[InGroup(typeof(EntityAnimationGroup))]
public sealed class EntityHpBarDrawSystem : WorldSystem;
