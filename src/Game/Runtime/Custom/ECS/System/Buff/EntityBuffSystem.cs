using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Runs buffs: triggers, layers and life time.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityEffectSystem))]
public sealed class EntityBuffSystem : WorldSystem;
