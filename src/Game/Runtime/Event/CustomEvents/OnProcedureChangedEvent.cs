namespace Native.Event;

/// <summary>The current procedure changed; carries the type of the one left.</summary>
public sealed class OnProcedureChangedEvent : GameEventArgs<OnProcedureChangedEvent>
{
    public Type? LastProcedure { get; private set; }

    public static OnProcedureChangedEvent Create(Type? lastProcedure)
    {
        var e = Acquire();
        e.LastProcedure = lastProcedure;
        return e;
    }
}
