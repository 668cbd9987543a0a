using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using TileLegion.Engine.Ecs;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// Making 100,000 entities with a position, a velocity and a mass, in the ways the battle makes units: one by one
/// with three adds, copies of a template one by one, copies of a template in one call, and copies requested from a
/// parallel job through a command buffer. Before each invocation the previous invocation's entities are destroyed, so
/// the world has its slots and rows already and the figures show what creating costs, not what growing costs.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneInvocationConfig))]
public class CreationBenchmarks
{
    const int EntityCount = WalkWorlds.EntityCount;

    World _world = null!;
    Entity _template;
    Query _requesters = null!;
    CommandBuffer _commands = null!;
    readonly Entity[] _made = new Entity[EntityCount];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _template = _world.CreateEntity();
        _world.Add(_template, new BenchPosition());
        _world.Add(_template, new BenchVelocity { X = 1, Y = 2, Z = 3 });
        _world.Add(_template, new BenchMass { Value = 2 });
        // One requester per 1,000 copies, so the recording job has work for every worker.
        for (int i = 0; i < EntityCount / 1000; i++) _world.Add(_world.CreateEntity(), new BenchActive { Value = i });
        _requesters = _world.Query().WithAll<BenchActive>().Build();
        _commands = new CommandBuffer();
        // Grow every column and the slot table once.
        _world.Instantiate(_template, _made);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationSetup]
    public void DestroyPreviousCopies()
    {
        foreach (var e in _world.Query().WithAll<BenchPosition>().Build().GetEntities())
            if (e != _template) _world.Destroy(e);
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void CreateAndAddThree()
    {
        for (int i = 0; i < EntityCount; i++)
        {
            var e = _world.CreateEntity();
            _world.Add(e, new BenchPosition { X = i });
            _world.Add(e, new BenchVelocity { X = 1 });
            _world.Add(e, new BenchMass { Value = 2 });
        }
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void InstantiateOneByOne()
    {
        for (int i = 0; i < EntityCount; i++) _world.Instantiate(_template);
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void InstantiateInBulk() => _world.Instantiate(_template, _made);

    struct RequestCopies : IChunkJob
    {
        public CommandBuffer.ParallelWriter Writer;
        public Entity Template;

        public void Execute(in ChunkView chunk)
        {
            var requesters = chunk.GetSpan<BenchActive>();
            foreach (var row in chunk)
            {
                for (int i = 0; i < 1000; i++)
                {
                    var copy = Writer.Instantiate(chunk.ChunkIndex, Template);
                    Writer.Set(chunk.ChunkIndex, copy, new BenchPosition { X = requesters[row.Row].Value });
                }
            }
        }
    }

    /// <summary>Record a copy and a position for it from a parallel job, then play back: per copy.</summary>
    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void InstantiateThroughCommandBuffer()
    {
        _requesters.RunParallel(new RequestCopies { Writer = _commands.GetParallelWriter(), Template = _template }).Complete();
        _commands.Apply(_world);
    }
}

/// <summary>
/// One invocation per iteration, so that the iteration setup can reset the world before every measured call; an
/// invocation makes 100,000 entities, long enough to time on its own.
/// </summary>
public sealed class OneInvocationConfig : ManualConfig
{
    public OneInvocationConfig() => AddJob(Job.Default.WithWarmupCount(10).WithIterationCount(15).WithInvocationCount(1).WithUnrollFactor(1)
        .WithToolchain(InProcessEmitToolchain.Instance));
}
