using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Draws the HP bars.</summary>
[InGroup(typeof(EntityAnimationGroup))]
public sealed class EntityHpBarDrawSystem : WorldSystem;
