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
/// One whole battle frame at 720 x 1280: the battle world's step (every system of its five groups: search, movement
/// with avoidance, attacks, bullets, damage, buffs, effects, animation, bars and numbers) with N soldiers and monsters
/// fighting in the lane, then the drawing of the field, the units, the bars and the numbers. Every unit has an HP
/// no fight of the bench's length wears down, so that all N stay live, and is hurt so that it carries a bar. Where
/// the fight itself keeps fewer than <see cref="LiveEntities"/> entities live, extra hits with their numbers and hit
/// effects make up the difference (a busy fight's short-lived entities outnumber its units); every other soldier
/// renews a shield on itself. Needs an X display:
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
    XorShiftRandom _rng = new(99);

    static readonly int[] Soldiers = [1001, 1002, 1003, 1004];
    static readonly int[] Monsters = [10701, 10701, 10702];
    const double Sturdy = 1e12;
    const int LiveEntities = 1500;
    Entity[] _fighters = [];
    int _hitEffect;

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
        var units = new List<EntitySpawnBuffer>(Units);
        for (int i = 0; i < Units; i++)
        {
            bool soldier = i % 3 == 0;
            var at = soldier ? new Vector3(-1f + 5f * _rng.NextFloat(), 0f, -4f + 8f * _rng.NextFloat())
                             : new Vector3(6f + 8f * _rng.NextFloat(), 0f, -4f + 8f * _rng.NextFloat());
            units.Add(EntityUtil.Spawn_UnitEntity(soldier ? Soldiers[i % Soldiers.Length] : Monsters[i % Monsters.Length], at,
                                                  soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1) with { hp = Sturdy });
        }
        // as many are queued a frame as are built (each step drops what the world left queued)
        for (int s = 0; s * 128 < Units; s++)
        {
            for (int i = s * 128; i < Math.Min(units.Count, (s + 1) * 128); i++) requests.QueueSpawn(units[i]);
            Step();
        }
        var fighters = _world.Query().WithAll<InstanceData, HpBarComponentData, EntitySearchComponentData>().Build();
        _fighters = fighters.GetEntities();
        foreach (var e in _fighters)
        {
            _world.Get<HpBarComponentData>(e).CurrentHp *= 0.3 + 0.6 * _rng.NextFloat();
            // every other soldier carries a shield skill that renews itself (skills come only from treasures,
            // which this player has none of), so that shield buffs and the shield part of the bars are in the frame
            if (_world.Get<EntityTeamComponentData>(e).Team != EntityTeam.Team1 || e.Index % 2 != 0 || !_world.Has<EntitySkillBuffer>(e)) continue;
            _world.GetBuffer<EntitySkillBuffer>(e).Add(new EntitySkillBuffer
            {
                SkillId = EntitySkillUtil.ShieldSkill, SkillTarget = SkillTarget.Self, SkillTriggerTime = SkillTriggerTime.CD,
                CD = 6f, CurrentCD = 6f * _rng.NextFloat(), SkillUseCount = -1, TreasureValue = 0.5f, SkillParam1 = (float)BuffType.Shield,
            });
        }
        // the extra hits show the effect the units' own hits show
        _hitEffect = _fighters.Where(_world.Has<EntityAttackStateComponentData>).Select(e => _world.Get<EntityAttackStateComponentData>(e).HitTargetEffect)
                              .FirstOrDefault(id => id > 0);
        // the lines close in and fight for a few seconds, so that bullets, effects, buffs and numbers reach their steady state
        for (int f = 0; f < 300; f++) Step();
        for (int f = 0; f < 20; f++) Frame();
        _stepTicks = _drawTicks = 0;
        for (int f = 0; f < 40; f++) Frame();
        int Count<T>() where T : unmanaged, IComponent => _world.Query().WithAll<InstanceData, T>().Build().Count();
        Console.WriteLine($"// {Units} fighters ({fighters.Count()} live, {_world.Query().WithAll<InstanceData, EntityAttackStateComponentData>().Build().Count()} attacking): " +
                          $"{_world.GetSystem<EntityManagerSystem>().GetEntityCount()} live entities ({Count<BulletComponentData>()} bullets, " +
                          $"{Count<EntityEffectComponentData>()} effects, {Count<EntityBuffComponentData>()} buffs, {Count<EntityDamageShowData>()} numbers), " +
                          $"{_world.GetSystem<EntityHpBarDrawSystem>().Bars.Length} bars, {_world.GetSystem<EntityDamageShowSystem>().Glyphs.Length} glyphs; " +
                          $"world step {_stepTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / 40:F1} ms, drawing {_drawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / 40:F1} ms a frame");
    }

    long _stepTicks, _drawTicks;

    void Step() => _world.Update(1f / 60f);

    [Benchmark]
    public void Frame()
    {
        var requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        int hits = Math.Clamp((LiveEntities - _world.GetSystem<EntityManagerSystem>().GetEntityCount()) / 20, 0, 64);
        for (int i = 0; i < hits; i++)
        {
            var target = _fighters[_rng.NextInt(0, _fighters.Length)];
            var at = _world.Get<LocalTransform>(target);
            bool critical = _rng.NextFloat() < 0.2f;
            requests.QueueSpawn(EntityUtil.Spawn_DamageShowEntity(at, _world.Get<EntityTeamComponentData>(target).Team,
                                                                 Math.Round(critical ? 12_000 * _rng.NextFloat() : 900 * _rng.NextFloat()), critical));
            if (_hitEffect > 0) requests.QueueSpawn(EntityUtil.Spawn_EffectEntity(_hitEffect, at, Entity.Null, 0f));
        }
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
