namespace Native.Event;

/// <summary>The publish-and-subscribe hub: queued (Fire) and immediate (FireNow) events by numeric id.</summary>
public interface IEventManager
{
    bool InitDone { get; }
    bool CheckHasEvent(long eventId, EventHandler<EventArgsBase> handler);
    void Subscribe(long eventId, EventHandler<EventArgsBase> handler);
    void UnSubscribe(long eventId, EventHandler<EventArgsBase> handler);
    void Fire(long eventId, EventArgsBase eventArgs);
    void FireNow(long eventId, EventArgsBase eventArgs);
    long GetEventId(string eventName);
}
