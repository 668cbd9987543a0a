/*
 * Keeps the shared state of asset loading and drives it from OnUpdate. LoadAsset checks the
 * catalogue rows, requests the bundle with its dependencies and hands the request to an asset
 * agent; resource agents open the bundles, and the agents meet only through the tables of loaded
 * and failed items here. Success is reported from a later Excute, while a request refused by the
 * checks gets its failure callback before LoadAsset returns. The catalogues must be loaded first,
 * or each path is refused as unlisted. The tables have no locks: background tasks only open files,
 * and their results are stored during OnUpdate.
 */
using Native.Event;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native.Resource;

public sealed partial class ResourceManager : ManagerBase<ResourceManager>, IResourceManager
{
    public const string AssetInfoFile = "AssetInfo.txt";
    public const string ResourceInfoFile = "ResourceInfo.txt";
    public const string ContentRoot = "Assets/AssetBundleRes/Main";

    /// <summary>
    /// Paths are compared ordinally, here and in the other path tables, so two spellings that
    /// differ only in case are two entries.
    /// </summary>
    Dictionary<string, AssetInfo> _assetInfos = new(StringComparer.Ordinal);
    Dictionary<string, ResourceInfo> _resourceInfos = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths requested and not failed since. An opened bundle stays in the set; only
    /// MarkResourceFailed takes a path out.
    /// </summary>
    HashSet<string> _requestedResources = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the paths of the rows in _loadedResources, for checks that have only a path.
    /// AddNewResourceInfo writes both and they must stay in step; _loadedAssetPaths and
    /// _loadedAssets are paired in the same way by AddNewAssetInfo.
    /// </summary>
    HashSet<string> _loadedResourcePaths = new(StringComparer.Ordinal);
    Dictionary<ResourceInfo, IAssetFileSource> _loadedResources = new();
    HashSet<string> _loadedAssetPaths = new(StringComparer.Ordinal);
    Dictionary<AssetInfo, object> _loadedAssets = new();
    Dictionary<string, string> _failedResources = new(StringComparer.Ordinal);
    /// <summary>
    /// Last failure reason for each asset path. A new request doesn't clear it; only a successful
    /// load does, in AddNewAssetInfo.
    /// </summary>
    Dictionary<string, string> _failedAssets = new(StringComparer.Ordinal);
    // Bundles whose whole dependency chain has catalogue rows; rows never go away, so each is checked once.
    HashSet<ResourceInfo> _completeResources = new();
    Dictionary<string, byte[]> _binaries = new(StringComparer.Ordinal);
    List<LoadAssetsAgent> _assetAgents = new();
    List<LoadResourceAgent> _resourceAgents = new();
    List<PendingBinary> _pendingBinaries = new();

    public IReadOnlyDictionary<AssetInfo, object> AllLoadAssets => _loadedAssets;
    public IReadOnlyDictionary<ResourceInfo, IAssetFileSource> AllLoadResouces => _loadedResources;
    public IReadOnlyList<LoadAssetsAgent> AllAssetAgent => _assetAgents;
    public IReadOnlyList<LoadResourceAgent> AllResouceAgent => _resourceAgents;
    public IReadOnlyCollection<AssetInfo> AllAssetInfos => _assetInfos.Values;
    public IReadOnlyCollection<ResourceInfo> AllResourceInfos => _resourceInfos.Values;

    /// <summary>
    /// Starts out as the packaged folder, in which case CheckAssetsNeedCopyToPersistencePath finds
    /// nothing to do.
    /// </summary>
    public string PersistenPath { get; set; } = Application.AssetsFolder;
    public ResourceHelper? ResourceHelper { get; set; }
    public bool IsUseEditLoadType { get; set; }
    public string? CatalogueError { get; private set; }
    /// <summary>The folder holding "Assets" that the edit load type reads from: the repository, unless a test points elsewhere.</summary>
    internal string? EditRoot { get; set; } = Application.RepositoryRoot;

    /// <summary>
    /// Puts new collections in place of the old ones, so a view taken earlier, such as
    /// AllLoadAssets, goes on showing the old contents. Requests in hand are dropped with their
    /// agents and get no callback. The load settings (PersistenPath, ResourceHelper,
    /// IsUseEditLoadType, EditRoot) are kept.
    /// </summary>
    public override void Init()
    {
        base.Init();
        _assetInfos = new(StringComparer.Ordinal);
        _resourceInfos = new(StringComparer.Ordinal);
        _requestedResources = new(StringComparer.Ordinal);
        _loadedResourcePaths = new(StringComparer.Ordinal);
        _loadedResources = new();
        _loadedAssetPaths = new(StringComparer.Ordinal);
        _loadedAssets = new();
        _failedResources = new(StringComparer.Ordinal);
        _failedAssets = new(StringComparer.Ordinal);
        _completeResources = new();
        _binaries = new(StringComparer.Ordinal);
        _assetAgents = new();
        _resourceAgents = new();
        _pendingBinaries = new();
        CatalogueError = null;
    }

    public override void OnUpdate(float elapseSecond)
    {
        base.OnUpdate(elapseSecond);
        // Index loops: agents taken by callbacks during the pass are visited in the same pass.
        for (int i = 0; i < _assetAgents.Count; i++) _assetAgents[i].Excute(elapseSecond);
        // Resource agents run after asset agents, so a bundle that becomes open in this pass is
        // first seen by its waiting assets in the next update.
        for (int i = 0; i < _resourceAgents.Count; i++) _resourceAgents[i].Excute(elapseSecond);
        PollBinaries();
    }

    public bool CheckHasAsset(string assetPath) => assetPath != null && _assetInfos.ContainsKey(assetPath);
    public bool CheckHasResource(string resourcePath) => resourcePath != null && _resourceInfos.ContainsKey(resourcePath);
    public bool CheckHasLoadAsset(string assetPath) => assetPath != null && _loadedAssetPaths.Contains(assetPath);
    public bool CheckHasLoadResouce(string resourcePath) => resourcePath != null && _loadedResourcePaths.Contains(resourcePath);
    public AssetInfo? GetAssetInfo(string assetPath) => assetPath == null ? null : _assetInfos.GetValueOrDefault(assetPath);
    public ResourceInfo? GetResouceInfo(string resourcePath) => resourcePath == null ? null : _resourceInfos.GetValueOrDefault(resourcePath);

    public string? GetLoadFailure(string assetPath) => assetPath == null ? null : _failedAssets.GetValueOrDefault(assetPath);

    internal void MarkAssetFailed(string assetPath, string reason) => _failedAssets[assetPath] = reason;

    public void AddNewAssetInfo(AssetInfo assetInfo, object asset)
    {
        _failedAssets.Remove(assetInfo.AssetPath);
        _loadedAssets[assetInfo] = asset;
        _loadedAssetPaths.Add(assetInfo.AssetPath);
    }

    public void AddNewResourceInfo(ResourceInfo resourceInfo, IAssetFileSource bundle)
    {
        _loadedResources[resourceInfo] = bundle;
        _loadedResourcePaths.Add(resourceInfo.ResoucePath);
        _failedResources.Remove(resourceInfo.ResoucePath);
    }

    public void LoadAsset(string assetPath, LoadAssetCallback loadAssetCallback, object? userData)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            Log.Error("[ResourceManager.LoadAsset] AssetPath is null or empty");
            FailNow(assetPath ?? "", "no asset path", loadAssetCallback, userData);
            return;
        }
        var assetInfo = GetAssetInfo(assetPath);
        if (assetInfo == null)
        {
            Log.Error("[ResourceManager.LoadAsset] AssetPath \"" + assetPath + "\" is not exist");
            FailNow(assetPath, assetPath + " is not listed in " + Path.Combine(PersistenPath, "AssetInfo.txt"), loadAssetCallback, userData);
            return;
        }
        var resourceInfo = GetResouceInfo(assetInfo.ResoucePath);
        // Names the bundle that stops the load: the asset's own if it has no row, else the first
        // unlisted one found among its dependencies.
        string? missing = resourceInfo == null ? assetInfo.ResoucePath : FindMissingDependency(resourceInfo);
        if (resourceInfo == null || missing != null)
        {
            Log.Error("[ResourceManager.LoadAsset] ResourcePath \"" + missing + "\" is not exist");
            FailNow(assetPath, "its bundle " + missing + " is not listed in " + Path.Combine(PersistenPath, "ResourceInfo.txt"), loadAssetCallback, userData);
            return;
        }
        if (!CheckHasLoadResouce(resourceInfo.ResoucePath)) RequestResource(resourceInfo);
        // An asset already in the cache takes this way too, so its success callback comes from an
        // Excute and not from inside this call.
        TakeAssetAgent().Init(assetInfo, loadAssetCallback, userData);
    }

    /// <summary>
    /// Opens bundles ahead of need, without loading an asset or calling anyone back. Paths that are
    /// unlisted, have an incomplete dependency chain or belong to an open bundle are passed over in
    /// silence.
    /// </summary>
    public void OpenBundlesOf(IEnumerable<string> assetPaths)
    {
        foreach (var path in assetPaths)
            if (GetAssetInfo(path) is { } asset && GetResouceInfo(asset.ResoucePath) is { } bundle
                && FindMissingDependency(bundle) == null && !CheckHasLoadResouce(bundle.ResoucePath))
                RequestResource(bundle);
    }

    void FailNow(string assetPath, string reason, LoadAssetCallback? callback, object? userData)
    {
        // An empty path is no key worth keeping, so that failure reaches only the log and the
        // callback.
        if (assetPath.Length > 0) MarkAssetFailed(assetPath, reason);
        if (callback?.LoadAssetFail is { } fail)
            Guard.Run(() => fail(assetPath, 0f, userData), "[ResourceManager] failure callback");
    }

    // A bundle whose dependency chain names a bundle without a catalogue row can never load: refuse it up front.
    string? FindMissingDependency(ResourceInfo root)
    {
        // Only a complete chain is remembered. A missing row is looked for again on the next call,
        // since a catalogue may have added it by then.
        if (_completeResources.Contains(root)) return null;
        var seen = new HashSet<string>(StringComparer.Ordinal) { root.ResoucePath };
        var stack = new Stack<ResourceInfo>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            // Walks direct and indirect dependencies; the seen set visits a shared bundle once and
            // ends cycles. If a needs b, and b needs c, which has no row, the result for a is c.
            foreach (var dep in stack.Pop().DependResourcePath)
            {
                if (!seen.Add(dep)) continue;
                var row = GetResouceInfo(dep);
                if (row == null) return dep;
                stack.Push(row);
            }
        }
        _completeResources.Add(root);
        return null;
    }

    void RequestResource(ResourceInfo resourceInfo)
    {
        // The path goes into the set before the dependencies are followed, which ends the
        // recursion when bundles name each other or share a dependency.
        if (!_requestedResources.Add(resourceInfo.ResoucePath)) return;
        // An old reason left here would make the new waiting asset fail on its first Excute.
        _failedResources.Remove(resourceInfo.ResoucePath);
        foreach (var dep in resourceInfo.DependResourcePath)
            if (!CheckHasLoadResouce(dep) && GetResouceInfo(dep) is { } row) RequestResource(row);
        foreach (var agent in _resourceAgents)
            if (agent.AgentState != AgentState.Free && ReferenceEquals(agent.Info, resourceInfo)) return;
        TakeResourceAgent().Init(resourceInfo);
    }

    LoadAssetsAgent TakeAssetAgent() => TakeFree<LoadAssetsAgent, AssetInfo>(_assetAgents, () => new LoadAssetsAgent(this));

    LoadResourceAgent TakeResourceAgent() => TakeFree<LoadResourceAgent, ResourceInfo>(_resourceAgents, () => new LoadResourceAgent(this));

    // The first free agent in set order, else a new one at the end: agents are never dropped.
    static TAgent TakeFree<TAgent, TInfo>(List<TAgent> agents, Func<TAgent> create) where TAgent : IAgent<TInfo>
    {
        // A reused agent that sits before the one now running gets its first Excute in the next
        // update; a new one, added at the end, is still reached in the current pass.
        foreach (var a in agents)
            if (a.AgentState == AgentState.Free) return a;
        var agent = create();
        agents.Add(agent);
        return agent;
    }

    internal bool TryGetLoadedAsset(AssetInfo info, out object asset) => _loadedAssets.TryGetValue(info, out asset!);

    internal bool TryGetLoadedResource(string resourcePath, out IAssetFileSource bundle)
    {
        // Set first because the lookup that would assign it is skipped when the path has no row.
        bundle = null!;
        return GetResouceInfo(resourcePath) is { } row && _loadedResources.TryGetValue(row, out bundle!);
    }

    internal string? ResourceFailure(string resourcePath) => _failedResources.GetValueOrDefault(resourcePath);

    internal void MarkResourceFailed(ResourceInfo info, string reason)
    {
        // Leaving the path in the set would make RequestResource turn back at its first check for
        // each later request.
        _requestedResources.Remove(info.ResoucePath);
        _failedResources[info.ResoucePath] = reason;
        Log.Error("[ResourceManager] can't load assetbundle " + info.ResoucePath + ": " + reason);
    }

    internal bool IsLoadingElsewhere(AssetInfo info, LoadAssetsAgent self)
    {
        // Only an agent with its own load counts; otherwise two waiters could take each other for
        // the owner and wait for good. Rows are compared by reference, which works because agents
        // get them from the one table, _assetInfos.
        foreach (var a in _assetAgents)
            if (!ReferenceEquals(a, self) && a.AgentState == AgentState.Loading && a.HasOwnLoad && ReferenceEquals(a.Info, info)) return true;
        return false;
    }

    /// <summary>The load that others waited for failed: they fail with it rather than wait for a cache entry that never comes.</summary>
    internal void FailWaitersOf(AssetInfo info, LoadAssetsAgent owner, string reason)
    {
        foreach (var a in _assetAgents)
            if (!ReferenceEquals(a, owner) && a.AgentState == AgentState.Loading && !a.HasOwnLoad && ReferenceEquals(a.Info, info))
                a.ReportFail(reason);
    }

    internal Task<IAssetFileSource> OpenResource(ResourceInfo info)
    {
        if (IsUseEditLoadType)
        {
            // The edit load type opens no bundle file: each bundle gets a source over the whole
            // repository folder. A missing folder comes back as a failed task and not as a throw,
            // so LoadResourceAgent records it like any other failed open.
            var repo = EditRoot;
            return repo == null
                ? Task.FromException<IAssetFileSource>(new DirectoryNotFoundException("edit load type needs the repository's Assets"))
                : Task.FromResult<IAssetFileSource>(new FolderAssetSource(repo));
        }
        string file = Path.Combine(PersistenPath, info.ResoucePath);
        return Task.Run<IAssetFileSource>(() => AssetBundle.Open(file));
    }

    /// <summary>
    /// Gives null for a failed load, and GetLoadFailure then has the reason unless the path was
    /// empty. A refused request returns a finished task. Otherwise OnUpdate has to run to complete
    /// it, so blocking on the task in the updating thread would never end.
    /// </summary>
    public Task<object?> LoadAssetAwait(string assetPath)
    {
        var done = new TaskCompletionSource<object?>();
        LoadAsset(assetPath, new LoadAssetCallback((_, asset, _, _) => done.TrySetResult(asset), (_, _, _) => done.TrySetResult(null)), null);
        return done.Task;
    }
}
