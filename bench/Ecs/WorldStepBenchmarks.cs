/*
 * Times one whole world update over 10,000 moving units. Setup creates the units, then the three
 * systems, then the BenchMass singleton, and Step only calls Update. MoveSystem schedules the
 * position job, and StateSystem, ordered after it, records enabled-bit changes into the world's
 * end-of-step buffer. CounterSystem counts the active units and writes the total to the singleton.
 */
using BenchmarkDotNet.Attributes;
using TileLegion.Engine.Ecs;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// One world step shaped like a battle frame: a parallel movement job, a state job that flips bits through the
/// end-of-simulation buffer, and a main-thread system reading a singleton. Shows the step allocates nothing once warm.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class WorldStepBenchmarks
{
    const int Units = 10_000;
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Units; i++)
        {
            var e = _world.CreateEntity();
            _world.Add(e, new BenchPosition { X = i });
            _world.Add(e, new BenchVelocity { X = 1 });
            _world.Add(e, new BenchActive { Value = i });
        }
        _world.GetSystem<MoveSystem>();
        _world.GetSystem<StateSystem>();
        _world.GetSystem<CounterSystem>();
        // The system must exist by now, as the result of FindSystem is used without a null check.
        // BenchMass goes on this one entity only, which makes it the singleton that CounterSystem
        // fetches on its first update.
        _world.Add(_world.FindSystem<CounterSystem>()!.OwnEntity, new BenchMass());
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Update(1f / 60f);

    [ManualCreation]
    sealed class MoveSystem : WorldSystem
    {
        Query _query = null!;

        protected override void OnCreate() => _query = Query().WithAll<BenchPosition, BenchVelocity>().Build();

        /// <summary>
        /// The job is not completed here; its handle goes into PendingJob, so the main thread can
        /// move on while units are still moving.
        /// </summary>
        protected override void OnUpdate()
            => PendingJob = _query.RunParallel<Move, BenchPosition, BenchVelocity>(new Move { DeltaTime = Time.DeltaTime });

        struct Move : IForEach<BenchPosition, BenchVelocity>
        {
            public float DeltaTime;
            public void Execute(ref BenchPosition p, ref BenchVelocity v) => p.X += v.X * DeltaTime;
        }
    }

    [ManualCreation]
    [RunsAfter(typeof(MoveSystem))]
    sealed class StateSystem : WorldSystem
    {
        Query _query = null!;
        int _frame;

        /// <summary>
        /// Units with the bit off must stay in the query, or Flip could not switch them on again.
        /// </summary>
        protected override void OnCreate() => _query = Query().WithAll<BenchPosition>().WithEither<BenchActive>().Build();

        protected override void OnUpdate()
        {
            _frame++;
            PendingJob = _query.RunParallelEntity<Flip, BenchPosition>(
                new Flip { Writer = World.EndOfStepCommands.GetParallelWriter(), Frame = _frame });
        }

        struct Flip : IForEachWithEntity<BenchPosition>
        {
            public CommandBuffer.ParallelWriter Writer;
            public int Frame;

            public void Execute(in EntityContext context, ref BenchPosition p)
            {
                // Picks every eighth unit, 1,250 of 10,000 a step. Frame 1 takes indexes 7, 15, 23
                // and switches them off; frame 2 takes 6, 14, 22 and switches them on. As 8 is
                // even, an odd index meets only odd frames and an even index only even ones.
                if ((context.IndexInQuery + Frame) % 8 == 0) Writer.SetEnabled<BenchActive>(context.ChunkIndex, context.Entity, Frame % 2 == 0);
            }
        }
    }

    [ManualCreation]
    sealed class CounterSystem : WorldSystem
    {
        Query _active = null!;

        protected override void OnCreate() => _active = Query().WithAll<BenchActive>().Build();

        /// <summary>
        /// GetSingleton returns a reference, so the assignment changes the stored component.
        /// </summary>
        protected override void OnUpdate() => World.GetSingleton<BenchMass>().Value = _active.Count();
    }
}
