using TileLegion.Engine.Core;

namespace TileLegion.Engine.Assets;

/// <summary>
/// One asynchronous asset load: the file is read and decoded on a worker, then finished on the window's thread by
/// <see cref="Poll"/>. Every load of a path yields the one cached object of that path.
/// </summary>
public sealed class AssetLoad
{
    readonly Task<object?>? _prepare;
    readonly IAssetDecoder? _decoder;

    AssetLoad(string assetPath, Task<object?>? prepare, IAssetDecoder? decoder)
    {
        AssetPath = assetPath;
        _prepare = prepare;
        _decoder = decoder;
    }

    public string AssetPath { get; }
    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
    /// <summary>Why the load failed; null while loading and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts loading (window thread); an already cached asset is done at once.</summary>
    public static AssetLoad Start(string assetPath, IAssetFileSource source)
    {
        if (AssetLibrary.TryGetCached(assetPath, out var cached))
            return new AssetLoad(assetPath, null, null) { IsDone = true, Asset = cached };
        var decoder = AssetDecoders.Find(assetPath);
        if (decoder == null)
            return new AssetLoad(assetPath, null, null) { IsDone = true, Error = $"no loader for \"{Path.GetExtension(assetPath)}\" files" };
        if (!source.Contains(assetPath))
            return new AssetLoad(assetPath, null, null) { IsDone = true, Error = $"\"{assetPath}\" is not there" };
        var task = Task.Run(async () =>
        {
            var bytes = await source.ReadAsync(assetPath).ConfigureAwait(false);
            return decoder.Prepare(assetPath, bytes, source);
        });
        return new AssetLoad(assetPath, task, decoder);
    }

    /// <summary>Finishes the load once its worker part is over (window thread). Returns <see cref="IsDone"/>.</summary>
    public bool Poll()
    {
        if (IsDone || _prepare == null || !_prepare.IsCompleted) return IsDone;
        IsDone = true;
        if (!_prepare.IsCompletedSuccessfully)
        {
            Error = _prepare.Exception?.GetBaseException().Message ?? "cancelled";
            return true;
        }
        if (AssetLibrary.TryGetCached(AssetPath, out var cached))
        {
            // Another load of the path finished first: its object is the one, and this decoded copy goes.
            Asset = cached;
            try { _decoder!.Discard(_prepare.Result); }
            catch (Exception e) { Log.Exception(e, $"[Assets] {AssetPath}: dropping a second decoded copy"); }
            return true;
        }
        try
        {
            Asset = _decoder!.Finish(AssetPath, _prepare.Result);
            AssetLibrary.AddToCache(AssetPath, Asset);
        }
        catch (Exception e)
        {
            Error = e.Message;
            Log.Exception(e, $"[Assets] {AssetPath}");
        }
        return true;
    }

    /// <summary>Waits for the worker part, then finishes (window thread; for loads that must be there now).</summary>
    public object? Wait()
    {
        try { _prepare?.Wait(); }
        catch (AggregateException) { }
        Poll();
        return Asset;
    }
}
