using Native;
using Native.Event;

namespace TileLegion.Game.Tests.Runtime.Setting;

/// <summary>Fresh framework managers, with the store's two events counted as they are delivered.</summary>
public abstract class SettingTest : FrameworkTest
{
    int _read;
    int _saved;

    protected SettingTest()
    {
        LaunchComponent.Event.Subscribe(OnReadSettingDone.EventId, (_, _) => _read++);
        LaunchComponent.Event.Subscribe(OnSaveSettingDone.EventId, (_, _) => _saved++);
    }

    /// <summary>Read-done events delivered so far; queued ones are delivered first.</summary>
    protected int ReadDone { get { DeliverQueuedEvents(); return _read; } }

    /// <summary>Save-done events delivered so far; queued ones are delivered first.</summary>
    protected int SaveDone { get { DeliverQueuedEvents(); return _saved; } }
}
