namespace Native.Event;

/// <summary>The asset catalogue has been read and parsed.</summary>
public sealed class LoadAssetInfoTXTDone : GameEventArgs<LoadAssetInfoTXTDone>
{
    public static LoadAssetInfoTXTDone Create()
    {
        var e = Acquire();
        return e;
    }
}
