using TileLegion.Engine.Ecs;

/// <summary>Plays the death and parks the dead.</summary>
[InGroup(typeof(EntityStateGroup))]
public sealed class EntityDeadStateSystem : WorldSystem;
