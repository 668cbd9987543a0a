using Native;
using TileLegion.Engine.Core;
using TileLegion.TestKit;

namespace TileLegion.Game.Tests;

/// <summary>A clean engine world and fresh framework managers (event manager initialised) for each test.</summary>
public class FrameworkTest : IDisposable
{
    protected readonly TestHost Host;
    protected string DataPath => _dataPath;
    protected readonly List<LogEntry> Logged = new();
    readonly IDisposable _listen;
    readonly IDisposable _dataFolder;
    readonly string _dataPath;

    protected FrameworkTest(bool initEvents = true)
    {
        // Saves go to a folder of this test's own, never the player's.
        _dataPath = Path.Combine(Path.GetTempPath(), "TileLegion.Tests", Guid.NewGuid().ToString("N"));
        _dataFolder = TileLegion.Engine.Platform.AppPaths.OverrideDataFolder(_dataPath);
        Host = new TestHost();
        ResetProcessState();
        if (initEvents) ((IManager)LaunchComponent.Event).Init();
        _listen = Log.Listen(e => { lock (Logged) Logged.Add(e); });
    }

    /// <summary>Hands every queued event to its handlers, as the event manager does once a frame.</summary>
    protected static void DeliverQueuedEvents() => ((IManager)LaunchComponent.Event).OnUpdate(0f);

    protected IEnumerable<string> Errors => Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    protected IEnumerable<string> Warnings => Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Everything a process start would give fresh: managers, pools, game managers, host bridge.</summary>
    protected static void ResetProcessState()
    {
        LaunchComponent.ResetForTests();
        GameManagers.ResetAll();
        ECSBridgeManager.ECSInitDone = false;
        ECSWorld.Reset();
        BattleResultServices.Reset();
        SdkBridge.ResetForTests();
        ProgressData.ResetForTests();
        GamePool.ResetForTests();
        Native.UI.BoardServices.Reset();
        // reads still in flight from the last test would answer into the next one's managers
        ResourceHelper.ResetSlots();
        Native.Resource.StartupErrorOverlay.Hide();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        _listen.Dispose();
        ResetProcessState();
        _dataFolder.Dispose();
        try { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
