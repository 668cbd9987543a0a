using System.Text.Json.Nodes;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Mathematics;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.Custom.ECS;
using TileLegion.Game.Tests.Runtime.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Bridge;

/// <summary>
/// A headless battle: the bridge over a battle world of its own on the shipped templates, the player's progress on a
/// fresh save and the UI manager for the toasts. Waves and monster groups are the test's own (<see cref="Waves"/>,
/// <see cref="Groups"/>); frames run at a fixed 1/60 s, the bridge first, then the world, then the UI.
/// </summary>
public abstract class BridgeTest : UIManagerTest
{
    public const float Step = 1f / 60f;

    protected World World = null!;
    protected readonly ScriptedAssemblyData Progress = new();
    /// <summary>Every spawn request the bridge made, in order.</summary>
    protected readonly List<EntitySpawnBuffer> Requests = new();

    protected static ECSBridgeManager Bridge => ECSBridgeManager.Instance;
    protected static GameDataManagerData Data => GameDataManager.Instance.Data;

    protected static string Wave(int wave, float time, float levelUp, float ratio, params int[] groups) =>
        $"{{\"Wave\": {wave}, \"MonsterGroup\": [{string.Join(",", groups)}], \"WavePersistenceTime\": {Num(time)}, \"EnemyLevelUpgrade\": {Num(levelUp)}, \"RefreshTimeRatio\": {Num(ratio)}}}";

    protected static string Group(int id, int entity, float delay, float refresh, string number, float ratio, int count) =>
        $"{{\"MonsterGroupId\": {id}, \"EntityId\": [{entity}], \"RefreshDelayTime\": [{Num(delay)}], \"RefreshTime\": [{Num(refresh)}], " +
        $"\"RefreshNumber\": [\"{number}\"], \"EntityRefreshRatio\": [{Num(ratio)}], \"RefreshCount\": [{count}]}}";

    static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Three waves of 20 s: one monster every 2 s from 2.5 s on, then two endless ones.</summary>
    protected virtual string Waves => "[" + string.Join(",", Wave(1, 20, 5, 0, 1), Wave(2, 20, 4, 0, 1), Wave(3, -1, 10, 0, 1)) + "]";

    protected virtual string Groups => "[" + Group(1, 10701, 0.5f, 2, "1", 1, -1) + "]";

    protected virtual ConfigFixture Tables(ConfigFixture shipped) => shipped;

    protected BridgeTest()
    {
        ((IManager)LaunchComponent.Setting).Init();
        ((IManager)LaunchComponent.FSM).Init();
        UniformRandom.InitState(7);
        var tables = Tables(ConfigFixture.Shipped()
            .With("waveconfig_tbwaveconfig", Waves)
            .With("monstergroupconfig_tbmonstergroupconfig", Groups));
        StartUI(ConfigFixture.RepoRoot, tables, 60);
        GameRedDotManager.Instance.InitManager();
        GameDataManager.Instance.InitManager();

        World = ECSWorld.Create();
        EntityPoolAuthroing.Bake(World, EntityTemplateFile.Load(Path.Combine(ConfigFixture.RepoRoot, EntityPoolAuthroing.TemplatePath)));
        World.Update(Step);
        World.GetSystem<EntitySpawnSystem>().AssemblyData = Progress;
        Bridge.GetSystem(World);
    }

    protected void EnterBattle()
    {
        GameManagerOrder.EnterGame();
        Requests.Clear();
    }

    /// <summary>One frame: the battle managers (the bridge first), the world, then the UI.</summary>
    protected void Frame1(float dt = Step)
    {
        GameManagerOrder.UpdateGame(dt);
        var queued = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>().SpawnBuffer;
        foreach (var request in queued.AsSpan()) Requests.Add(request);
        World.Update(dt);
        UIFrame(dt);
    }

    protected void Seconds(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Step); i < n; i++) Frame1();
    }

    /// <summary>Monster units asked for: the fight itself also queues hit effects and damage numbers on the monsters' side.</summary>
    protected IEnumerable<EntitySpawnBuffer> Monsters => Requests.Where(r => r.Team == EntityTeam.Team2
        && cfg.Exl.TB.TbEntityRuntimeConfig.GetOrDefault(r.EntityId)?.Professional == cfg.ProfessionalType.Monster);
    protected IEnumerable<EntitySpawnBuffer> Soldiers => Requests.Where(r => r.Team == EntityTeam.Team1 && r.EntityId != (int)SpecialEntityId.Home);

    protected IEnumerable<ToastUIForm> Toasts =>
        UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>();

    protected static string Text(string key) => ConfigManager.Instance.TryGetKey(key, out var t) ? t : key;

    protected Entity Home() => World.Query().WithAll<HomeTag, InstanceData>().Build().GetEntities().Single();
}
