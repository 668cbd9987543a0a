using cfg;
using Native.Event;
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using static GameRedDotManagerData.RuntimeData;

namespace Native;

/// <summary>
/// Badges that mark news on buttons and list entries. A badge key is a kind and a second id (one treasure, one
/// hero; -1 for the kind itself); a kind's total adds its own keys and the totals of the kinds the badge table
/// lists under it, so the menu's treasure button lights when any treasure tab has news. Values are saved.
/// </summary>
public sealed class GameRedDotManager : GameManagerBase<GameRedDotManager, GameRedDotManagerData>
{
    public const string RedPointUIItemPath = "Assets/AssetBundleRes/Main/Prefabs/UIItems/RedPointUIItem.prefab";
    public const string RepeatedBadgeWarning = "重复添加红点到:{0}上";

    EventHandler<EventArgsBase>? _onFresh;
    LoadAssetCallback? _templateLoaded;
    bool _templateRequested;

    GameRedDotManagerData.RuntimeData Runtime => Data.Runtime!;

    public override void InitManager()
    {
        base.InitManager();
        Data.Static ??= GameRedDotManagerData.StaticData.Create();
        Data.ResetRuntimeData();
        _onFresh ??= OnRedDotFresh;
        LaunchComponent.Event.Subscribe(RedDotFresh.EventId, _onFresh);
        SaveData();
    }

    List<RedDotHandler>? Handlers(RedDot mainId) =>
        Data.Runtime != null && Runtime._allRedDot.TryGetValue(mainId, out var list) && list.Count > 0 ? list : null;

    static RedDotHandler? Find(List<RedDotHandler> list, int secondId)
    {
        foreach (var h in list)
            if (h.SecondId == secondId) return h;
        return null;
    }

    // A key the tree does not know yet joins its kind with the kind's style.
    RedDotHandler FindOrAdd(List<RedDotHandler> list, RedDot mainId, int secondId, out bool added)
    {
        var handler = Find(list, secondId);
        added = handler == null;
        if (handler != null) return handler;
        handler = Runtime.NewHandler(mainId, secondId, list[0].Type);
        list.Add(handler);
        return handler;
    }

    public void SetRedDotValue(RedDot mainId, int value, int secondId)
    {
        var list = Handlers(mainId);
        if (list == null) return;
        var handler = FindOrAdd(list, mainId, secondId, out bool added);
        bool changed = handler.RedDotValue != value;
        if (changed)
        {
            handler.RedDotValue = value;
            CacheRedDotValue(mainId, secondId, value);
        }
        if (added || changed) LaunchComponent.Event.Fire(RedDotFresh.EventId, RedDotFresh.Create());
    }

    public void ChangeRedDotValue(RedDot mainId, int value, int secondId)
    {
        var list = Handlers(mainId);
        if (list == null) return;
        var handler = FindOrAdd(list, mainId, secondId, out _);
        handler.RedDotValue += value;
        CacheRedDotValue(mainId, secondId, handler.RedDotValue);
        LaunchComponent.Event.Fire(RedDotFresh.EventId, RedDotFresh.Create());
    }

    /// <summary>A key's value; with second id -1 the kind's total: its own keys and the totals of the kinds under it.</summary>
    public int GetRedDotValue(RedDot mainId, int secondId)
    {
        var list = Handlers(mainId);
        if (list == null) return 0;
        if (secondId != -1) return Find(list, secondId)?.RedDotValue ?? 0;
        int total = 0;
        foreach (var h in list) total += h.RedDotValue;
        foreach (var child in list[0].Child) total += GetRedDotValue(child.MainId, -1);
        return total;
    }

    public void ShowRedDot(RedDot mainid, RectTransform rect, int secondId)
    {
        if (Handlers(mainid) == null) return;
        if (Runtime._redDotPrefab == null)
        {
            Runtime._showAction[rect] = (mainid, secondId);
            if (_templateRequested) return;
            _templateRequested = true;
            _templateLoaded ??= new LoadAssetCallback(OnTemplateLoaded);
            LaunchComponent.Resource.LoadAsset(RedPointUIItemPath, _templateLoaded, null);
            return;
        }
        Show(mainid, rect, secondId);
    }

    void OnTemplateLoaded(string assetPath, object asset, float duration, object? userData)
    {
        _templateRequested = false;
        if (Data.Runtime == null || asset is not GameObject template) return;
        Runtime._redDotPrefab = template;
        var pending = Runtime._showAction.ToList();
        Runtime._showAction.Clear();
        foreach (var (rect, (main, second)) in pending)
            if (!rect.IsDestroyed) Show(main, rect, second);
    }

    void Show(RedDot mainId, RectTransform rect, int secondId)
    {
        if (Runtime._redDotBind.ContainsKey(rect))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, RepeatedBadgeWarning, rect.GameObject.Name));
            return;
        }
        var list = Handlers(mainId);
        if (list == null) return;
        var handler = FindOrAdd(list, mainId, secondId, out _);
        var item = Runtime._redDotPool!.Spawn(null);
        var t = (RectTransform)item.Transform;
        t.SetParent(rect, false);
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.AnchoredPosition = System.Numerics.Vector2.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        t.SetAsLastSibling();
        item.OnRefresh(handler);
        LiftAboveHost(item, rect);
        Runtime._redDotBind[rect] = (handler, item);
    }

    /// <summary>
    /// A host under a canvas that sorts itself (a highlighted cell, a list drawn above its form) gets a badge
    /// sorted just above that canvas. The nearest such canvas counts, and the walk stops at the form: the
    /// canvases of the UI groups order whole groups, and a badge lifted to one of them would be drawn over the
    /// later screens of its group.
    /// </summary>
    static void LiftAboveHost(RedPointUIItem item, RectTransform rect)
    {
        Canvas? over = null;
        for (Transform? t = rect; t != null && over == null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is Canvas { OverrideSorting: true } cv) { over = cv; break; }
            if (t.GameObject.GetComponent<UIFormLogic>() != null) break;
        }
        var own = item.GetComponent<Canvas>();
        if (over == null)
        {
            if (own != null) own.OverrideSorting = false;
            return;
        }
        own ??= item.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = over.SortingOrder + 1;
    }

    public void RemoveRedDot(RectTransform rect)
    {
        if (Data.Runtime == null) return;
        Runtime._showAction.Remove(rect);
        if (!Runtime._redDotBind.Remove(rect, out var bound)) return;
        Runtime._redDotPool!.UnSpawn(bound.Item);
    }

    /// <summary>The badge on a rectangle, or null when it has none (yet).</summary>
    public RedPointUIItem? GetBadge(RectTransform rect) =>
        Data.Runtime != null && Runtime._redDotBind.TryGetValue(rect, out var bound) ? bound.Item : null;

    public void CacheRedDotValue(RedDot mainId, int secondId, int value) => Data.Static!.Cache(mainId, secondId, value);

    public bool TryGetCacheRedDotValue(RedDot mainId, int secondId, out int value) => Data.Static!.TryGet(mainId, secondId, out value);

    public bool TryGetAllCacheRedDotValue(RedDot mainId, out Dictionary<int, int> values) =>
        Data.Static!.RedDotValueCache.TryGetValue(mainId, out values!);

    public void OnRedDotFresh(object? sender, EventArgsBase e)
    {
        if (Data.Runtime != null)
        {
            // A screen destroyed without taking its badges away took them with it; their bindings go too.
            List<RectTransform>? gone = null;
            foreach (var (rect, (handler, item)) in Runtime._redDotBind)
            {
                if (rect.IsDestroyed || item.IsDestroyed) (gone ??= new()).Add(rect);
                else item.OnRefresh(handler);
            }
            if (gone != null)
                foreach (var rect in gone) Runtime._redDotBind.Remove(rect);
        }
        SaveData();
    }
}
