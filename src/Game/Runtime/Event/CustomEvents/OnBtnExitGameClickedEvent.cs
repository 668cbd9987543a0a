namespace Native.Event;

/// <summary>Kept for completeness; nothing sends it.</summary>
public sealed class OnBtnExitGameClickedEvent : GameEventArgs<OnBtnExitGameClickedEvent>
{
    public static OnBtnExitGameClickedEvent Create()
    {
        var e = Acquire();
        return e;
    }
}
