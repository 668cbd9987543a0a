using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Reports the home base's HP to the battle screen.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntitySpawnAudioSystem))]
public sealed class EntityHomeHpValueSystem : WorldSystem;
