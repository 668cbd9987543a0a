/*
 * Exercises the game managers through their static instances: what they write to the settings
 * store, when they load from it, and how a procedure change is recorded. The constructor
 * initialises the settings and the state machine first, because the managers work through them.
 */
using Native;
using Native.Event;
using Native.Procedure;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom;

public sealed class GameManagerPatternTests : FrameworkTest
{
    public GameManagerPatternTests()
    {
        ((IManager)LaunchComponent.Setting).Init();
        ((IManager)LaunchComponent.FSM).Init();
    }

    [Fact]
    public void A_first_start_writes_the_server_document_and_leaves_empty_entries_for_the_others()
    {
        GamePersistenceManager.Instance.InitManager();
        GoogleGameServerManager.Instance.InitManager();
        ECSBridgeManager.Instance.InitManager();

        var store = (Native.Setting.SettingManager)LaunchComponent.Setting;
        Assert.Equal("", store.AllValue["GamePersistenceManagerData"]);
        Assert.Equal("", store.AllValue["NullData"]);
        Assert.Contains("\"ParentAttribute\"", store.AllValue["GoogleGameServerManagerData"]);
        Assert.Contains("GoogleGameServerManagerData+StaticData", store.AllValue["GoogleGameServerManagerData"]);
        Assert.True(File.Exists(store.SavePath));
    }

    [Fact]
    public void The_instance_is_made_once_and_loads_once()
    {
        // The document must be stored before Instance is first touched, as loading happens then.
        // The unknown member must not stop the others from being read.
        LaunchComponent.Setting.SetString("GameDataManagerData", "{ \"ParentAttribute\": \"GameDataManagerData\", \"LastEnterWave\": 4, \"NoSuchMember\": 1 }");
        var first = GameDataManager.Instance;
        // Emptying the entry afterwards shows that a second access neither reloads nor rebuilds
        // the manager.
        LaunchComponent.Setting.SetString("GameDataManagerData", "");
        Assert.Same(first, GameDataManager.Instance);
        Assert.Equal(4, first.Data.GetLastEnterWave());
    }

    /// <summary>
    /// Two separate empty classes are needed because the manager records procedures by type.
    /// </summary>
    sealed class Left : ProcedureBase { }
    sealed class Entered : ProcedureBase { }

    [Fact]
    public void A_procedure_change_records_the_procedure_left_and_the_one_entered()
    {
        var left = new Left();
        LaunchComponent.Procedure.SetProcedureBase([left, new Entered()]);
        LaunchComponent.Procedure.StartProcedure(left);
        // The manager is initialised while Left is running, so the change below is the one it
        // records.
        GameCameraManager.Instance.InitManager();

        LaunchComponent.FSM.GetFSM(ProcedureManager.MachineName)!.ChangeState<Entered>();

        Assert.Equal(typeof(Left), GameCameraManager.Instance.LastProcedure);
        Assert.Equal(typeof(Entered), GameCameraManager.Instance.CurrentProcedure);
    }
}
