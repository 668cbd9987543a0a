/*
 * Holds the entries of a virtualised scroll list and builds its item instances from one template.
 * OnInit binds the scroll view and must come first; AddItem then queues entries and requests the
 * template, until OnPrefabLoaded creates the pool and replays the queue. From then on adding an
 * entry only stores its data and raises _dirty, and the layout pass in Update spawns and returns
 * instances through the pool callbacks here. Destroy gives the collections back, after which new
 * entries are ignored until the next OnInit.
 */
using System.Globalization;
using System.Numerics;
using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// Turns a scroll view into a virtualised list: one record per entry, item instances only for the entries in view,
/// taken from a pool built from one item template. Lays out as a row, a column or a grid ("bag") that fills the width.
/// </summary>
public sealed partial class ListBox : Behaviour
{
    public enum ListBoxDirection { Horizontal = 0, Vertical = 1, Bag = 2 }
    public enum HiorizontalLayoutType { LeftToRight = 0, RightToLeft = 1 }
    public enum VerticalLayoutType { TopToBottom = 0, BottomToTop = 1 }

    [Serializable]
    public struct Padding : IEquatable<Padding>
    {
        public float Top, Bottom, Left, Right, SpaceX, SpaceY;

        public Padding(float top, float bottom, float left, float right, float spaceX, float spaceY)
        {
            Top = top; Bottom = bottom; Left = left; Right = right; SpaceX = spaceX; SpaceY = spaceY;
        }

        /// <summary>
        /// Exact comparison of the values, by which SetPadding tells whether a relayout is due.
        /// </summary>
        public readonly bool Equals(Padding o) =>
            Top == o.Top && Bottom == o.Bottom && Left == o.Left && Right == o.Right && SpaceX == o.SpaceX && SpaceY == o.SpaceY;
        public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
        public override readonly int GetHashCode() => HashCode.Combine(Top, Bottom, Left, Right, SpaceX, SpaceY);
        public static bool operator ==(Padding a, Padding b) => a.Equals(b);
        public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
    }

    /// <summary>
    /// Passed to FreshItem in place of a scroll position, to reposition the live items and not just
    /// the newly spawned ones.
    /// </summary>
    static readonly Vector2 RelayoutMarker = new(-999, -999);

    [SerializeField] ListBoxDirection _mode = ListBoxDirection.Vertical;
    [SerializeField] Padding _padding;
    /// <summary>
    /// Requests a full layout from Update, so several changes in one frame cost one pass.
    /// </summary>
    bool _dirty;
    [SerializeField] HiorizontalLayoutType _horizontalLayoutType;
    [SerializeField] VerticalLayoutType _verticalLayoutType;
    Queue<Action>? _action;
    ScrollRect? _scrollRect;
    RectTransform? _scrollRectTs;
    RectTransform? _content;
    bool _bindSucc;
    UIFormLogic? _uiForm;
    IPool<UIItemLogic>? _prefabPool;
    Vector2 _prefabSize;
    bool _loadPrefabDonw;
    // Entries added before the template arrives wait in _action; one request for it is enough.
    bool _loadRequested;
    int _currentCount;
    /// <summary>
    /// Entries in view after the latest pass, in ascending order; FreshItem compares them with
    /// _lastFrameShowIndex to find what came and went.
    /// </summary>
    List<int>? _currentFrameShowIndex;
    List<int>? _lastFrameShowIndex;
    Dictionary<int, UIItemLogic>? _ins;
    int _bagLineCount;
    float _lastPos;
    /// <summary>
    /// Data by entry index, kept for entries out of view too, so that SpawnItem can hand it over
    /// when they scroll in.
    /// </summary>
    Dictionary<int, object?>? _userData;
    bool _needScrollTarget;
    Vector2 _scrollTargetPos;
    Action? _scrollAction;
    GameObject? _template;
    LoadAssetCallback? _loadCallback;
    Action<Vector2>? _freshItem;

    public ListBoxDirection Mode => _mode;
    public int Count => _currentCount;
    /// <summary>
    /// 0 before the first layout and when no column fits; the position maths uses LineCount, which
    /// is at least 1.
    /// </summary>
    public int BagLineCount => _bagLineCount;
    public bool IsBound => _bindSucc;
    public bool TemplateArrived => _loadPrefabDonw;
    public bool IsGliding => _needScrollTarget;
    public RectTransform? Content => _content;
    public Padding LayoutPadding => _padding;
    /// <summary>The item template's size; zero until the template has arrived.</summary>
    public Vector2 ItemSize => _prefabSize;
    /// <summary>
    /// This is the live list, refilled by each pass and released to a pool by Destroy, so copy it
    /// if it has to last.
    /// </summary>
    public IReadOnlyList<int> ShownIndices => (IReadOnlyList<int>?)_currentFrameShowIndex ?? Array.Empty<int>();
    public UIItemLogic? GetItem(int index) => _ins != null && _ins.TryGetValue(index, out var i) ? i : null;

    /// <summary>
    /// SetMode and SetPadding raise _dirty themselves. Passing the layout already in force causes
    /// no relayout.
    /// </summary>
    public void SetLayout(ListBoxDirection mode, HiorizontalLayoutType horizontal, VerticalLayoutType vertical, Padding padding)
    {
        SetMode(mode);
        SetPadding(padding);
        if (_horizontalLayoutType != horizontal || _verticalLayoutType != vertical) _dirty = true;
        _horizontalLayoutType = horizontal;
        _verticalLayoutType = vertical;
    }

    /// <summary>
    /// Pair each call with Destroy, since it takes pooled collections and adds a scroll listener.
    /// The collections are taken even when binding fails; _bindSucc then keeps Update and AddItem
    /// from doing anything.
    /// </summary>
    public void OnInit(UIFormLogic? logic)
    {
        _action = new Queue<Action>();
        _currentFrameShowIndex = ListPool<int>.Get();
        _lastFrameShowIndex = ListPool<int>.Get();
        _ins = DictionaryPool<int, UIItemLogic>.Get();
        _userData = DictionaryPool<int, object?>.Get();
        _scrollRect = GetComponent<ScrollRect>();
        _content = _scrollRect?.Content;
        _bindSucc = _scrollRect != null && _content != null;
        _scrollAction = null;
        _loadPrefabDonw = false;
        _loadRequested = false;
        _needScrollTarget = false;
        _dirty = true;
        if (!_bindSucc)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} Bind Error, ScrollRect{1}, Content{2}",
                GameObject.Name, _scrollRect == null ? "True" : "False", _content == null ? "True" : "False"));
            return;
        }
        _scrollRectTs = _scrollRect!.Transform as RectTransform;
        _freshItem ??= FreshItem;
        _scrollRect.OnValueChanged.AddListener(_freshItem);
        _uiForm = logic;
    }

    /// <summary>
    /// Items in view are ticked by whoever calls this, not by Update. The lookup skips indices
    /// whose instance is gone, as after DeleteList, which leaves the shown indices alone until the
    /// next layout.
    /// </summary>
    public void OnUpdate(float elapseSeconds)
    {
        if (!_loadPrefabDonw || _ins == null || _ins.Count == 0) return;
        foreach (int index in _currentFrameShowIndex!)
            if (_ins.TryGetValue(index, out var item)) item.OnUpdate(elapseSeconds);
    }

    /// <summary>
    /// The type only names the template, and the first request settles it for the whole list. Three
    /// calls before the template arrives make one request and three queued actions, which later
    /// become entries 0, 1 and 2.
    /// </summary>
    public void AddItem<T>(object? userData) where T : UIItemLogic
    {
        if (!_bindSucc) return;
        if (!_loadPrefabDonw)
        {
            _action!.Enqueue(() => AddItem<T>(userData));
            if (!_loadRequested)
            {
                // Set before the request, so that a failure reported during the call can clear it
                // again.
                _loadRequested = true;
                InternalLoadPrefab(string.Format(CultureInfo.InvariantCulture, UIItemPool.UIItemPath, typeof(T).Name));
            }
            return;
        }
        _userData![_currentCount] = userData;
        _currentCount++;
        _dirty = true;
    }

    public void ShowList<T>(object? userData) where T : UIItemLogic => AddItem<T>(userData);

    /// <summary>
    /// Clearing _ins together with the last shown indices makes the next pass spawn each visible
    /// entry afresh with its new data.
    /// </summary>
    public void DeleteList()
    {
        if (_userData == null) return;
        _userData.Clear();
        _lastFrameShowIndex!.Clear();
        _ins!.Clear();
        _prefabPool?.UnSpawnAll();
        _currentCount = 0;
        _dirty = true;
    }

    /// <summary>
    /// Hands the stored data again to the entries in view; the others get theirs when they are
    /// spawned.
    /// </summary>
    public void RefreshList()
    {
        if (_ins == null || _ins.Count == 0) return;
        foreach (int index in _currentFrameShowIndex!)
            if (_ins.TryGetValue(index, out var item)) item.OnRefresh(_userData!.GetValueOrDefault(index));
    }

    public bool CheckIndexInView(int index) => _currentFrameShowIndex != null && _currentFrameShowIndex.Contains(index);

    /// <summary>
    /// Gives -1 when no entry has an instance. On a tie the lower index wins, because the indices
    /// ascend and only a smaller distance replaces the best.
    /// </summary>
    public int GetCenterIndex()
    {
        if (_currentFrameShowIndex == null) return -1;
        int best = -1;
        float bestDistance = float.MaxValue;
        foreach (int index in _currentFrameShowIndex)
        {
            if (!_ins!.ContainsKey(index)) continue;
            float d = GetDistanceFromItemToCenter(index);
            if (d < bestDistance) { bestDistance = d; best = index; }
        }
        return best;
    }

    /// <summary>
    /// Throws for an entry without an instance, so check with GetItem first.
    /// </summary>
    public float GetDistanceFromItemToCenter(int index) => Vector3.Distance(_ins![index].Transform.Position, Transform.Position);

    public void SetMode(ListBoxDirection mode)
    {
        if (_mode != mode) _dirty = true;
        _mode = mode;
    }

    public void SetPadding(Padding padding)
    {
        if (_padding != padding) _dirty = true;
        _padding = padding;
    }

    void InternalLoadPrefab(string path)
    {
        _loadCallback ??= new LoadAssetCallback(OnPrefabLoaded, (p, _, _) =>
        {
            // The next entry added asks again.
            _loadRequested = false;
            Log.Error("Load Prefab Error, path:" + p);
        });
        LaunchComponent.Resource.LoadAsset(path, _loadCallback, null);
    }

    void OnPrefabLoaded(string path, object asset, float time, object? userData)
    {
        // Destroy sets _userData to null, so a template that arrives afterwards is ignored.
        if (_userData == null) return;
        if (_prefabPool == null)
        {
            if (asset is not GameObject template)
            {
                _loadRequested = false;
                Log.Error("Load Prefab Error, path:" + path);
                return;
            }
            // Every instance would lack the logic the layout drives; refused here, the list stays empty instead of
            // failing halfway through a layout pass, and a later entry asks again.
            if (template.GetComponent<UIItemLogic>() == null)
            {
                _loadRequested = false;
                Log.Error("[ListBox] 未在" + path + "资源上找到UIItemnLogic脚本");
                return;
            }
            _template = template;
            _prefabPool = PoolFactory<UIItemLogic>.Create(CreateItem, SpawnItem, UnspawnItem);
        }
        // Must be set before the queue is drained: each action calls AddItem again, which would
        // otherwise put itself back in the queue and keep the loop below running forever.
        _loadPrefabDonw = true;
        _prefabSize = (_template!.Transform as RectTransform)?.SizeDelta ?? Vector2.Zero;
        while (_action!.Count > 0) _action.Dequeue()();
    }

    UIItemLogic CreateItem()
    {
        var go = Instantiate(_template!);
        go.Name = _template!.Name;
        var item = go.GetComponent<UIItemLogic>()!;
        item.OnInitBind();
        // GetItemLocalPos measures from the content's centre, so the item has to be anchored
        // there.
        if (go.Transform is RectTransform rt) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        return item;
    }

    /// <summary>
    /// FreshItem sets the position and records the instance only after Spawn returns, so OnSpawn
    /// can rely on neither. An entry without data gets null.
    /// </summary>
    void SpawnItem(UIItemLogic item, object? boxedIndex)
    {
        item.Transform.SetParent(_content, false);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
        item.Transform.LocalScale = Vector3.One;
        item.GameObject.SetActive(true);
        item.OnSpawn(_uiForm, _userData!.GetValueOrDefault((int)boxedIndex!));
    }

    static void UnspawnItem(UIItemLogic item)
    {
        item.GameObject.SetActive(false);
        item.OnUnsapwn();
    }

    /// <summary>
    /// Stops scroll events before the collections they use are released. The null fields and the
    /// cleared _bindSucc then turn later calls such as OnUpdate, AddItem and DeleteList into
    /// no-ops.
    /// </summary>
    public void Destroy()
    {
        _scrollAction = null;
        if (_scrollRect != null && _freshItem != null) _scrollRect.OnValueChanged.RemoveListener(_freshItem);
        if (_currentFrameShowIndex != null) ListPool<int>.Release(_currentFrameShowIndex);
        if (_lastFrameShowIndex != null) ListPool<int>.Release(_lastFrameShowIndex);
        if (_ins != null) DictionaryPool<int, UIItemLogic>.Release(_ins);
        if (_userData != null) DictionaryPool<int, object?>.Release(_userData);
        _currentFrameShowIndex = _lastFrameShowIndex = null;
        _ins = null;
        _userData = null;
        if (_loadPrefabDonw) _prefabPool?.Destroy();
        _prefabPool = null;
        _bindSucc = false;
    }
}
