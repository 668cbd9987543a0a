using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Turns units to face where they go or what they attack.</summary>
[InGroup(typeof(TransformGroup))]
public sealed class EntityLookupSystem : WorldSystem;
