/*
 * Fills _assetInfos and _resourceInfos, the path-keyed tables in which loads look up their rows.
 * The text comes from a scan of the repository's content, handled before the call returns, or from
 * two files under PersistenPath that ResourceHelper passes to callbacks. Both ways meet in
 * TakeCatalogue, which fires an event for its own catalogue only, so code that needs both tables
 * must wait for both events. Set PersistenPath, ResourceHelper and IsUseEditLoadType before asking
 * for the update.
 */
using Native.Event;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native.Resource;

public sealed partial class ResourceManager
{
    /// <summary>Fetches both catalogues; each queues its event once parsed. The edit load type builds them from the repository's content.</summary>
    public void UpdateAssetInfoAndResouceInfo()
    {
        if (IsUseEditLoadType)
        {
            var repo = EditRoot;
            if (repo == null)
            {
                CatalogueFailed("the edit load type needs the repository's Assets folder, and none was found");
                return;
            }
            var plan = BundlePlan.Scan(Path.Combine(repo, ContentRoot), ContentRoot);
            OnAssetInfoText(plan.AssetCatalogueJson(), AssetInfoFile + " (built from " + ContentRoot + ")");
            OnResourceInfoText(plan.BundleCatalogueJson(), ResourceInfoFile + " (built from " + ContentRoot + ")");
            return;
        }
        if (ResourceHelper == null)
        {
            CatalogueFailed("there is no ResourceHelper to read " + AssetInfoFile + " and " + ResourceInfoFile);
            return;
        }
        string assetFile = Path.Combine(PersistenPath, AssetInfoFile), resourceFile = Path.Combine(PersistenPath, ResourceInfoFile);
        ResourceHelper.LoadAsset(assetFile, (string? text, object? _) => OnAssetInfoText(text, assetFile), null);
        ResourceHelper.LoadAsset(resourceFile, (string? text, object? _) => OnResourceInfoText(text, resourceFile), null);
    }

    void OnAssetInfoText(string? text, string source) =>
        TakeCatalogue(text, source, CatalogueReader.ReadAssets, r => r.AssetPath, _assetInfos, "load assetInfos done ",
            () => LaunchComponent.Event.Fire(LoadAssetInfoTXTDone.EventId, LoadAssetInfoTXTDone.Create()));

    void OnResourceInfoText(string? text, string source) =>
        TakeCatalogue(text, source, CatalogueReader.ReadResources, r => r.ResoucePath, _resourceInfos, "load resourceInfos done ",
            () => LaunchComponent.Event.Fire(LoadResourceInfoTXTDone.EventId, LoadResourceInfoTXTDone.Create()));

    /// <summary>
    /// Only a FormatException from the reader counts as a bad catalogue; anything else it throws
    /// goes on to the caller. On failure no row is added and fireDone is not run.
    /// </summary>
    void TakeCatalogue<T>(string? text, string source, Func<string?, string, List<T>> read, Func<T, string> key,
        Dictionary<string, T> into, string doneLine, Action fireDone)
    {
        List<T> rows;
        try { rows = read(text, source); }
        catch (FormatException e)
        {
            CatalogueFailed(e.Message);
            return;
        }
        // Rows are added to what the table already holds. For keys a, b, a the table gets two
        // entries, and the second a only causes a warning.
        foreach (var row in rows)
            if (!into.TryAdd(key(row), row)) Log.Warning("[ResourceManager] " + source + " lists " + key(row) + " twice; the first row is kept");
        Log.Info(doneLine + text);
        fireDone();
    }

    // Without its catalogues the game has nothing to load, so it says so in the log and on screen and goes no further.
    void CatalogueFailed(string reason)
    {
        // Both catalogues can fail, so the reasons are gathered one to a line, while the overlay
        // keeps the text of its first Show.
        CatalogueError = CatalogueError == null ? reason : CatalogueError + "\n" + reason;
        Log.Error("[ResourceManager] can't start: " + reason);
        StartupErrorOverlay.Show("The game's content catalogue could not be read.\n" + CatalogueError, "The game's files are damaged or incomplete. Reinstall the game.");
    }
}
