namespace Native.Event;

/// <summary>The save file has been written.</summary>
public sealed class OnSaveSettingDone : GameEventArgs<OnSaveSettingDone>
{
    public static OnSaveSettingDone Create()
    {
        var e = Acquire();
        return e;
    }
}
