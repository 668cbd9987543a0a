using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Pays the kill rewards of dead monsters.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityKDTreeSystem))]
public sealed class EntityEliminateObtainRewardSystem : WorldSystem;
