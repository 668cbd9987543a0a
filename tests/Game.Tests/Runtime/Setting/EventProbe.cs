using Native;
using Native.Event;

namespace TileLegion.Game.Tests.Runtime.Setting;

/// <summary>Counts the store's queued events.</summary>
static class EventProbe
{
    static StubEventManager Events => (StubEventManager)LaunchComponent.Event;

    public static int ReadDone => Events.Fired.Count(f => f.Id == OnReadSettingDone.EventId);
    public static int SaveDone => Events.Fired.Count(f => f.Id == OnSaveSettingDone.EventId);
}
