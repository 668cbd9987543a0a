using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Recomputes attributes from their modifiers.</summary>
[InGroup(typeof(EntityLogicGroup))]
public sealed class EntityAttributeModifierSystem : WorldSystem;
