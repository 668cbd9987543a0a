/*
 * Handles the plain files under PersistenPath: binaries read for callers, and the bundles and
 * binaries copied there from the packaged folder. LoadBinary answers before it returns if the path
 * is not in the catalogue or the bytes are cached. Otherwise a task reads the file and
 * PollBinaries, run from OnUpdate, makes the callback. Both jobs work from catalogue rows, so the
 * catalogues must be loaded first; with empty tables there is nothing to copy and no binary can be
 * found.
 */
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native.Resource;

public sealed partial class ResourceManager
{
    sealed record PendingBinary(string AssetPath, LoadBinaryCallback Callback, object? UserData, Task<byte[]> Read, DateTime Started);

    /// <summary>Reads a raw file listed in the catalogue; the bytes stay cached.</summary>
    public void LoadBinary(string assetPath, LoadBinaryCallback loadBinaryCallback, object? userData)
    {
        if (string.IsNullOrEmpty(assetPath) || !CheckHasAsset(assetPath))
        {
            Log.Error("[ResourceManager.LoadBinary] Can't find asset " + assetPath);
            if (loadBinaryCallback.LoadBinaryFail is { } fail) Guard.Run(() => fail(assetPath ?? "", 0f, userData), "[ResourceManager] binary failure callback");
            return;
        }
        if (_binaries.TryGetValue(assetPath, out var bytes))
        {
            // The callback gets the cached array itself, so it must treat the bytes as read-only:
            // a change would show up for the next caller.
            Guard.Run(() => loadBinaryCallback.LoadBinarySuccess(assetPath, bytes, 0f, userData), "[ResourceManager] binary callback");
            return;
        }
        // Requests for a file whose first read is still running each start their own read and get
        // their own callback.
        _pendingBinaries.Add(new PendingBinary(assetPath, loadBinaryCallback, userData, Task.Run(() => File.ReadAllBytesAsync(Path.Combine(PersistenPath, assetPath))), DateTime.UtcNow));
    }

    void PollBinaries()
    {
        for (int i = 0; i < _pendingBinaries.Count; i++)
        {
            var p = _pendingBinaries[i];
            if (!p.Read.IsCompleted) continue;
            // Removed before the callback, which may add new requests to the list. Stepping i back
            // makes the loop visit the entry that slid into this slot: if entry 1 of 0, 1, 2 is
            // done, the old entry 2 is looked at next, again at index 1.
            _pendingBinaries.RemoveAt(i--);
            float seconds = (float)(DateTime.UtcNow - p.Started).TotalSeconds;
            if (p.Read.IsCompletedSuccessfully)
            {
                _binaries[p.AssetPath] = p.Read.Result;
                Guard.Run(() => p.Callback.LoadBinarySuccess(p.AssetPath, p.Read.Result, seconds, p.UserData), "[ResourceManager] binary callback");
            }
            else
            {
                Log.Error("[ResourceManager.LoadBinary] can't read " + p.AssetPath + ": " + p.Read.Exception?.GetBaseException().Message);
                if (p.Callback.LoadBinaryFail is { } fail) Guard.Run(() => fail(p.AssetPath, seconds, p.UserData), "[ResourceManager] binary failure callback");
            }
        }
    }

    /// <summary>True when the resource root already holds everything (it is the packaged folder); else starts copying what is missing there.</summary>
    public bool CheckAssetsNeedCopyToPersistencePath()
    {
        // Brings both paths to one form, so that a relative path or a closing separator doesn't
        // make the same folder look like two.
        static string Full(string p) => Path.GetFullPath(p).TrimEnd(Path.DirectorySeparatorChar);
        if (Full(PersistenPath) == Full(Application.AssetsFolder)) return true;
        // Bundles and assets in Binary mode are read from PersistenPath as files of their own;
        // other assets come out of a bundle and need no copy.
        var files = _resourceInfos.Keys
            .Concat(_assetInfos.Values.Where(a => a.GetAssetMode() == AssetInfo.AssetModeEnum.Binary).Select(a => a.AssetPath))
            .Where(f => !File.Exists(Path.Combine(PersistenPath, f)))
            .Distinct(StringComparer.Ordinal).ToList();
        if (files.Count == 0) return true;
        if (ResourceHelper == null)
        {
            Log.Error("[ResourceManager] there is no ResourceHelper to copy assets to " + PersistenPath);
            return true;
        }
        // Shared by all the callbacks and set in full before the first request, so an early answer
        // can't end the count too soon. With three files it goes 3, 2, 1, 0 and the event fires on
        // the third answer. A file that can't be read is logged and still counted.
        int left = files.Count;
        foreach (var name in files)
        {
            ResourceHelper.LoadAsset(Path.Combine(Application.AssetsFolder, name), (byte[]? bytes, object? _) =>
            {
                string target = Path.Combine(PersistenPath, name);
                string folder = Path.GetDirectoryName(target)!;
                if (!Directory.Exists(folder))
                {
                    Directory.CreateDirectory(folder);
                    Log.Info("Create directory " + folder + " for copy");
                }
                if (bytes == null) Log.Error("[ResourceManager] can't copy " + name + ": it can't be read");
                else
                {
                    File.WriteAllBytes(target, bytes);
                    Log.Info("Copy asset " + name + " to persistence done!");
                }
                if (--left > 0) return;
                LaunchComponent.Event.Fire(CopyAssetToPersistenceDone.EventId, CopyAssetToPersistenceDone.Create());
            }, null);
        }
        return false;
    }
}
