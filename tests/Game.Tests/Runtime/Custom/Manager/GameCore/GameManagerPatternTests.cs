/*
 * Checks the behaviour shared by the managers that keep a saved document, and how the camera
 * manager follows procedure changes. The constructor readies the settings and state machines and
 * installs the shipped tables; each test then starts just the managers it needs. Saving updates
 * the store's entries in memory at once, while the file is written only when
 * GameSaves.WritePending runs. Tests therefore look at AllValue for the content and at the disk
 * for the writing.
 */
using Native;
using Native.Event;
using Native.Procedure;
using Native.Setting;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

public sealed class GameManagerPatternTests : FrameworkTest
{
    public GameManagerPatternTests()
    {
        ((IManager)LaunchComponent.Setting).Init();
        ((IManager)LaunchComponent.FSM).Init();
        ConfigFixture.Shipped().Install();
    }

    static SettingManager Store => (SettingManager)LaunchComponent.Setting;

    static string Golden(string name) => File.ReadAllText(Path.Combine(TileLegion.TestKit.Paths.RepoRoot, "tests/Game.Tests/Runtime/Custom/Manager/GameCore/Golden", name + ".json"));

    [Fact]
    public void A_first_start_keeps_the_documents_in_start_up_order_with_empty_entries_for_the_unsaved_ones()
    {
        // An entry set before start-up keeps its place at the front, and the documents follow in
        // the order their managers start.
        Store.SetString("Language", "2");

        GameManagerOrder.InitManagers();

        Assert.Equal(["Language", "GameRedDotManagerData", "GameDataManagerData", "NullData", "GamePersistenceManagerData",
            "GoogleGameServerManagerData", "GameGuideManagerData"], Store.AllValue.Keys);
        Assert.Equal("", Store.AllValue["NullData"]);
        Assert.Equal("", Store.AllValue["GamePersistenceManagerData"]);
        Assert.Equal("", Store.AllValue["GameGuideManagerData"]);
        Assert.Equal(Golden("GoogleGameServerManagerData"), Store.AllValue["GoogleGameServerManagerData"]);
    }

    [Fact]
    public void Saves_made_during_a_frame_write_the_file_once_at_its_end()
    {
        GoogleGameServerManager.Instance.InitManager();
        GoogleGameServerManager.Instance.SaveData();
        GamePersistenceManager.Instance.SaveData();

        // Two managers have saved by now, yet no file exists: a save only marks the write as
        // pending.
        Assert.False(File.Exists(Store.SavePath));
        Assert.True(GameSaves.Pending);
        GameSaves.WritePending();
        // The second call finds nothing pending, so the log below must show one write only.
        GameSaves.WritePending();

        Assert.Single(Logged, e => e.Message == "Save Setting done");
        // A new settings manager has nothing in memory, so what it returns after ReadSync can only
        // come from the file.
        var reread = new SettingManager();
        reread.Init();
        reread.ReadSync();
        Assert.Equal(Golden("GoogleGameServerManagerData"), reread.AllValue["GoogleGameServerManagerData"]);
    }

    [Fact]
    public void The_instance_is_made_once_and_loads_once()
    {
        // The unknown member sits ahead of "SData", so reading must skip it and still fill the
        // member after it.
        Store.SetString("GoogleGameServerManagerData", Golden("GoogleGameServerManagerData").Replace("\"SData\"", "\"NoSuchMember\" : 1, \"SData\""));
        var first = GoogleGameServerManager.Instance;
        // The entry is blanked after the first access. A second load would lose the data, so the
        // same object with SData still set shows that there was none.
        Store.SetString("GoogleGameServerManagerData", "");

        Assert.Same(first, GoogleGameServerManager.Instance);
        Assert.NotNull(first.Data.SData);
    }

    [Fact]
    public void A_document_that_does_not_parse_is_kept_aside_and_only_its_manager_starts_afresh()
    {
        // The text ends inside an open object and so can't parse. The other document below is
        // valid but written without spaces, which must make no difference to reading it.
        const string broken = "{ \"ParentAttribute\" : \"GoogleGameServerManagerData\", \"SData\" : {";
        Store.SetString("GoogleGameServerManagerData", broken);
        Store.SetString("GamePersistenceManagerData", "{\"ParentAttribute\":\"GamePersistenceManagerData\",\"_RuntimeData\":{}}");
        // an earlier copy must survive the next one
        string folder = Path.Combine(DataPath, "Unreadable");
        Directory.CreateDirectory(folder);
        // The file is named with the current UTC second, so that a copy made within the same
        // second would want the same name. Both texts must be there afterwards.
        File.WriteAllText(Path.Combine(folder, "GoogleGameServerManagerData-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".json"), "older");

        GoogleGameServerManager.Instance.InitManager();

        Assert.NotNull(GamePersistenceManager.Instance.Data._RuntimeData);
        Assert.Single(Errors, m => m.Contains("\"GoogleGameServerManagerData\"") && m.Contains("can't be read"));
        var kept = Directory.GetFiles(folder).Select(File.ReadAllText).ToList();
        Assert.Contains("older", kept);
        Assert.Contains(broken, kept);
        // The broken entry has been replaced by the text of a fresh start.
        Assert.Equal(Golden("GoogleGameServerManagerData"), Store.AllValue["GoogleGameServerManagerData"]);
    }

    /// <summary>
    /// Two empty procedures, needed only as distinct types for the recorded change.
    /// </summary>
    sealed class Left : ProcedureBase { }
    sealed class Entered : ProcedureBase { }

    [Fact]
    public void A_procedure_change_records_the_procedure_left_and_the_one_entered()
    {
        var left = new Left();
        LaunchComponent.Procedure.SetProcedureBase([left, new Entered()]);
        LaunchComponent.Procedure.StartProcedure(left);
        GameCameraManager.Instance.InitManager();
        // A procedure was already running when the manager started, but that is not a change, so
        // nothing has been left yet.
        Assert.Null(GameCameraManager.Instance.LastProcedure);

        LaunchComponent.FSM.GetFSM(ProcedureManager.MachineName)!.ChangeState<Entered>();

        Assert.Equal(typeof(Left), GameCameraManager.Instance.LastProcedure);
        Assert.Equal(typeof(Entered), GameCameraManager.Instance.CurrentProcedure);
    }
}
