using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Resolves the frame's damage records.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityHpAutoRecoverSystem))]
public sealed class EntityDamageSystem : WorldSystem;
