namespace Native.Event;

/// <summary>Kept for completeness; nothing sends it.</summary>
public sealed class OnBtnEnterGameClickedEvent : GameEventArgs<OnBtnEnterGameClickedEvent>
{
    public static OnBtnEnterGameClickedEvent Create()
    {
        var e = Acquire();
        return e;
    }
}
