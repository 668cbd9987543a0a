using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Releases skills whose cooldown ran out.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityBulletSystem))]
public sealed class EntitySkillSystem : WorldSystem;
