using BenchmarkDotNet.Attributes;
using TileLegion.Engine.Ecs;

namespace TileLegion.Bench.Ecs;

/// <summary>Walking 100,000 entities that carry exactly the 1, 2 or 3 components the job touches.</summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class IterationBenchmarks
{
    public const int EntityCount = 100_000;

    World _one = null!, _two = null!, _three = null!, _filtered = null!;
    Query _q1 = null!, _q2 = null!, _q3 = null!, _halfEnabled = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_one, _q1) = Build(1);
        (_two, _q2) = Build(2);
        (_three, _q3) = Build(3);
        _filtered = new World();
        for (int i = 0; i < EntityCount; i++)
        {
            var e = _filtered.CreateEntity();
            _filtered.Add(e, new BenchPosition { X = i });
            _filtered.Add(e, new BenchActive());
            _filtered.SetEnabled<BenchActive>(e, i % 2 == 0);
        }
        _halfEnabled = _filtered.Query().WithAll<BenchPosition, BenchActive>().Build();
    }

    static (World, Query) Build(int components)
    {
        var world = new World();
        for (int i = 0; i < EntityCount; i++)
        {
            var e = world.CreateEntity();
            world.Add(e, new BenchPosition { X = i });
            if (components > 1) world.Add(e, new BenchVelocity { X = 1, Y = 2, Z = 3 });
            if (components > 2) world.Add(e, new BenchMass { Value = 2 });
        }
        var q = world.Query().WithAll<BenchPosition>();
        if (components > 1) q.WithAll<BenchVelocity>();
        if (components > 2) q.WithAll<BenchMass>();
        return (world, q.Build());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _one.Dispose();
        _two.Dispose();
        _three.Dispose();
        _filtered.Dispose();
    }

    struct Bump : IForEach<BenchPosition>
    {
        public void Execute(ref BenchPosition p) => p.X += 1f;
    }

    struct Move : IForEach<BenchPosition, BenchVelocity>
    {
        public void Execute(ref BenchPosition p, ref BenchVelocity v)
        {
            p.X += v.X;
            p.Y += v.Y;
            p.Z += v.Z;
        }
    }

    struct Push : IForEach<BenchPosition, BenchVelocity, BenchMass>
    {
        public void Execute(ref BenchPosition p, ref BenchVelocity v, ref BenchMass m)
        {
            p.X += v.X * m.Value;
            p.Y += v.Y * m.Value;
            p.Z += v.Z * m.Value;
        }
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void OneComponent()
    {
        var job = new Bump();
        _q1.ForEach<Bump, BenchPosition>(ref job);
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void TwoComponents()
    {
        var job = new Move();
        _q2.ForEach<Move, BenchPosition, BenchVelocity>(ref job);
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ThreeComponents()
    {
        var job = new Push();
        _q3.ForEach<Push, BenchPosition, BenchVelocity, BenchMass>(ref job);
    }

    /// <summary>Per stored entity: half of them have the filter's enableable component switched off.</summary>
    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void OneComponentHalfEnabled()
    {
        var job = new Bump();
        _halfEnabled.ForEach<Bump, BenchPosition>(ref job);
    }

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void OneComponentParallel() => _q1.RunParallel<Bump, BenchPosition>(new Bump()).Complete();

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void TwoComponentsParallel() => _q2.RunParallel<Move, BenchPosition, BenchVelocity>(new Move()).Complete();

    [Benchmark(OperationsPerInvoke = EntityCount)]
    public void ThreeComponentsParallel() => _q3.RunParallel<Push, BenchPosition, BenchVelocity, BenchMass>(new Push()).Complete();
}
