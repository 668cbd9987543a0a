/*
 * Delivers events to subscribers by numeric id, either at once through FireNow or from a queue
 * that OnUpdate empties. Init must come before any subscription, for it drops handlers, queued
 * events and names, and makes the event classes ask GetEventId for new ids. Fire and FireNow take
 * over the arguments and return them to the pool once delivered or refused, so neither sender nor
 * handler may keep them.
 */
using TileLegion.Engine.Core;

namespace Native.Event;

public sealed class EventManager : ManagerBase<EventManager>, IEventManager
{
    /// <summary>A queued event: owns its arguments until it is released.</summary>
    public sealed class InternalData : IReference
    {
        public long EventID;
        public EventArgsBase? Args;

        public static InternalData Create(long eventID, EventArgsBase args)
        {
            var data = ReferencePool.Acquire<InternalData>();
            data.EventID = eventID;
            data.Args = args;
            return data;
        }

        public void Clear()
        {
            EventID = 0;
            // The arguments go back with their entry, which is why OnUpdate releases only the
            // entry.
            if (Args != null) ReferencePool.Release(Args, true);
            Args = null;
        }
    }

    // Handler lists are replaced, never changed in place, so a delivery keeps the list it started with.
    Dictionary<long, EventHandler<EventArgsBase>[]> _eventPool = new();
    long _serializeEventId;
    Dictionary<long, string> _eventDict = new();
    Queue<InternalData> _waitFireEvent = new();

    public bool InitDone { get; private set; }

    public override void Init()
    {
        _eventPool = new Dictionary<long, EventHandler<EventArgsBase>[]>();
        _eventDict = new Dictionary<long, string>();
        _waitFireEvent = new Queue<InternalData>();
        _serializeEventId = 0;
        // The counter restarts, so an id cached before this point could name a different event
        // class afterwards.
        EventArgsBase.ResetIds();
        InitDone = true;
    }

    public override void OnUpdate(float elapseSecond)
    {
        base.OnUpdate(elapseSecond);
        // Events that handlers queue during this loop are delivered in the same update, so a
        // handler must not queue its own event unconditionally.
        while (_waitFireEvent.Count > 0)
        {
            var entry = _waitFireEvent.Dequeue();
            // Handlers are looked up now, not when the event was queued: one added meanwhile gets
            // it, and if the last one left it is dropped without a log line.
            if (_eventPool.TryGetValue(entry.EventID, out var handlers)) Deliver(handlers, entry.Args!);
            ReferencePool.Release(entry, true);
        }
    }

    public bool CheckHasEvent(long eventId, EventHandler<EventArgsBase> handler)
        => _eventPool.TryGetValue(eventId, out var list) && Array.IndexOf(list, handler) >= 0;

    public void Subscribe(long eventId, EventHandler<EventArgsBase> handler)
    {
        if (!_eventPool.TryGetValue(eventId, out var list))
        {
            _eventPool[eventId] = [handler];
            return;
        }
        // Delegates compare by target and method, so a fresh delegate for the same method on the
        // same object counts as a duplicate.
        if (Array.IndexOf(list, handler) >= 0)
        {
            Log.Error("[EventManager.Subscribe] already subscribe eventFunction \"" + handler.Method.Name + "\"");
            return;
        }
        var grown = new EventHandler<EventArgsBase>[list.Length + 1];
        list.CopyTo(grown, 0);
        grown[^1] = handler;
        _eventPool[eventId] = grown;
    }

    public void UnSubscribe(long eventId, EventHandler<EventArgsBase> handler)
    {
        if (!_eventPool.TryGetValue(eventId, out var list))
        {
            Log.Error(string.Format("[EventManager.UnSubscribe] Can't find eventId:{0}, eventName:{1}", eventId, NameOf(eventId)));
            return;
        }
        int index = Array.IndexOf(list, handler);
        if (index < 0)
        {
            Log.Error("[EventManager.UnSubscribe] Can't find eventFunction \"" + handler.Method.Name + "\"");
            return;
        }
        if (list.Length == 1)
        {
            // An id without handlers has no entry at all; Fire relies on that to refuse events
            // nobody listens to.
            _eventPool.Remove(eventId);
            return;
        }
        var shrunk = new EventHandler<EventArgsBase>[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, index);
        // Closes the gap: with four handlers and index 1, one is copied before it and two after
        // it.
        Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
        _eventPool[eventId] = shrunk;
    }

    public void Fire(long eventId, EventArgsBase eventArgs)
    {
        // An event with no handler at this moment is not queued, even if one subscribes before the
        // next update.
        if (_eventPool.ContainsKey(eventId))
        {
            _waitFireEvent.Enqueue(InternalData.Create(eventId, eventArgs));
            return;
        }
        ReportNoHandlers(eventId);
        ReferencePool.Release(eventArgs, true);
    }

    public void FireNow(long eventId, EventArgsBase eventArgs)
    {
        if (_eventPool.TryGetValue(eventId, out var handlers)) Deliver(handlers, eventArgs);
        else ReportNoHandlers(eventId);
        ReferencePool.Release(eventArgs, true);
    }

    public long GetEventId(string eventName)
    {
        // Incremented before use, so the first id is 1 and 0 stays free for GameEventArgs to mean
        // not yet assigned.
        _serializeEventId++;
        _eventDict[_serializeEventId] = eventName;
        return _serializeEventId;
    }

    /// <summary>Calls each handler in order; one that throws is logged and the rest still get the event.</summary>
    void Deliver(EventHandler<EventArgsBase>[] handlers, EventArgsBase args)
    {
        foreach (var handler in handlers)
        {
            try { handler(this, args); }
            catch (Exception e) { Log.Exception(e, $"[EventManager] handler \"{handler.Method.Name}\" of {NameOf(args)}"); }
        }
    }

    // Said at info level: events fired before anyone listens are ordinary here (the first procedure change comes before
    // the game managers subscribe, the first language fix before any label registers), and a start must stay quiet.
    void ReportNoHandlers(long eventId)
        => Log.Info(string.Format("[EventManager.Fire] Can't find eventId:{0}, eventName:{1}", eventId, NameOf(eventId)));

    string NameOf(long eventId) => _eventDict.GetValueOrDefault(eventId, "");
    static string NameOf(EventArgsBase args) => args.GetType().Name;
}
