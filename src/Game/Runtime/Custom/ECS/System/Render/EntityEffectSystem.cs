using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Moves effects with their hosts and ends them.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityAttackEffectSystem))]
public sealed class EntityEffectSystem : WorldSystem;
