namespace Native.Event;

/// <summary>The player leaves the battle for the main menu.</summary>
public sealed class OnExitGameEvent : GameEventArgs<OnExitGameEvent>
{
    public static OnExitGameEvent Create()
    {
        var e = Acquire();
        return e;
    }
}
