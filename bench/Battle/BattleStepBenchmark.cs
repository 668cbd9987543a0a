using System.Numerics;
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using cfg;
using Native;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Jobs;
using TileLegion.Engine.Mathematics;
using TileLegion.Engine.Platform;

namespace TileLegion.Bench.Battle;

/// <summary>
/// One step of a headless battle world on the shipped tables and templates with N live fighting units: soldiers on
/// the left and monsters on the right of a field that grows with N (about two square metres a unit), eight metres
/// apart at first and eighteen seconds into their fight when measured: all of them
/// searching, walking with avoidance round the battlefield's obstacles, stopping in range and attacking, their clips
/// firing the hits, bullets flying, damage, buffs and damage numbers resolved by the world's own systems. Every unit
/// is spawned with an HP that no fight of the bench's length wears down, so that all N stay live and fighting.
/// </summary>
[Config(typeof(BattleBenchConfig))]
[MemoryDiagnoser]
public class BattleStepBenchmark
{
    const float Frame = 1f / 60f;

    static readonly int[] Soldiers = [1001, 1002, 1003, 1004];
    static readonly int[] Monsters = [10701, 10702, 10703];

    [Params(500, 2000, 10000)]
    public int Units;

    [Params(1, 8)]
    public int Workers;

    const double Sturdy = 1e12;

    World _world = null!;
    EntityMultiplyThreadBufferCacheComponentData _requests = null!;
    int _savedWorkers;
    // what the measured steps allocated on the threads that run them: this one and the engine's workers
    long _stepThreadBytes, _workerBytesAtStart, _steps;
    bool _counting;

    [GlobalSetup]
    public void Setup()
    {
        _savedWorkers = JobScheduler.WorkerCount;
        JobScheduler.WorkerCount = Workers;
        string root = Application.RepositoryRoot ?? throw new InvalidOperationException("run from inside the repository");
        Exl._loadConfigJson = Tables.FileNames.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, Exl.AssetPathOf(f))));
        Exl.Init();
        _world = ECSWorld.Create();
        EntityPoolAuthroing.Bake(_world, EntityTemplateFile.Load(Path.Combine(root, EntityPoolAuthroing.TemplatePath)));
        _world.GetSystem<EntitySpawnAudioSystem>().Play = _ => { };
        _world.GetSystem<EntitySpawnSystem>().AssemblyData = new FirstBattleAssemblyData();
        // the lords among the monsters report their bars to a HUD this world does not have: their reports go back to the pool
        _world.GetSystem<EntityHpBarDrawSystem>().Report = e => ReferencePool.Release(e, true);
        new DetachedBattleResults().Install();
        _world.Update(Frame);
        foreach (var group in new SystemGroup[]
        {
            _world.GetSystem<EntityPoolGroup>(), _world.GetSystem<EntityTransformSyncGroup>(), _world.GetSystem<EntityLogicGroup>(),
            _world.GetSystem<EntityStateGroup>(), _world.GetSystem<EntityAnimationGroup>(),
        }) group.Enabled = true;
        _requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();

        var rng = new XorShiftRandom(11);
        float depth = MathF.Sqrt(Units * 2f);
        var units = new List<EntitySpawnBuffer>(Units);
        for (int i = 0; i < Units; i++)
        {
            bool soldier = i % 2 == 0;
            float x = soldier ? -2f - rng.NextFloat() * depth / 2f : 6f + rng.NextFloat() * depth / 2f;
            var at = new Vector3(x, 0f, (rng.NextFloat() - 0.5f) * depth);
            int id = soldier ? Soldiers[i / 2 % Soldiers.Length] : Monsters[i / 2 % Monsters.Length];
            units.Add(EntityUtil.Spawn_UnitEntity(id, at, soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1) with { hp = Sturdy });
        }
        // as many are queued a frame as are built (each step drops what the world left queued); then the lines close in
        for (int s = 0; s < Units / 128 + 480; s++)
        {
            for (int i = s * 128; i < Math.Min(units.Count, (s + 1) * 128); i++) _requests.QueueSpawn(units[i]);
            Step();
        }
        // ten more seconds: numbers and hit effects pile up for a while after the lines meet, and their pools
        // (and every list sized by the live count) grow until they reach the fight's steady count
        for (int s = 0; s < 600; s++) Step();
        var fighting = _world.Query().WithAll<InstanceData, EntityTeamComponentData, EntitySearchComponentData>().WithOff<EntityDeadTag>().Build();
        int live = fighting.Count();
        if (live < Units) throw new InvalidOperationException($"only {live} of {Units} units were built");
        PrintSystemFigures();
        _workerBytesAtStart = SettledWorkerBytes();
        _stepThreadBytes = _steps = 0;
        _counting = true;
        Console.WriteLine($"// {live} fighting units, {_world.Query().WithAll<InstanceData, EntityAttackStateComponentData>().Build().Count()} of them attacking");
    }

    /// <summary>Where a step's time goes: each system's share over a few monitored steps, the costliest first, then any that allocates.</summary>
    void PrintSystemFigures()
    {
        _world.MonitorPerformance = true;
        var totals = new Dictionary<string, (double Ms, long Bytes)>();
        const int steps = 30;
        for (int i = 0; i < steps; i++)
        {
            Step();
            foreach (var group in new SystemGroup[] { _world.GetSystem<EntityPoolGroup>(), _world.GetSystem<EntityTransformSyncGroup>(),
                _world.GetSystem<EntityLogicGroup>(), _world.GetSystem<EntityStateGroup>(), _world.GetSystem<EntityAnimationGroup>() })
                foreach (var system in group.Members)
                {
                    if (system is SystemGroup) continue;
                    var (ms, bytes) = totals.GetValueOrDefault(system.GetType().Name);
                    totals[system.GetType().Name] = (ms + system.LastStep.Time.TotalMilliseconds, bytes + system.LastStep.AllocatedBytes);
                }
        }
        _world.MonitorPerformance = false;
        // the costliest eight, and every one that allocates
        var ranked = totals.OrderByDescending(t => t.Value.Ms).ToList();
        foreach (var (name, (ms, bytes)) in ranked.Take(8).Concat(ranked.Skip(8).Where(t => t.Value.Bytes > 0)))
            Console.WriteLine(FormattableString.Invariant($"//   {name}: {ms / steps:F3} ms, {bytes / steps} B per step"));
    }

    /// <summary>The workers' bytes once the avoidance step in flight is in (they count them when they run out of work).</summary>
    long SettledWorkerBytes()
    {
        _world.GetSystem<EntityRVOSystem>().Simulation.Wait();
        Thread.Sleep(20);
        return JobScheduler.WorkerAllocatedBytes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _counting = false;
        StepBytes.Record(Units, Workers, (double)(_stepThreadBytes + SettledWorkerBytes() - _workerBytesAtStart) / Math.Max(1, _steps));
        _world.Dispose();
        BattleResultServices.Reset();
        JobScheduler.WorkerCount = _savedWorkers;
    }

    [Benchmark]
    public void Step()
    {
        if (!_counting)
        {
            _world.Update(Frame);
            return;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Update(Frame);
        _stepThreadBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _steps++;
    }
}

/// <summary>
/// Bytes per measured step on the threads that run the world, beside the memory diagnoser's figure. The diagnoser
/// counts every thread of the process over one iteration, and forces a full collection before it, after which the
/// runtime's own collection callbacks allocate on the finalizer thread while the iteration runs.
/// </summary>
static class StepBytes
{
    static readonly ConcurrentDictionary<(int Units, int Workers), double> PerStep = new();

    public static void Record(int units, int workers, double bytes) => PerStep[(units, workers)] = bytes;

    public static bool TryGet(int units, int workers, out double bytes) => PerStep.TryGetValue((units, workers), out bytes);
}

sealed class StepBytesColumn : IColumn
{
    public string Id => "StepThreadBytes";
    public string ColumnName => "Allocated, world's threads";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Bytes per measured step allocated on the stepping thread and the engine's workers";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        => StepBytes.TryGet((int)benchmarkCase.Parameters["Units"], (int)benchmarkCase.Parameters["Workers"], out double bytes)
            ? bytes.ToString("0.## B", System.Globalization.CultureInfo.InvariantCulture) : "-";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}

/// <summary>Short runs in process (the worker count is a process setting the benchmark changes, and the bytes column reads what the run gathered).</summary>
public sealed class BattleBenchConfig : ManualConfig
{
    public BattleBenchConfig()
    {
        AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance));
        AddColumn(new StepBytesColumn());
    }
}
