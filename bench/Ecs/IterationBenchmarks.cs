/*
 * Times queries over component rows, on the calling thread through ForEach or as parallel jobs
 * through RunParallel. The abstract base builds four worlds before a run: three whose entities
 * carry one, two or three components, and one where half the entities have a component switched
 * off. Both derived classes use the base's queries and job structs and repeat each walk until a
 * million rows are covered. The parallel class also sets the scheduler's static worker count for
 * the run and puts it back in its cleanup.
 */
using BenchmarkDotNet.Attributes;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// Worlds of 100,000 or 1,000,000 entities that carry exactly the 1, 2 or 3 components a walk touches, and the walks.
/// Every invocation walks a million rows in all (the smaller world ten times), so figures are per entity at both sizes.
/// </summary>
public abstract class WalkWorlds
{
    /// <summary>
    /// Does not size the worlds here, which Entities does; CreationBenchmarks takes its entity
    /// count from it.
    /// </summary>
    public const int EntityCount = 100_000;
    protected const int RowsPerInvoke = 1_000_000;

    [Params(100_000, 1_000_000)]
    public int Entities { get; set; }

    /// <summary>
    /// 1,000,000 / 100,000 gives 10 walks and 1,000,000 / 1,000,000 gives 1. A new size must divide
    /// RowsPerInvoke exactly: 300,000 would give 3 walks, 900,000 rows, while the figures still
    /// divide by a million.
    /// </summary>
    protected int Walks => RowsPerInvoke / Entities;

    World _one = null!, _two = null!, _three = null!, _filtered = null!;
    protected Query One = null!, Two = null!, Three = null!, HalfEnabled = null!;

    [GlobalSetup]
    public virtual void Setup()
    {
        (_one, One) = Build(1);
        (_two, Two) = Build(2);
        (_three, Three) = Build(3);
        _filtered = new World();
        for (int i = 0; i < Entities; i++)
        {
            var e = _filtered.CreateEntity();
            _filtered.Add(e, new BenchPosition { X = i });
            _filtered.Add(e, new BenchActive());
            // Even entities stay on and odd ones go off, so on and off alternate in creation
            // order: 50,000 of 100,000 pass the filter.
            _filtered.SetEnabled<BenchActive>(e, i % 2 == 0);
        }
        HalfEnabled = _filtered.Query().WithAll<BenchPosition, BenchActive>().Build();
    }

    (World, Query) Build(int components)
    {
        // A world for each component count, since in a shared one the query for BenchPosition
        // alone would also match the entities that carry more.
        var world = new World();
        for (int i = 0; i < Entities; i++)
        {
            var e = world.CreateEntity();
            world.Add(e, new BenchPosition { X = i });
            if (components > 1) world.Add(e, new BenchVelocity { X = 1, Y = 2, Z = 3 });
            if (components > 2) world.Add(e, new BenchMass { Value = 2 });
        }
        var q = world.Query().WithAll<BenchPosition>();
        // The return value is dropped, so this relies on WithAll changing q itself.
        if (components > 1) q.WithAll<BenchVelocity>();
        if (components > 2) q.WithAll<BenchMass>();
        return (world, q.Build());
    }

    [GlobalCleanup]
    public virtual void Cleanup()
    {
        _one.Dispose();
        _two.Dispose();
        _three.Dispose();
        _filtered.Dispose();
    }

    protected struct Bump : IForEach<BenchPosition>
    {
        public void Execute(ref BenchPosition p) => p.X += 1f;
    }

    protected struct Move : IForEach<BenchPosition, BenchVelocity>
    {
        public void Execute(ref BenchPosition p, ref BenchVelocity v)
        {
            p.X += v.X;
            p.Y += v.Y;
            p.Z += v.Z;
        }
    }

    protected struct Push : IForEach<BenchPosition, BenchVelocity, BenchMass>
    {
        /// <summary>
        /// With the built values, velocity (1, 2, 3) and mass 2, each walk moves a row by (2, 4,
        /// 6). Positions carry over from one invocation to the next.
        /// </summary>
        public void Execute(ref BenchPosition p, ref BenchVelocity v, ref BenchMass m)
        {
            p.X += v.X * m.Value;
            p.Y += v.Y * m.Value;
            p.Z += v.Z * m.Value;
        }
    }
}

/// <summary>The walks on the calling thread.</summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class IterationBenchmarks : WalkWorlds
{
    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void OneComponent()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Bump();
            One.ForEach<Bump, BenchPosition>(ref job);
        }
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void TwoComponents()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Move();
            Two.ForEach<Move, BenchPosition, BenchVelocity>(ref job);
        }
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void ThreeComponents()
    {
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Push();
            Three.ForEach<Push, BenchPosition, BenchVelocity, BenchMass>(ref job);
        }
    }

    /// <summary>Per stored entity: half of them have the filter's enableable component switched off.</summary>
    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void OneComponentHalfEnabled()
    {
        // The divisor stays a million stored rows, so the switched-off half is counted in the
        // per-entity figure too.
        for (int walk = 0; walk < Walks; walk++)
        {
            var job = new Bump();
            HalfEnabled.ForEach<Bump, BenchPosition>(ref job);
        }
    }
}

/// <summary>The walks as parallel jobs, with the scheduler's worker count set for the run.</summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class ParallelIterationBenchmarks : WalkWorlds
{
    int _workersBefore;

    [Params(8, 15)]
    public int Workers { get; set; }

    public override void Setup()
    {
        base.Setup();
        // Read before the next line overwrites it, so that Cleanup can restore it.
        _workersBefore = JobScheduler.WorkerCount;
        JobScheduler.WorkerCount = Workers;
    }

    public override void Cleanup()
    {
        // The setting is static and would otherwise outlast this class in the process.
        JobScheduler.WorkerCount = _workersBefore;
        base.Cleanup();
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void OneComponentParallel()
    {
        // Complete waits for each walk before the next starts, so two walks never write the same
        // rows at once and the measured time covers finished work.
        for (int walk = 0; walk < Walks; walk++) One.RunParallel<Bump, BenchPosition>(new Bump()).Complete();
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void TwoComponentsParallel()
    {
        for (int walk = 0; walk < Walks; walk++) Two.RunParallel<Move, BenchPosition, BenchVelocity>(new Move()).Complete();
    }

    [Benchmark(OperationsPerInvoke = RowsPerInvoke)]
    public void ThreeComponentsParallel()
    {
        for (int walk = 0; walk < Walks; walk++) Three.RunParallel<Push, BenchPosition, BenchVelocity, BenchMass>(new Push()).Complete();
    }
}
