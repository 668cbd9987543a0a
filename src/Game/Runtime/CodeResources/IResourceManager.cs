using TileLegion.Engine.Assets;

namespace Native.Resource;

/// <summary>Loads assets by project path through the asset and bundle catalogues; everything loaded stays cached.</summary>
public interface IResourceManager : IManager
{
    IReadOnlyDictionary<AssetInfo, object> AllLoadAssets { get; }
    IReadOnlyDictionary<ResourceInfo, IAssetFileSource> AllLoadResouces { get; }
    IReadOnlyList<ResourceManager.LoadAssetsAgent> AllAssetAgent { get; }
    IReadOnlyList<ResourceManager.LoadResourceAgent> AllResouceAgent { get; }
    /// <summary>The folder bundle paths are relative to (the packaged assets folder).</summary>
    string PersistenPath { get; set; }
    ResourceHelper? ResourceHelper { get; set; }
    /// <summary>Read content straight from the repository's Assets instead of the packed bundles.</summary>
    bool IsUseEditLoadType { get; set; }
    /// <summary>Why a catalogue could not be read, or null; the game can't start without both catalogues.</summary>
    string? CatalogueError { get; }
    /// <summary>Why the last load of an asset failed (naming the damaged or missing file), or null.</summary>
    string? GetLoadFailure(string assetPath);
    bool CheckHasAsset(string assetPath);
    bool CheckHasResource(string resourcePath);
    bool CheckHasLoadAsset(string assetPath);
    bool CheckHasLoadResouce(string resourcePath);
    void LoadAsset(string assetPath, LoadAssetCallback loadAssetCallback, object? userData);
    /// <summary>
    /// Starts opening the bundles that hold these assets (and the bundles those need) without loading the assets, so
    /// that loads asked for a few frames later start at once instead of first waiting frames for their bundles. A path
    /// the catalogues do not fully list is left to the load that asks for it, which reports it.
    /// </summary>
    void OpenBundlesOf(IEnumerable<string> assetPaths);
    void LoadBinary(string assetPath, LoadBinaryCallback loadBinaryCallback, object? userData);
    AssetInfo? GetAssetInfo(string assetPath);
    ResourceInfo? GetResouceInfo(string resourcePath);
    void UpdateAssetInfoAndResouceInfo();
    void AddNewAssetInfo(AssetInfo assetInfo, object asset);
    void AddNewResourceInfo(ResourceInfo resourceInfo, IAssetFileSource bundle);
    bool CheckAssetsNeedCopyToPersistencePath();
    Task<object?> LoadAssetAwait(string assetPath);
}
