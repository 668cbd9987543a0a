/*
 * Runs the whole start-up chain from the launch scene and checks the game state it leaves, mostly
 * through the file on disk. BootToMainMenu brings a host to the main procedure, and SavedFile
 * reads the file back with a separate settings manager. One test boots twice to compare saves, one
 * plays two battles by firing the enter and exit events, and one counts the writes in a single
 * frame.
 */
using cfg;
using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.Setting;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

/// <summary>The game state as the real start-up chain makes it, from the launch scene.</summary>
public sealed class GameStateInTheHostTests : FrameworkTest
{
    public GameStateInTheHostTests() : base(initEvents: false) { }

    static void BootToMainMenu(TestHost host)
    {
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        // One more step gives saves still pending from the last start-up frame the chance to reach
        // the file.
        host.Step();
    }

    /// <summary>
    /// Reads through a new settings manager, so the result shows what is on disk and not what the
    /// running game holds in memory.
    /// </summary>
    static Dictionary<string, string> SavedFile()
    {
        var store = new SettingManager();
        store.Init();
        store.ReadSync();
        return store.AllValue.ToDictionary(p => p.Key, p => p.Value);
    }

    // The battle effects the loading step preloads are not authored yet; that is their own error, not the game state's.
    void AssertNoErrors() => Assert.DoesNotContain(Errors, e => !e.Contains("/Prefabs/Effects/", StringComparison.Ordinal));

    static readonly string[] Documents =
        ["GameRedDotManagerData", "GameDataManagerData", "NullData", "GamePersistenceManagerData", "GoogleGameServerManagerData", "GameGuideManagerData"];

    [Fact]
    public void A_first_start_saves_every_document_and_a_second_start_loads_and_writes_the_same_text()
    {
        BootToMainMenu(Host);

        var first = SavedFile();
        // The file holds other settings too, so they are filtered out before the order of the
        // documents is compared.
        Assert.Equal(Documents, first.Keys.Where(Documents.Contains));
        Assert.Equal(["", "", ""], new[] { first["NullData"], first["GamePersistenceManagerData"], first["GameGuideManagerData"] });
        Assert.Equal(File.ReadAllText(Path.Combine(Paths.RepoRoot, "tests/Game.Tests/Runtime/Custom/Manager/GameCore/Golden/GoogleGameServerManagerData.json")),
            first["GoogleGameServerManagerData"]);
        var data = GameDataManager.Instance.Data;
        Assert.Equal(4, data.GetDeploySoldier().Count);
        // The professions are sorted first, so the test fixes which four are deployed but not
        // their order.
        Assert.Equal([ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber], data.GetDeploySoldierProfessionalType().Order());
        AssertNoErrors();

        // The first host must be gone and the static managers reset before the second boot;
        // otherwise it would find the old data in memory instead of loading it. The variable data
        // still points to the first run's object, for comparison.
        Host.Dispose();
        ResetProcessState();
        using var second = new TestHost();
        BootToMainMenu(second);

        var again = SavedFile();
        foreach (string key in Documents) Assert.Equal(first[key], again[key]);
        Assert.NotSame(data, GameDataManager.Instance.Data);
        Assert.Equal(data.GetDeploySoldier(), GameDataManager.Instance.Data.GetDeploySoldier());
        AssertNoErrors();
    }

    [Fact]
    public void Each_battle_runs_on_a_fresh_record_and_its_end_is_saved()
    {
        BootToMainMenu(Host);
        var data = GameDataManager.Instance.Data;

        for (int battle = 1; battle <= 2; battle++)
        {
            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Host.Step(30);
            // In the second round this also proves the reset, since the first battle raised the
            // castle level and added coins and a reward.
            Assert.Equal((1, 0f, 0), (data.GetCastleLv(), data.GetCoin(), data.GetGameReward().Count));
            // Thirty steps come to about half a second of game time; the range leaves room for a
            // few frames either way.
            Assert.InRange(data.GetGameTime(), 0.4f, 0.6f);
            data.UpgradeCastleLv();
            data.AddCoin(5);
            data.AddGameReward(PropEnum.Prop_1, 5);
            data.AddKillMonsterNumber(3);

            LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
            Host.Step();

            Assert.Equal((1, 0f, 0, 0f), (data.GetCastleLv(), data.GetCoin(), data.GetGameReward().Count, data.GetGameTime()));
            // The kill count belongs to the player and not to the battle, so it adds up: 3 after
            // the first battle, 6 after the second.
            Assert.Contains($"\"_killMonsterNumber\" : {3 * battle}", SavedFile()["GameDataManagerData"]);
        }
        // Two battles of about 0.5 s each add up to about 1 s, although the time of a single
        // battle goes back to 0 at its end.
        Assert.InRange(data.GetTotalTime(), 0.9f, 1.1f);
    }

    [Fact]
    public void Many_saves_in_one_frame_write_the_file_once_before_the_next_frame()
    {
        BootToMainMenu(Host);
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Host.Step(5);
        var data = GameDataManager.Instance.Data;
        // Start-up has written the file already, so the test counts from here and expects exactly
        // one more.
        int before = Logged.Count(e => e.Message == "Save Setting done");

        // what a frame of kills does: souls and coins credited, treasures raised, each followed by a save
        for (int kill = 0; kill < 6; kill++)
        {
            data.AddProp(PropEnum.Prop_2, 1);
            data.AddTreasureUpgrade(Treasure.Treasure101, 1);
            GameDataManager.Instance.SaveData();
        }
        // The six saves above only ask for a write; this step carries it out.
        Host.Step();

        Assert.Equal(before + 1, Logged.Count(e => e.Message == "Save Setting done"));
        string saved = SavedFile()["GameDataManagerData"];
        // Level 6 and amount 6 show that the single write holds the state after the last of the
        // six rounds. The padding in the searched text is that of the saved layout.
        Assert.Contains("\"_lv\"             : 6", saved);
        Assert.Contains("\"_fValue\"         : 6", saved);
    }
}
