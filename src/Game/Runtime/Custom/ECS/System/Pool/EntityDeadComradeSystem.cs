using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Lowers the comrade count for soldiers that fell.</summary>
[InGroup(typeof(EntityPoolGroup)), RunsAfter(typeof(EntitySpawnSystem))]
public sealed class EntityDeadComradeSystem : WorldSystem;
