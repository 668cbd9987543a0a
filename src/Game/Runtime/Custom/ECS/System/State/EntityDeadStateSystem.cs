using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Plays the death and parks the dead.</summary>
[InGroup(typeof(EntityStateGroup))]
public sealed class EntityDeadStateSystem : WorldSystem;
