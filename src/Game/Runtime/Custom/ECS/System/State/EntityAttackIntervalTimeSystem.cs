using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Counts the time since the last attack.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityDeadStateSystem))]
public sealed class EntityAttackIntervalTimeSystem : WorldSystem;
