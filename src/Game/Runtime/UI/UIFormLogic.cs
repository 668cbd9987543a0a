using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// Base of the logic on the root of every form template. The base registers the form's labels for translation,
/// gives every button the click sound, numbers the form's rectangles as tutorial targets and drives the form's
/// list boxes and item pools, then binds the screen's widget fields; screens override the hooks and call the base first.
/// </summary>
public abstract class UIFormLogic : Behaviour
{
    public IUIForm UIForm = null!;
    public RectTransform? RectTransform;
    protected bool _enableCloseSelfByESC;
    bool _isCovered;
    Dictionary<int, RectTransform>? _guideIds;
    int _guideIdStart;
    readonly List<ListBox> _allLists = new();
    Action? _clickAudio;
    Action? _closeSelf;

    public bool Cover => _isCovered;
    public bool EnableCloseSelfByESC => _enableCloseSelfByESC;
    internal int GuideIdStart => _guideIdStart;

    public virtual void OnInit(object? userData)
    {
        RectTransform = GetComponent<RectTransform>();
        _clickAudio ??= PlayClickedAudio;
        TemplateWiring.Attach(this, _clickAudio);
        _enableCloseSelfByESC = true;
        _isCovered = false;
        _guideIds = DictionaryPool<int, RectTransform>.Get();
        foreach (var rect in GetComponentsInChildren<RectTransform>(false)) _guideIds[_guideIdStart++] = rect;
        _allLists.Clear();
        _allLists.AddRange(GetComponentsInChildren<ListBox>(false));
        foreach (var list in _allLists) list.OnInit(this);
        BindComponents(GameObject);
    }

    /// <summary>Fills the widget fields from the template's bind list; the content builder writes the override of each screen.</summary>
    protected virtual void BindComponents(GameObject go) { }

    public virtual void OnOpen(object? userData)
    {
        GameObject.SetActive(true);
        _isCovered = false;
    }

    public virtual void OnCover() => _isCovered = true;
    public virtual void OnReveal() => _isCovered = false;

    public virtual void OnUpdate(float elapseSeconds)
    {
        UIItemPool.OnUpdate(this, elapseSeconds);
        foreach (var list in _allLists) list.OnUpdate(elapseSeconds);
    }

    public virtual void OnFixedUpdate(float elapseSeconds) => UIItemPool.OnFixedUpdate(this, elapseSeconds);
    public virtual void OnLateUpdate(float elapseSeconds) => UIItemPool.OnLateUpdate(this, elapseSeconds);

    public virtual void OnClose(object? userData)
    {
        GameObject.SetActive(false);
        UnspawnAllUIItem();
    }

    public virtual void Destroy()
    {
        TemplateWiring.Detach(this, _clickAudio);
        UIItemPool.DestroyAllPool(this);
        _guideIdStart = 0;
        if (_guideIds != null) DictionaryPool<int, RectTransform>.Release(_guideIds);
        _guideIds = null;
        foreach (var list in _allLists) list.Destroy();
    }

    public void CloseSelf() => LaunchComponent.UI.CloseUIForm(UIForm.SerializeId, null);

    /// <summary><see cref="CloseSelf"/> as one delegate, so a close button's listener added on open can be removed on close.</summary>
    protected Action CloseSelfAction => _closeSelf ??= CloseSelf;

    public bool CloseSelfByESC()
    {
        if (_enableCloseSelfByESC) CloseSelf();
        return _enableCloseSelfByESC;
    }

    public void PlayClickedAudio() => TemplateWiring.PlayClick();

    public void SetGuideId(int id, RectTransform rect)
    {
        if (_guideIds != null) _guideIds[id] = rect;
    }

    public bool GetGuideRect(int guideId, out RectTransform? rect)
    {
        rect = null;
        return _guideIds != null && _guideIds.TryGetValue(guideId, out rect);
    }

    public bool GetGuideComponent(int guideId, out RectTransform? com) => GetGuideRect(guideId, out com);

    public bool GetGuideID(RectTransform target, out int guideId)
    {
        if (_guideIds != null)
            foreach (var (id, rect) in _guideIds)
                if (rect == target) { guideId = id; return true; }
        guideId = -1;
        return false;
    }

    public void SpawnUIItem<T>(Resource.LoadAssetCallback? loadAssetCallback, object? userData) where T : UIItemLogic =>
        UIItemPool.AcquirePool<T>(this).Spawn(this, loadAssetCallback, userData);

    public void UnspawnAllUIItemByPool<T>() where T : UIItemLogic => UIItemPool.ReleasePool<T>(this);
    public void UnspawnAllUIItem() => UIItemPool.ReleaseAllPool(this);
    public void UnSignleSpawnUIItem(UIItemLogic logic) => UIItemPool.ReleaseSignle(this, logic);
    public void RefreshUIItem<T>(object? userData) where T : UIItemLogic => UIItemPool.RefreshUIItem<T>(this, userData);
}
