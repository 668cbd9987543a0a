using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Idles until a target is in sight.</summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityAttackStateSystem))]
public sealed class EntityIdleStateSystem : WorldSystem;
