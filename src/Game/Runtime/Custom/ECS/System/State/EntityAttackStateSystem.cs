using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Attacks the target in range.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityAttackIntervalTimeSystem))]
public sealed class EntityAttackStateSystem : WorldSystem;
