/*
 * Small data types shared by the ECS benchmarks: float components, an enableable that can be
 * switched off per entity, and a tag.
 */
using TileLegion.Engine.Ecs;

namespace TileLegion.Bench.Ecs;

public struct BenchPosition : IComponent { public float X, Y, Z; }
public struct BenchVelocity : IComponent { public float X, Y, Z; }
public struct BenchMass : IComponent { public float Value; }
public struct BenchActive : IEnableable { public int Value; }
public struct BenchMarker : ITag;
