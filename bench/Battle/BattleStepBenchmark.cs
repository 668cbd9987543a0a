using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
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
/// the left and monsters on the right of a field that grows with N (about two square metres a unit), all of them
/// searching, walking with avoidance round the battlefield's obstacles, stopping in range and attacking. The bench
/// plays the attack clips itself (an attack event halfway through each loop, a repeat at its end), since nothing
/// in the world plays clips yet, and empties the damage records and bullet requests after each step, which the
/// damage and bullet systems would consume.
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

    World _world = null!;
    Query _animated = null!;
    Query _attributes = null!;
    EntityMultiplyThreadBufferCacheComponentData _requests = null!;
    int _savedWorkers;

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
        _world.Update(Frame);
        foreach (var group in new SystemGroup[]
        {
            _world.GetSystem<EntityPoolGroup>(), _world.GetSystem<EntityTransformSyncGroup>(), _world.GetSystem<EntityLogicGroup>(),
            _world.GetSystem<EntityStateGroup>(), _world.GetSystem<EntityAnimationGroup>(),
        }) group.Enabled = true;
        _requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        _animated = _world.Query().WithAll<InstanceData, EntityAttackStateComponentData, EntityAnimationRuntimeComponentData>().Build();
        _attributes = _world.Query().WithAll<InstanceData, EntityAttributeValueBuffer>().Build();

        var rng = new XorShiftRandom(11);
        float depth = MathF.Sqrt(Units * 2f / 2f);
        for (int i = 0; i < Units; i++)
        {
            bool soldier = i % 2 == 0;
            float x = soldier ? -2f - rng.NextFloat() * depth : 14f + rng.NextFloat() * depth;
            var at = new Vector3(x, 0f, (rng.NextFloat() - 0.5f) * depth);
            int id = soldier ? Soldiers[i / 2 % Soldiers.Length] : Monsters[i / 2 % Monsters.Length];
            _requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(id, at, soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1));
        }
        // 128 are built a frame; then the lines close in and fight
        for (int s = 0; s < Units / 128 + 240; s++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        JobScheduler.WorkerCount = _savedWorkers;
    }

    [Benchmark]
    public void Step()
    {
        BaseValuesAsCurrent();
        var clips = new ClipClock { DeltaTime = Frame, Events = _world.GetBufferAccessor<EntityAnimationTriggerEventBuffer>() };
        _animated.ForEachEntity<ClipClock, EntityAttackStateComponentData, EntityAnimationRuntimeComponentData>(ref clips);
        _world.Update(Frame);
        _requests.DamageBuffer.Clear();
        _requests.SpawnBuffer.Clear();
        _requests.SpawnAudioIds.Clear();
    }

    /// <summary>Attributes at their base values, where the modifier pass (not built yet) would put them.</summary>
    void BaseValuesAsCurrent()
    {
        var pass = new BaseValues { Values = _world.GetBufferAccessor<EntityAttributeValueBuffer>() };
        _attributes.ForEachEntity<BaseValues, InstanceData>(ref pass);
    }

    struct BaseValues : IForEachWithEntity<InstanceData>
    {
        public BufferAccessor<EntityAttributeValueBuffer> Values;

        public readonly void Execute(in EntityContext context, ref InstanceData instance)
        {
            foreach (ref var a in Values[context.Entity].AsSpan())
                if (a.NeedFreshCacled) (a.Value, a.NeedFreshCacled) = (a.BaseValue, false);
        }
    }

    /// <summary>Plays the clip each unit asks for: the attack event at half the loop, a repeat at its end.</summary>
    struct ClipClock : IForEachWithEntity<EntityAttackStateComponentData, EntityAnimationRuntimeComponentData>
    {
        const float LoopSeconds = 0.8f;
        public float DeltaTime;
        public BufferAccessor<EntityAnimationTriggerEventBuffer> Events;

        public readonly void Execute(in EntityContext context, ref EntityAttackStateComponentData attack, ref EntityAnimationRuntimeComponentData clip)
        {
            var fired = Events[context.Entity];
            fired.Clear();
            if (clip.CurrentAnimationId != clip.NextAnimationId)
                (clip.CurrentAnimationId, clip.Time, clip.CurrentRepeatCount) = (clip.NextAnimationId, 0f, 0);
            if (clip.CurrentAnimationId != attack.AnimationId) return;
            float before = clip.Time;
            clip.Time += DeltaTime * MathF.Max(clip.Speed, 0.1f);
            if (before < LoopSeconds / 2 && clip.Time >= LoopSeconds / 2) fired.Add(new EntityAnimationTriggerEventBuffer { EventId = 0 });
            if (clip.Time >= LoopSeconds) (clip.Time, clip.CurrentRepeatCount) = (clip.Time - LoopSeconds, clip.CurrentRepeatCount + 1);
        }
    }
}

/// <summary>Short runs in process (the worker count is a process setting the benchmark changes).</summary>
public sealed class BattleBenchConfig : ManualConfig
{
    public BattleBenchConfig() => AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance));
}
