namespace Native.Event;

/// <summary>The packaged files have been copied into the persistent folder.</summary>
public sealed class CopyAssetToPersistenceDone : GameEventArgs<CopyAssetToPersistenceDone>
{
    public static CopyAssetToPersistenceDone Create()
    {
        var e = Acquire();
        return e;
    }
}
