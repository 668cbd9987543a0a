/*
 * Defines the callbacks through which asset and binary loads report back, and the classes that
 * pair a success part with an optional failure part. The userData argument lets one pair serve
 * many requests: AudioManager passes its request record and casts it back in both handlers.
 */
namespace Native.Resource;

public delegate void LoadAssetSuccessCallback(string name, object asset, float time, object? userData);
public delegate void LoadAssetFailCallback(string name, float time, object? userData);
public delegate void LoadBinarySuccessCallback(string name, byte[] bytes, float time, object? userData);
public delegate void LoadBinaryFailCallback(string name, float time, object? userData);

/// <summary>The pair of callbacks of an asset request; without a failure part, failures go unreported to the caller.</summary>
public sealed class LoadAssetCallback
{
    public LoadAssetCallback(LoadAssetSuccessCallback success, LoadAssetFailCallback? fail = null)
    {
        // A missing success part throws here, where the pair is built, rather than later when a
        // load finishes.
        LoadAssetSuccess = success ?? throw new ArgumentNullException(nameof(success));
        LoadAssetFail = fail;
    }

    public LoadAssetSuccessCallback LoadAssetSuccess { get; }
    public LoadAssetFailCallback? LoadAssetFail { get; }
}

/// <summary>
/// The same pairing for raw bytes; a null failure part is likewise accepted.
/// </summary>
public sealed class LoadBinaryCallback
{
    public LoadBinaryCallback(LoadBinarySuccessCallback success, LoadBinaryFailCallback? fail = null)
    {
        LoadBinarySuccess = success ?? throw new ArgumentNullException(nameof(success));
        LoadBinaryFail = fail;
    }

    public LoadBinarySuccessCallback LoadBinarySuccess { get; }
    public LoadBinaryFailCallback? LoadBinaryFail { get; }
}
