namespace Native.Event;

/// <summary>The save file has been read (or found missing).</summary>
public sealed class OnReadSettingDone : GameEventArgs<OnReadSettingDone>
{
    public static OnReadSettingDone Create()
    {
        var e = Acquire();
        return e;
    }
}
