using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Flies bullets and hits what they reach.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityHomeHpValueSystem))]
public sealed class EntityBulletSystem : WorldSystem;
