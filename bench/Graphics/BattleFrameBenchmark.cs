using Native;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using cfg;
using Raylib_cs;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Mathematics;
using TileLegion.Engine.Platform;

namespace TileLegion.Bench.Graphics;

/// <summary>
/// One whole battle frame at 720 x 1280: the battle world's step (every system of its five groups) with N fighting
/// soldiers and monsters, hurt so that each carries a bar, a stream of damage numbers (a hit on every unit about once a
/// second), clips switching with cross-fades, then the drawing of the field, the units, the bars and the
/// numbers. Needs an X display:
/// <c>xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench -- --filter '*BattleFrame*' --inProcess
/// --strategy Monitoring --warmupCount 2 --iterationCount 6 --invocationCount 30 --unrollFactor 1</c>
/// (in-process: the window and its GL context must stay on the thread that runs the frames).
/// </summary>
public class BattleFrameBenchmark
{
    [Params(300, 1000)]
    public int Units;

    World _world = null!;
    GraphicsAssets _assets = null!;
    BattleWorldRenderer _renderer = null!;
    PerspectiveCamera _camera = null!;
    Entity[] _fighters = [];
    XorShiftRandom _rng = new(99);

    static readonly int[] Soldiers = [1001, 1002, 1003, 1004];
    static readonly int[] Monsters = [10701, 10701, 10702];

    /// <summary>A player with no treasures and no talents.</summary>
    sealed class FreshPlayer : IEntityAssemblyData
    {
        public void SpawnComrade(int count) { }
        public Treasure GetTreasureFromTreasureGroup(int group) => Treasure.None;
        public IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId) => [];
        public IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId) => [];
        public int GetNextStudyTalentIndex() => 0;
        public float GetTreasureValue(int treasureId, int bonusIndex) => 0f;
    }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs an X display (run under xvfb-run)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 1280, "battle frame benchmark");
        string root = Application.RepositoryRoot ?? throw new InvalidOperationException("repository root not found");
        Exl._loadConfigJson = Tables.FileNames.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, Exl.AssetPathOf(f))));
        Exl.Init();
        _world = ECSWorld.Create();
        EntityPoolAuthroing.Bake(_world, EntityTemplateFile.Load(Path.Combine(root, EntityPoolAuthroing.TemplatePath)));
        _world.GetSystem<EntitySpawnAudioSystem>().Play = _ => { };
        _world.GetSystem<EntitySpawnSystem>().AssemblyData = new FreshPlayer();
        _world.GetSystem<EntityHpBarDrawSystem>().Report = e => ReferencePool.Release(e, true);
        new Native.DetachedBattleResults().Install();
        _world.Update(1f / 60f);
        foreach (var group in new SystemGroup[]
        {
            _world.GetSystem<EntityPoolGroup>(), _world.GetSystem<EntityTransformSyncGroup>(), _world.GetSystem<EntityLogicGroup>(),
            _world.GetSystem<EntityStateGroup>(), _world.GetSystem<EntityAnimationGroup>(),
        }) group.Enabled = true;
        _camera = BattleCameraFraming.Portrait(720, 1280);
        PlayerInputSystem.MainCameraRay = p => _camera.ScreenRay(new Vector2(p.X, _camera.ScreenHeight - p.Y));
        Screen.SetSize(720, 1280);
        _assets = new GraphicsAssets(root);
        _renderer = new BattleWorldRenderer(_assets, BattleWorldRenderer.NumberFont());
        _world.GetSystem<EntityAnimationDrawSystem>().Loader = _renderer;

        var requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        for (int i = 0; i < Units; i++)
        {
            bool soldier = i % 3 == 0;
            var at = soldier ? new Vector3(-1f + 5f * _rng.NextFloat(), 0f, -4f + 8f * _rng.NextFloat())
                             : new Vector3(4f + 10f * _rng.NextFloat(), 0f, -4f + 8f * _rng.NextFloat());
            requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(soldier ? Soldiers[i % Soldiers.Length] : Monsters[i % Monsters.Length], at,
                                                            soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1));
        }
        // 128 a frame
        for (int f = 0; f < Units / 128 + 3; f++) Step();
        _fighters = _world.Query().WithAll<InstanceData, HpBarComponentData, EntityAnimationRuntimeComponentData>().Build().GetEntities();
        foreach (var e in _fighters) _world.Get<HpBarComponentData>(e).CurrentHp *= 0.3 + 0.6 * _rng.NextFloat();
        // fill the number stream to its steady state (0.6 s of numbers)
        for (int f = 0; f < 40; f++) Frame();
        _stepTicks = _drawTicks = 0;
        for (int f = 0; f < 40; f++) Frame();
        Console.WriteLine($"// {Units} fighters: {_world.GetSystem<EntityManagerSystem>().GetEntityCount()} live entities, " +
                          $"{_world.GetSystem<EntityHpBarDrawSystem>().Bars.Length} bars, {_world.GetSystem<EntityDamageShowSystem>().Glyphs.Length} glyphs; " +
                          $"world step {_stepTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / 40:F1} ms, drawing {_drawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / 40:F1} ms a frame");
    }

    long _stepTicks, _drawTicks;

    void Step() => _world.Update(1f / 60f);

    [Benchmark]
    public void Frame()
    {
        var requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        // every unit is hit about once a second, and a number lives 0.6 s
        int hits = Math.Max(1, Units / 60);
        for (int i = 0; i < hits; i++)
        {
            var target = _fighters[_rng.NextInt(0, _fighters.Length)];
            bool critical = _rng.NextFloat() < 0.2f;
            requests.QueueSpawn(EntityUtil.Spawn_DamageShowEntity(_world.Get<LocalTransform>(target), _world.Get<EntityTeamComponentData>(target).Team,
                                                                 Math.Round(critical ? 12_000 * _rng.NextFloat() : 900 * _rng.NextFloat()), critical));
            _world.Get<EntityAnimationInstanceComponentData>(target).flashWhite = 1f;
        }
        for (int i = 0; i < _fighters.Length / 50 + 1; i++)
            _world.Get<EntityAnimationRuntimeComponentData>(_fighters[_rng.NextInt(0, _fighters.Length)]).NextAnimationId = _rng.NextInt(0, 3);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Step();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(134, 196, 235, 255));
        _renderer.Draw(_world, _camera);
        Raylib.EndDrawing();
        _stepTicks += t1 - t0;
        _drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _assets.Dispose();
        _world.Dispose();
        BattleResultServices.Reset();
        Raylib.CloseWindow();
    }
}
