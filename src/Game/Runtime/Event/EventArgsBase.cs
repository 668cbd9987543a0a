namespace Native.Event;

/// <summary>Arguments of an event; a pooled record.</summary>
public interface IEventArgs : IReference { }

/// <summary>Base of every event class.</summary>
public abstract class EventArgsBase : IEventArgs
{
    static readonly List<Action> IdResets = new();

    public virtual void Clear() { }

    /// <summary>Forgets every cached class id; the event manager does this when it starts over, since ids mean nothing across starts.</summary>
    internal static void ResetIds()
    {
        foreach (var reset in IdResets) reset();
    }

    private protected static void TrackId(Action reset) => IdResets.Add(reset);
}

/// <summary>
/// An event class: its name is the class name and its numeric id is handed out by the event manager on the
/// first read of <see cref="EventId"/>, then cached for the process.
/// </summary>
public abstract class GameEventArgs<T> : EventArgsBase where T : GameEventArgs<T>, new()
{
    static readonly string _eventName = typeof(T).Name;
    static long _eventId;
    static bool _tracked;

    public static string EventName => _eventName;

    public static long EventId
    {
        get
        {
            if (_eventId != 0) return _eventId;
            if (!_tracked)
            {
                _tracked = true;
                TrackId(static () => _eventId = 0);
            }
            _eventId = LaunchComponent.Event.GetEventId(_eventName);
            return _eventId;
        }
    }

    /// <summary>A pooled instance; payload classes add a Create with their arguments.</summary>
    protected static T Acquire() => ReferencePool.Acquire<T>();

    public override void Clear() { }
}
