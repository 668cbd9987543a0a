namespace Native.Event;

/// <summary>The player starts a battle from the main menu.</summary>
public sealed class OnEnterGameEvent : GameEventArgs<OnEnterGameEvent>
{
    public static OnEnterGameEvent Create()
    {
        var e = Acquire();
        return e;
    }
}
