namespace Native.Event;

/// <summary>The bundle catalogue has been read and parsed.</summary>
public sealed class LoadResourceInfoTXTDone : GameEventArgs<LoadResourceInfoTXTDone>
{
    public static LoadResourceInfoTXTDone Create()
    {
        var e = Acquire();
        return e;
    }
}
