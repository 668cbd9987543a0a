using TileLegion.Engine.Ecs;

/// <summary>Runs buffs: triggers, layers and life time.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityEffectSystem))]
public sealed class EntityBuffSystem : WorldSystem;
