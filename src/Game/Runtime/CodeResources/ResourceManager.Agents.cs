/*
 * Two kinds of polled state machine move loads forward, one step for each Excute made by the
 * manager's OnUpdate. Init takes an agent from Free to WaitToLoad; it then goes through Loading to
 * LoadDone, and one more Excute clears it for reuse, while a cached answer or a failure can skip
 * Loading. The two kinds never call each other: a LoadResourceAgent leaves its open bundle or
 * failure reason in the manager, and a LoadAssetsAgent finds it there on a later Excute. Init
 * overwrites the request in hand, so give it only to a Free agent.
 */
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace Native.Resource;

public sealed partial class ResourceManager
{
    public enum AgentState
    {
        Free = 1,
        WaitToLoad = 2,
        Loading = 4,
        LoadDone = 8,
    }

    /// <summary>
    /// Each agent class gives a body to one Init and leaves the other empty: LoadAssetsAgent starts
    /// from the form with a callback, LoadResourceAgent from the one that takes only the row.
    /// </summary>
    public interface IAgent<T>
    {
        AgentState AgentState { get; }
        T? Info { get; }
        void Init(T info, LoadAssetCallback loadAssetCallback, object? userData);
        void Init(T info);
        void Excute(float elpaseSecond);
    }

    /// <summary>Loads one requested asset once its bundle is there, or answers from the cache.</summary>
    public sealed class LoadAssetsAgent : IAgent<AssetInfo>
    {
        readonly ResourceManager _manager;
        LoadAssetCallback? _callback;
        object? _userData;
        /// <summary>
        /// Grows only in updates that settle nothing. With updates of 0.02 s, two spent waiting for
        /// the bundle, a third that starts the load and a fourth that finds it done, the callback
        /// is told 0.04.
        /// </summary>
        float _time;
        /// <summary>
        /// Stays null while this agent waits for another agent's load of the same asset, so in
        /// state Loading it tells the owner of a load from its waiters.
        /// </summary>
        AssetLoad? _load;

        internal LoadAssetsAgent(ResourceManager manager) => _manager = manager;

        public AgentState AgentState { get; private set; } = AgentState.Free;
        public AssetInfo? Info { get; private set; }
        public float Time => _time;
        internal bool HasOwnLoad => _load != null;

        public void Init(AssetInfo info, LoadAssetCallback loadAssetCallback, object? userData)
        {
            Info = info;
            _callback = loadAssetCallback;
            _userData = userData;
            _time = 0f;
            _load = null;
            AgentState = AgentState.WaitToLoad;
        }

        public void Init(AssetInfo info) { }

        public void Excute(float elpaseSecond)
        {
            switch (AgentState)
            {
                case AgentState.WaitToLoad: Wait(elpaseSecond); break;
                case AgentState.Loading: Load(elpaseSecond); break;
                // Holding LoadDone until the next Excute keeps the agent out of TakeFree while its
                // callback runs. A LoadAsset made inside the callback thus gets another agent and
                // can't overwrite the Info still in use here.
                case AgentState.LoadDone:
                    AgentState = AgentState.Free;
                    Info = null;
                    _callback = null;
                    _userData = null;
                    _load = null;
                    break;
            }
        }

        void Wait(float elapsed)
        {
            var info = Info!;
            // The order keeps an asset from being loaded twice. If two agents want the same asset
            // in one pass, the first starts the load and the second, finding it through
            // IsLoadingElsewhere, goes to Loading with no load of its own. When the first stores
            // the asset, the second gets it from the cache.
            if (_manager.TryGetLoadedAsset(info, out var cached)) ReportSuccess(cached);
            else if (_manager.IsLoadingElsewhere(info, this)) AgentState = AgentState.Loading;
            else if (_manager.TryGetLoadedResource(info.ResoucePath, out var bundle))
            {
                _load = AssetLoad.Start(info.AssetPath, bundle);
                AgentState = AgentState.Loading;
            }
            else if (_manager.ResourceFailure(info.ResoucePath) is { } reason) ReportFail("its bundle " + info.ResoucePath + " failed: " + reason);
            else _time += elapsed;
        }

        void Load(float elapsed)
        {
            var info = Info!;
            if (_manager.TryGetLoadedAsset(info, out var cached)) ReportSuccess(cached);
            else if (_load != null && _load.Poll())
            {
                if (_load.Asset != null)
                {
                    _manager.AddNewAssetInfo(info, _load.Asset);
                    Log.Info("load asset " + info.AssetPath + " done!");
                    ReportSuccess(_load.Asset);
                }
                else
                {
                    string reason = _load.Error ?? "no asset";
                    // Waiters have no load to poll, so they must be told. Otherwise they would
                    // find no owner on their next Excute, go back to WaitToLoad and start the same
                    // load again.
                    _manager.FailWaitersOf(info, this, reason);
                    ReportFail(reason);
                }
            }
            else if (_load == null && !_manager.IsLoadingElsewhere(info, this)) AgentState = AgentState.WaitToLoad;
            else _time += elapsed;
        }

        void ReportSuccess(object asset)
        {
            AgentState = AgentState.LoadDone;
            if (_callback == null) return;
            // Inline rather than through a closure: answers from the cache are the common case and stay allocation-free.
            try { _callback.LoadAssetSuccess(Info!.AssetPath, asset, _time, _userData); }
            catch (Exception e) { Log.Exception(e, "[ResourceManager] success callback of " + Info!.AssetPath); }
        }

        internal void ReportFail(string reason)
        {
            AgentState = AgentState.LoadDone;
            var (callback, path, time, userData) = (_callback, Info!.AssetPath, _time, _userData);
            Log.Error("[ResourceManager] can't load asset \"" + path + "\": " + reason);
            // Recorded before the callback runs, so a callback that asks GetLoadFailure already
            // gets this reason.
            _manager.MarkAssetFailed(path, reason);
            if (callback?.LoadAssetFail is { } fail) Guard.Run(() => fail(path, time, userData), "[ResourceManager] failure callback of " + path);
        }
    }

    /// <summary>Opens one bundle once every bundle it depends on is open.</summary>
    public sealed class LoadResourceAgent : IAgent<ResourceInfo>
    {
        readonly ResourceManager _manager;
        Task<IAssetFileSource>? _open;

        internal LoadResourceAgent(ResourceManager manager) => _manager = manager;

        public AgentState AgentState { get; private set; } = AgentState.Free;
        public ResourceInfo? Info { get; private set; }

        public void Init(ResourceInfo info, LoadAssetCallback loadAssetCallback, object? userData) { }

        public void Init(ResourceInfo info)
        {
            Info = info;
            _open = null;
            AgentState = AgentState.WaitToLoad;
        }

        public void Excute(float elpaseSecond)
        {
            switch (AgentState)
            {
                case AgentState.WaitToLoad:
                {
                    // The walk starts afresh on each Excute until all dependencies are open.
                    // Failure is tested first, because a failed bundle is not in the loaded set
                    // and would otherwise be waited for without end. With A open, B still opening
                    // and C failed, the walk stops at B, and C's failure is seen only once B is
                    // open.
                    foreach (var dep in Info!.DependResourcePath)
                    {
                        if (_manager.ResourceFailure(dep) is { } reason)
                        {
                            Fail("it needs " + dep + ", which failed: " + reason);
                            return;
                        }
                        if (!_manager.CheckHasLoadResouce(dep)) return;
                    }
                    _open = _manager.OpenResource(Info);
                    AgentState = AgentState.Loading;
                    break;
                }
                case AgentState.Loading:
                    if (!_open!.IsCompleted) return;
                    if (_open.IsCompletedSuccessfully)
                    {
                        _manager.AddNewResourceInfo(Info!, _open.Result);
                        AgentState = AgentState.LoadDone;
                        Log.Info("load assetbundle " + Info!.ResoucePath + " done!");
                    }
                    else Fail(_open.Exception?.GetBaseException().Message ?? "cancelled");
                    break;
                case AgentState.LoadDone:
                    AgentState = AgentState.Free;
                    Info = null;
                    _open = null;
                    break;
            }
        }

        void Fail(string reason)
        {
            // The stored reason is what dependent bundles and waiting assets read, and each puts
            // its own words in front. If b fails with "x" and a needs b, a fails with "it needs b,
            // which failed: x".
            _manager.MarkResourceFailed(Info!, reason);
            AgentState = AgentState.LoadDone;
        }
    }
}
