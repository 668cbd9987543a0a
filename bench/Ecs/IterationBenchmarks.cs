using BenchmarkDotNet.Attributes;
using TileLegion.Engine.Ecs;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// Walking 100,000 or 1,000,000 entities that carry exactly the 1, 2 or 3 components the job touches. Every
/// invocation walks a million rows in all (the smaller world ten times), so the figures are per entity at both sizes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class IterationBenchmarks
{
    public const int EntityCount = 100_000;
    const int RowsPerInvoke = 1_000_000;

    [Params(100_000, 1_000_000)]
    public int Entities { get; set; }

    int Walks => RowsPerInvoke / Entities;

    World _one = null!, _two = null!, _three = null!, _filtered = null!;
    Query _q1 = null!, _q2 = null!, _q3 = null!, _halfEnabled = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_one, _q1) = Build(1);
        (_two, _q2) = Build(2);
        (_three, _q3) = Build(3);
        _filtered = new World();
        for (int i = 0; i < Entities; i++)
        {
            var e = _filtered.CreateEntity();
            _filtered.Add(e, new BenchPosition { X = i });
            _filtered.Add(e, new BenchActive());
            _filtered.SetEnabled<BenchActive>(e, i % 2 == 0);
        }
        _halfEnabled = _filtered.Query().WithAll<BenchPosition, BenchActive>().Build();
    }

    (World, Query) Build(int components)
    {
        var world = new World();
        for (int i = 0; i < Entities; i++)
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

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void OneComponent()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Bump();
            _q1.ForEach<Bump, BenchPosition>(ref job);
        }
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void TwoComponents()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Move();
            _q2.ForEach<Move, BenchPosition, BenchVelocity>(ref job);
        }
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void ThreeComponents()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Push();
            _q3.ForEach<Push, BenchPosition, BenchVelocity, BenchMass>(ref job);
        }
    }

    /// <summary>Per stored entity: half of them have the filter's enableable component switched off.</summary>
    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void OneComponentHalfEnabled()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Bump();
            _halfEnabled.ForEach<Bump, BenchPosition>(ref job);
        }
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void OneComponentParallel()
    {
        for (int walk = 0; walk < Walks; walk++) _q1.RunParallel<Bump, BenchPosition>(new Bump()).Complete();
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void TwoComponentsParallel()
    {
        for (int walk = 0; walk < Walks; walk++) _q2.RunParallel<Move, BenchPosition, BenchVelocity>(new Move()).Complete();
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void ThreeComponentsParallel()
    {
        for (int walk = 0; walk < Walks; walk++) _q3.RunParallel<Push, BenchPosition, BenchVelocity, BenchMass>(new Push()).Complete();
    }
}
