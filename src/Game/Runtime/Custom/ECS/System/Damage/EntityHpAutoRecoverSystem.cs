using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Regenerates HP.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntitySkillSystem))]
public sealed class EntityHpAutoRecoverSystem : WorldSystem;
