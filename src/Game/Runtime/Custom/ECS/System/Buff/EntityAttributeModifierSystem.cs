using TileLegion.Engine.Ecs;

/// <summary>Recomputes attributes from their modifiers.</summary>
[InGroup(typeof(EntityLogicGroup))]
public sealed class EntityAttributeModifierSystem : WorldSystem;
