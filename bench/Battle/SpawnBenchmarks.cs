using Native;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace TileLegion.Bench.Battle;

/// <summary>
/// One battle frame that builds a full spawn budget (128 requests: soldiers and monsters from the shipped tables,
/// reusing parked entities once warm) and one that parks them all again. Headless, no window.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SpawnBenchmarks
{
    const float Step = 1f / 60f;
    World _world = null!;
    EntityMultiplyThreadBufferCacheComponentData _requests = null!;
    EntityManagerSystem _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        string root = TileLegion.Engine.Platform.Application.RepositoryRoot ?? throw new DirectoryNotFoundException("repository root");
        Exl._loadConfigJson = Tables.FileNames.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, Exl.AssetPathOf(f))));
        Exl.Init();
        _world = ECSWorld.Create();
        EntityPoolAuthroing.Bake(_world, EntityTemplateFile.Load(Path.Combine(root, EntityPoolAuthroing.TemplatePath)));
        _world.Update(Step);
        _world.GetSystem<EntityPoolGroup>().Enabled = true;
        _requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        _manager = _world.GetSystem<EntityManagerSystem>();
        // grow the pools once, so that the measured frames reuse parked entities as a running battle does
        SpawnFrame();
        ParkFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "spawn frame, 128 requests")]
    public void SpawnAndPark()
    {
        SpawnFrame();
        ParkFrame();
    }

    void SpawnFrame()
    {
        for (int i = 0; i < 128; i++)
        {
            bool soldier = i % 4 == 0;
            _requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(soldier ? 1001 + i % 4 : 10701 + i % 3,
                new Vector3(soldier ? -2f : 14f, 0f, i % 7 - 3f), soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1 + i % 9));
        }
        _world.Update(Step);
    }

    void ParkFrame()
    {
        _manager.ClearAllEntity();
        _world.Update(Step);
    }
}
