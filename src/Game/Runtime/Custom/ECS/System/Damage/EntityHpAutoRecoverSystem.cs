using TileLegion.Engine.Ecs;

/// <summary>Regenerates HP.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntitySkillSystem))]
public sealed class EntityHpAutoRecoverSystem : WorldSystem;
