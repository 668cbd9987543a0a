namespace Native.Event;

/// <summary>Kept for completeness; nothing sends it.</summary>
public sealed class OnBakerDoneEvent : GameEventArgs<OnBakerDoneEvent>
{
    public static OnBakerDoneEvent Create()
    {
        var e = Acquire();
        return e;
    }
}
