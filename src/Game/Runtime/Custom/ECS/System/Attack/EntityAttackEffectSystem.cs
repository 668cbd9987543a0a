using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Starts and ends attack effects on animation events.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityAttributeModifierSystem))]
public sealed class EntityAttackEffectSystem : WorldSystem;
