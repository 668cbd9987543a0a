using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Forgets the keys of ended buffs.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityBuffSystem))]
public sealed class EntityBuffClearSystem : WorldSystem;
