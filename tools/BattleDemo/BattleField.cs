using Native;
using System.Globalization;
using System.Numerics;
using cfg;
using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Mathematics;
using TileLegion.Engine.Platform;
using RColor = Raylib_cs.Color;

namespace TileLegion.BattleDemo;

/// <summary>
/// Runs a battle world of its own on the shipped tables and templates: the home base, then soldiers at the castle and
/// monsters at the gate, queued a few a frame and built by the spawn system; every live entity with a drawable pair is
/// drawn by the instanced renderer. Finger events of the input system are printed and listed on screen, and the ground
/// points under the screen corners (the view bounds drawing culls against) are marked.
/// </summary>
public sealed class BattleField : Behaviour, IRenderPass
{
    internal static string? ScreenshotPath;
    internal static int ScreenshotFrame = 150;
    /// <summary>Units to fill the lane with (a third of them soldiers), 0 for the demo's few.</summary>
    internal static int Crowd;

    static readonly int[] Soldiers = [1001, 1002, 1003, 1004];
    static readonly int[] Monsters = [10701, 10701, 10701, 10702, 10702, 10703];
    const int SoldierCount = 10, MonsterCount = 14;

    World _world = null!;
    Query _live = null!;
    BattleWorldRenderer _renderer = null!;
    GraphicsAssets _assets = null!;
    PerspectiveCamera _camera = BattleCameraFraming.Portrait(720, 1280);
    readonly List<string> _events = new();
    readonly DemoResults _results = new();
    XorShiftRandom _rng = new(7);
    ScriptedInput? _script;
    int _frames, _soldiers, _monsters, _crowd;
    bool _started;

    public int Order => RenderOrder.World;

    protected override void Start()
    {
        string root = Application.RepositoryRoot ?? throw new InvalidOperationException("run from inside the repository");
        Exl._loadConfigJson = Tables.FileNames.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, Exl.AssetPathOf(f))));
        Exl.Init();
        _world = ECSWorld.Create();
        var templates = EntityTemplateFile.Load(Path.Combine(root, EntityPoolAuthroing.TemplatePath));
        EntityPoolAuthroing.Bake(_world, templates);
        _world.GetSystem<EntitySpawnAudioSystem>().Play = _ => { };
        _world.GetSystem<EntitySpawnSystem>().AssemblyData = new NoProgress();
        // no battle screen here to show the boss bars
        _world.GetSystem<EntityHpBarDrawSystem>().Report = e => ReferencePool.Release(e, true);
        _results.Install();
        _live = _world.Query().WithAll<InstanceData, LocalTransform>().Build();
        // the engine steps it in the world phase of every frame, as it does the game's own
        EngineRuntime.AddWorld(_world);
        _assets = new GraphicsAssets(root);
        _renderer = new BattleWorldRenderer(_assets, BattleWorldRenderer.NumberFont());
        _world.GetSystem<EntityAnimationDrawSystem>().Loader = _renderer;
        PlayerInputSystem.MainCameraRay = p => _camera.ScreenRay(new Vector2(p.X, _camera.ScreenHeight - p.Y));
        var input = _world.GetSystem<PlayerInputSystem>();
        input.RegisterDown(f => Note("PointDown", f));
        input.RegisterClick(f => Note("PointClick", f));
        input.RegisterUp(f => Note("PointUp", f));
        input.RegisterStartDragging(f => Note("PointStartDragging", f));
        input.RegisterDragging(f => Note("PointDragging", f));
        input.RegisterEndDragging(f => Note("PointEndDragging", f));
        if (ScreenshotPath != null) Input.Source = _script = new ScriptedInput();
        RenderPipeline.Register(this);
    }

    void Note(string name, PlayerInputSystem.FingerData finger)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{name}  screen ({finger.CurrentScreenPos.X:F0}, {finger.CurrentScreenPos.Y:F0})  ground ({finger.WorldPos.X:F1}, {finger.WorldPos.Z:F1})");
        Log.Info($"[Input] {line}");
        _events.Add(line);
        if (_events.Count > 14) _events.RemoveAt(0);
    }

    protected override void Update()
    {
        _frames++;
        if (!ECSBridgeManager.ECSInitDone) return;
        if (!_started)
        {
            // what the bridge does at a battle's start
            foreach (var group in new SystemGroup[]
            {
                _world.GetSystem<EntityPoolGroup>(), _world.GetSystem<EntityTransformSyncGroup>(), _world.GetSystem<EntityLogicGroup>(),
                _world.GetSystem<EntityStateGroup>(), _world.GetSystem<EntityAnimationGroup>(),
            }) group.Enabled = true;
            _world.GetSystem<EntityManagerSystem>().OnEnterGame();
            _started = true;
        }
        var requests = _world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        if (Crowd > 0) FillLane(requests);
        else if (_frames % 4 == 0 && _soldiers < SoldierCount)
        {
            // beside the castle rather than inside it, so that every one of them can be seen
            float side = _soldiers % 2 == 0 ? -1f : 1f;
            var at = new Vector3(-2.6f + 1.2f * _rng.NextFloat(), 0f, side * (2.3f + 0.45f * (_soldiers / 2)));
            requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(Soldiers[_soldiers++ % Soldiers.Length], at, EntityTeam.Team1, 1));
        }
        if (Crowd == 0 && _frames % 3 == 0 && _monsters < MonsterCount)
        {
            // half-way down the lane, where the fight would be
            var at = new Vector3(4.5f + 3f * _rng.NextFloat(), 0f, -2f + 4f * _rng.NextFloat());
            requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(Monsters[_monsters++ % Monsters.Length], at, EntityTeam.Team2, 1));
        }
        ArmSoldiers();
        if (_script != null) Script();
    }

    /// <summary>A big battle: soldiers between the castle and the middle of the lane, monsters beyond, as many a frame as are built.</summary>
    void FillLane(EntityMultiplyThreadBufferCacheComponentData requests)
    {
        for (int n = 0; n < 128 && _crowd < Crowd; n++, _crowd++)
        {
            bool soldier = _crowd % 3 == 0;
            var at = soldier ? new Vector3(-1f + 5f * _rng.NextFloat(), 0f, -4f + 8f * _rng.NextFloat())
                             : new Vector3(6f + 8f * _rng.NextFloat(), 0f, -4f + 8f * _rng.NextFloat());
            requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(soldier ? Soldiers[_crowd % Soldiers.Length] : Monsters[_crowd % Monsters.Length], at,
                                                            soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1));
        }
    }

    /// <summary>The demo has no saved game: no treasures, no talents, no drops.</summary>
    sealed class NoProgress : IEntityAssemblyData
    {
        public void SpawnComrade(int count) { }
        public Treasure GetTreasureFromTreasureGroup(int group) => Treasure.None;
        public IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId) => [];
        public IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId) => [];
        public int GetNextStudyTalentIndex() => 0;
        public float GetTreasureValue(int treasureId, int bonusIndex) => 0f;
    }

    /// <summary>
    /// Every other soldier carries a shield skill that renews itself, so that the shield part of the HP bars shows; the
    /// tables give skills only through treasures, which this world has none of.
    /// </summary>
    void ArmSoldiers()
    {
        foreach (var unit in _live.GetEntities())
        {
            if (!_world.Has<EntitySkillBuffer>(unit) || _world.Get<EntityTeamComponentData>(unit).Team != EntityTeam.Team1) continue;
            var skills = _world.GetBuffer<EntitySkillBuffer>(unit);
            if (unit.Index % 2 != 0 || skills.Length > 0) continue;
            skills.Add(new EntitySkillBuffer
            {
                SkillId = EntitySkillUtil.ShieldSkill, SkillTarget = SkillTarget.Self, SkillTriggerTime = SkillTriggerTime.CD,
                CD = 6f, CurrentCD = 4f, SkillUseCount = -1, TreasureValue = 0.5f, SkillParam1 = (float)BuffType.Shield,
            });
        }
    }

    /// <summary>The screenshot run's pointer: a click on the castle, then a drag across the lane.</summary>
    void Script()
    {
        int h = Screen.Height;
        switch (_frames)
        {
            case 90: _script!.MovePointer(new Vector2(360, h - 560)); _script.PointerDown(); break;
            case 93: _script!.PointerUp(); break;
            case 100: _script!.MovePointer(new Vector2(200, h - 300)); _script.PointerDown(); break;
            case > 100 and < 106: _script!.MovePointer(new Vector2(200 + 50 * (_frames - 100), h - 300 + 12 * (_frames - 100))); break;
            case 108: _script!.PointerUp(); break;
        }
    }

    public void Render(in RenderContext context)
    {
        if (_camera.ScreenWidth != context.Width || _camera.ScreenHeight != context.Height)
            _camera = BattleCameraFraming.Portrait(context.Width, context.Height);
        if (ScreenshotPath != null && _frames >= ScreenshotFrame)
        {
            var target = Raylib.LoadRenderTexture(context.Width, context.Height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(24, 26, 36, 255));
            Draw(context.Width, context.Height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Directory.CreateDirectory(Path.GetDirectoryName(ScreenshotPath)!);
            Raylib.ExportImage(image, ScreenshotPath);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            Log.Info($"[BattleField] saved {ScreenshotPath}");
            ScreenshotPath = null;
            Application.Quit();
        }
        Draw(context.Width, context.Height);
    }

    void Draw(int width, int height)
    {
        _renderer.Draw(_world, _camera);
        int drawn = _world.GetSystem<EntityAnimationDrawSystem>().Batches.Values.Sum(b => b.Length);
        DrawBounds();
        DrawCaption(width, drawn);
    }

    void DrawBounds()
    {
        var input = _world.GetSystem<PlayerInputSystem>();
        var b = _world.Get<EntityCommonUseComponentData>(input.OwnEntity);
        var ld = new Vector3(b._leftDownScreen2WorldPoint.X, 0.05f, b._leftDownScreen2WorldPoint.Y);
        var rt = new Vector3(b._rightTopScreen2WorldPoint.X, 0.05f, b._rightTopScreen2WorldPoint.Y);
        var gold = new RColor(255, 210, 63, 255);
        _camera.Begin();
        // the rectangle between the two ground points is what drawing keeps (before its margin)
        var a = ld with { Z = rt.Z };
        var c = rt with { Z = ld.Z };
        foreach (var (start, end) in new[] { (ld, a), (a, rt), (rt, c), (c, ld) })
            for (float lift = 0.02f; lift < 0.12f; lift += 0.03f)
                Raylib.DrawLine3D(start with { Y = lift }, end with { Y = lift }, gold);
        foreach (var corner in new[] { ld, rt })
        {
            Raylib.DrawCylinder(corner, 0.35f, 0.35f, 2.4f, 12, gold);
            Raylib.DrawSphere(corner with { Y = 2.6f }, 0.55f, RColor.White);
        }
        _camera.End();
        (Vector2 Screen, bool InFront) Label(Vector3 p) => _camera.WorldToScreen(p);
        DrawMarkerLabel(Label(ld), "view bounds: lower-left", ld);
        DrawMarkerLabel(Label(rt), "view bounds: upper-right", rt);
    }

    static void DrawMarkerLabel((Vector2 Screen, bool InFront) at, string name, Vector3 ground)
    {
        if (!at.InFront) return;
        int x = (int)Math.Clamp(at.Screen.X, 12, 420), y = (int)Math.Clamp(at.Screen.Y, 90, 1240);
        string text = string.Create(CultureInfo.InvariantCulture, $"{name} ({ground.X:F1}, {ground.Z:F1})");
        Raylib.DrawRectangle(x - 6, y - 4, Raylib.MeasureText(text, 18) + 12, 26, new RColor(20, 18, 32, 200));
        Raylib.DrawText(text, x, y, 18, RColor.White);
    }

    void DrawCaption(int width, int drawn)
    {
        // the lower half is where the board goes in the game; here it holds the caption and the finger events
        // it stops short of the bottom edge so that the lower-left marker, at the very corner, stays in sight
        const int top = 760, bottom = 1200;
        Raylib.DrawRectangle(0, top, width, bottom - top, new RColor(20, 18, 32, 225));
        Raylib.DrawText("Battle world", 16, top + 14, 30, new RColor(255, 210, 63, 255));
        Raylib.DrawText(string.Create(CultureInfo.InvariantCulture,
            $"{_world.GetSystem<EntityManagerSystem>().GetEntityCount()} live entities, {drawn} drawn, {_results.Kills} monsters slain, home {_results.HomeHp:F0} HP - click or drag on the field"), 16, top + 52, 18, RColor.White);
        int y = top + 92;
        foreach (var line in _events)
        {
            Raylib.DrawText(line, 16, y, 18, new RColor(190, 230, 255, 255));
            y += 24;
        }
    }

    protected override void OnDestroy()
    {
        RenderPipeline.Unregister(this);
        if (_world == null) return;
        EngineRuntime.RemoveWorld(_world);
        _renderer.Dispose();
        _assets.Dispose();
        _world.Dispose();
    }
}

/// <summary>The game's progress is not part of this world: kills and the home base's HP are kept for the caption.</summary>
sealed class DemoResults : DetachedBattleResults
{
    public int Kills;
    public double HomeHp;

    public override void AddKillMonsterNumber(int count) => Kills += count;
    public override void SetHomeHpValue(double current, double max) => HomeHp = current;
}
