using System.Globalization;
using Native.Resource;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// The instances of one item class for one form instance: loads the item's template by class name, hands out
/// returned instances before making new ones, updates spawned items with their form, and dies with the form.
/// </summary>
public sealed class UIItemPool : IReference
{
    public const string UIItemPath = "Assets/AssetBundleRes/Main/Prefabs/UIItems/{0}.prefab";

    static readonly Dictionary<(UIFormLogic, Type), UIItemPool> _uiFormPool = new();
    static readonly Dictionary<UIFormLogic, List<UIItemPool>> _uiFormUpdate = new();

    Queue<UIItemLogic>? _freeUIItemLogic;
    List<UIItemLogic>? _useUIItemLogic;
    // Spawn requests waiting for the template, in the order they were made.
    Queue<(UIFormLogic Form, LoadAssetCallback? Callback, object? UserData)>? _waiting;
    LoadAssetCallback? _internalCallback;
    string _uiitemLogicPath = "";
    // Loads on their way carry the generation they were made for, so a late arrival never reaches a recycled record.
    int _generation;

    public string ItemPath => _uiitemLogicPath;
    public int FreeCount => _freeUIItemLogic!.Count;
    public IReadOnlyList<UIItemLogic> Spawned => _useUIItemLogic!;

    internal static void ResetState()
    {
        _uiFormPool.Clear();
        _uiFormUpdate.Clear();
    }

    public static UIItemPool Create(string name)
    {
        var pool = ReferencePool.Acquire<UIItemPool>();
        pool._freeUIItemLogic ??= new Queue<UIItemLogic>();
        pool._useUIItemLogic ??= new List<UIItemLogic>();
        pool._waiting ??= new Queue<(UIFormLogic, LoadAssetCallback?, object?)>();
        pool._internalCallback = new LoadAssetCallback(pool.OnLoadSuccess, pool.OnLoadFail);
        pool._uiitemLogicPath = string.Format(CultureInfo.InvariantCulture, UIItemPath, name);
        return pool;
    }

    public static UIItemPool AcquirePool<T>(UIFormLogic uiForm) where T : UIItemLogic
    {
        if (!_uiFormPool.TryGetValue((uiForm, typeof(T)), out var pool))
            _uiFormPool[(uiForm, typeof(T))] = pool = Create(typeof(T).Name);
        if (!_uiFormUpdate.TryGetValue(uiForm, out var list))
            _uiFormUpdate[uiForm] = list = ListPool<UIItemPool>.Get();
        if (!list.Contains(pool)) list.Add(pool);
        return pool;
    }

    public static void RefreshUIItem<T>(UIFormLogic uiForm, object? userData) where T : UIItemLogic
    {
        if (_uiFormPool.TryGetValue((uiForm, typeof(T)), out var pool)) pool.OnAllRefreshUIItem(userData);
    }

    public static void ReleasePool<T>(UIFormLogic uiForm) where T : UIItemLogic
    {
        if (_uiFormPool.TryGetValue((uiForm, typeof(T)), out var pool)) pool.UnspawnAll(false);
    }

    public static void ReleaseSignle(UIFormLogic uiForm, UIItemLogic logic)
    {
        if (_uiFormPool.TryGetValue((uiForm, logic.GetType()), out var pool)) pool.Unspawn(logic);
    }

    public static void ReleaseAllPool(UIFormLogic uiForm)
    {
        if (_uiFormUpdate.TryGetValue(uiForm, out var list))
            foreach (var pool in list) pool.UnspawnAll(false);
    }

    public static void DestroyAllPool(UIFormLogic uiForm)
    {
        if (!_uiFormUpdate.TryGetValue(uiForm, out var list)) return;
        foreach (var pool in list) pool.UnspawnAll(true);
        // The form's pools are exactly the ones keyed by the form: one pass over the map drops them all.
        foreach (var key in _uiFormPool.Keys.Where(k => ReferenceEquals(k.Item1, uiForm)).ToList()) _uiFormPool.Remove(key);
        _uiFormUpdate.Remove(uiForm);
        ListPool<UIItemPool>.Release(list);
    }

    public static void OnUpdate(UIFormLogic uiForm, float elapseSeconds) => EachSpawned(uiForm, elapseSeconds, static (item, t) => item.OnUpdate(t));

    public static void OnFixedUpdate(UIFormLogic uiForm, float elapseSeconds) => EachSpawned(uiForm, elapseSeconds, static (item, t) => item.OnFixedUpdate(t));

    public static void OnLateUpdate(UIFormLogic uiForm, float elapseSeconds) => EachSpawned(uiForm, elapseSeconds, static (item, t) => item.OnLateUpdate(t));

    // Static lambdas are cached once, so the per-frame calls allocate nothing.
    static void EachSpawned(UIFormLogic uiForm, float elapseSeconds, Action<UIItemLogic, float> step)
    {
        if (!_uiFormUpdate.TryGetValue(uiForm, out var list)) return;
        foreach (var pool in list)
            foreach (var item in pool._useUIItemLogic!) step(item, elapseSeconds);
    }

    public void Spawn(UIFormLogic uiForm, LoadAssetCallback? callback, object? userData)
    {
        _waiting!.Enqueue((uiForm, callback, userData));
        if (_freeUIItemLogic!.Count == 0)
        {
            LaunchComponent.Resource.LoadAsset(_uiitemLogicPath, _internalCallback!, _generation);
            return;
        }
        var (form, cb, data) = _waiting.Dequeue();
        var item = _freeUIItemLogic.Dequeue();
        _useUIItemLogic!.Add(item);
        item.GameObject.SetActive(true);
        cb?.LoadAssetSuccess(_uiitemLogicPath, item, 0, data);
        item.OnSpawn(form, data);
    }

    void OnLoadSuccess(string assetPath, object asset, float time, object? userData)
    {
        if (userData is not int generation || generation != _generation || _waiting!.Count == 0) return;
        var (form, cb, data) = _waiting.Dequeue();
        if (form.UIForm == null || form.UIForm.UIState == UIState.Close) return;
        if (asset is not GameObject template) return;
        var go = EngineObject.Instantiate(template);
        go.Name = template.Name;
        var item = go.GetComponent<UIItemLogic>();
        if (item == null)
        {
            Log.Error("[UIItemPool] 未在" + assetPath + "资源上找到UIItemnLogic脚本");
            // Left in the scene it would be drawn unplaced and never used.
            EngineObject.DestroyImmediate(go);
            return;
        }
        _useUIItemLogic!.Add(item);
        item.OnInitBind();
        cb?.LoadAssetSuccess(_uiitemLogicPath, item, time, data);
        item.OnSpawn(form, data);
    }

    void OnLoadFail(string assetPath, float time, object? userData) => Log.Error("[UIItemPool] Can't load asset " + assetPath);

    public void Unspawn<T>(T logic) where T : UIItemLogic
    {
        // Only a spawned instance goes back; a second return would hand one instance out twice.
        if (!_useUIItemLogic!.Remove(logic)) return;
        Return(logic);
    }

    public void UnspawnAll(bool destroy)
    {
        foreach (var item in _useUIItemLogic!) Return(item);
        _useUIItemLogic.Clear();
        if (destroy) DestroyPool();
    }

    /// <summary>Takes a spawned item off the screen and back into the free queue.</summary>
    void Return(UIItemLogic item)
    {
        item.OnUnsapwn();
        item.GameObject.SetActive(false);
        item.Transform.SetParent(LaunchComponent.UI.UIRoot, false);
        _freeUIItemLogic!.Enqueue(item);
    }

    void DestroyPool()
    {
        foreach (var item in _freeUIItemLogic!)
            if (EngineObject.IsAlive(item)) EngineObject.Destroy(item.GameObject);
        ReferencePool.Release(this, true);
    }

    public void OnAllRefreshUIItem(object? userData)
    {
        foreach (var item in _useUIItemLogic!) item.OnRefresh(userData);
    }

    public void Clear()
    {
        _freeUIItemLogic?.Clear();
        _useUIItemLogic?.Clear();
        _waiting?.Clear();
        _internalCallback = null;
        _uiitemLogicPath = "";
        _generation++;
    }
}
