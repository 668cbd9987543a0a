/*
 * Measures what it costs to move entities between archetypes and to flip an enabled bit, done
 * directly, through a command buffer and from parallel chunk jobs. Setup fills one world, and the
 * benchmarks share it along with one query, one entity snapshot and one command buffer. The
 * BenchMass benchmarks take off what they add, so an invocation leaves the entities in the
 * archetype it found them in. The toggle benchmarks leave the bits inverted, and a second
 * invocation turns them back.
 */
using BenchmarkDotNet.Attributes;
using TileLegion.Engine.Ecs;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// Structural changes and enabled-bit flips over 100,000 entities. The structural benchmarks add a component to
/// every entity and remove it again, and are given per archetype move (two per entity).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class StructuralBenchmarks
{
    const int EntityCount = WalkWorlds.EntityCount;

    World _world = null!;
    Query _all = null!;
    Entity[] _entities = null!;
    CommandBuffer _commands = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < EntityCount; i++)
        {
            var e = _world.CreateEntity();
            _world.Add(e, new BenchPosition { X = i });
            _world.Add(e, new BenchActive());
        }
        // WithEither takes an entity whether its BenchActive bit is on or off. The toggle jobs
        // walk this query, and a filter on enabled bits would drop the entities they had just
        // switched off.
        _all = _world.Query().WithAll<BenchPosition>().WithEither<BenchActive>().Build();
        // Taken once and reused: the benchmarks change components and bits but neither create nor
        // destroy entities, so the handles stay valid.
        _entities = _all.GetEntities();
        _commands = new CommandBuffer();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = 2 * EntityCount)]
    public void AddRemoveDirectly()
    {
        foreach (var e in _entities) _world.Add(e, new BenchMass { Value = 1 });
        foreach (var e in _entities) _world.Remove<BenchMass>(e);
    }

    [Benchmark(OperationsPerInvoke = 2 * EntityCount)]
    public void AddRemoveThroughCommandBuffer()
    {
        foreach (var e in _entities) _commands.Add(e, new BenchMass { Value = 1 });
        _commands.Apply(_world);
        foreach (var e in _entities) _commands.Remove<BenchMass>(e);
        _commands.Apply(_world);
    }

    struct RecordAddRemove : IChunkJob
    {
        public CommandBuffer.ParallelWriter Writer;
        public bool Add;

        public void Execute(in ChunkView chunk)
        {
            var entities = chunk.Entities;
            foreach (var row in chunk)
            {
                // row.Row counts within this chunk, so it must index this chunk's own entity
                // array.
                if (Add) Writer.Add(chunk.ChunkIndex, entities[row.Row], new BenchMass { Value = 1 });
                else Writer.Remove<BenchMass>(chunk.ChunkIndex, entities[row.Row]);
            }
        }
    }

    [Benchmark(OperationsPerInvoke = 2 * EntityCount)]
    public void AddRemoveRecordedInParallel()
    {
        // Complete must come before Apply, because it waits for the workers still writing to the
        // buffer that Apply plays back. The second job walks the query again after the adds are
        // applied; BenchMass does not exclude an entity from it.
        _all.RunParallel(new RecordAddRemove { Writer = _commands.GetParallelWriter(), Add = true }).Complete();
        _commands.Apply(_world);
        _all.RunParallel(new RecordAddRemove { Writer = _commands.GetParallelWriter(), Add = false }).Complete();
        _commands.Apply(_world);
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ToggleBitsOnMainThread()
    {
        foreach (var e in _entities) _world.SetEnabled<BenchActive>(e, !_world.IsEnabled<BenchActive>(e));
    }

    struct Toggle : IChunkJob
    {
        public void Execute(in ChunkView chunk)
        {
            // Flips the bit in the chunk itself, so there is nothing to apply afterwards.
            foreach (var row in chunk) chunk.SetEnabled<BenchActive>(row.Row, !chunk.IsEnabled<BenchActive>(row.Row));
        }
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ToggleBitsInParallelJob() => _all.RunParallel(new Toggle()).Complete();

    struct RecordToggle : IChunkJob
    {
        public CommandBuffer.ParallelWriter Writer;

        public void Execute(in ChunkView chunk)
        {
            var entities = chunk.Entities;
            foreach (var row in chunk)
                Writer.SetEnabled<BenchActive>(chunk.ChunkIndex, entities[row.Row], !chunk.IsEnabled<BenchActive>(row.Row));
        }
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ToggleBitsThroughCommandBuffer()
    {
        _all.RunParallel(new RecordToggle { Writer = _commands.GetParallelWriter() }).Complete();
        _commands.Apply(_world);
    }
}
