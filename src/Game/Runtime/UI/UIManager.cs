using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// Owns every form: loads templates through the resource manager, keeps one record per instance, places
/// instances in their groups, updates them, closes them (also by the back key) and destroys closed ones
/// after <see cref="UIFormDestroyTime"/>.
/// </summary>
public sealed class UIManager : ManagerBase<UIManager>, IUIManager
{
    /// <summary>An open request whose template is on its way.</summary>
    public sealed class InternalOpenUIFormData : IReference
    {
        public string AssetPath = null!;
        public int SerializeId;
        public IUIForm? UIForm;
        public IUIGroup UIGroup = null!;
        public bool AllowMultiplyInstance;
        public object? UserData;

        public static InternalOpenUIFormData Create(string assetPath, IUIGroup group, int serializeId, IUIForm? uiform, bool allowMultiplyInstance, object? userData)
        {
            var d = ReferencePool.Acquire<InternalOpenUIFormData>();
            d.AssetPath = assetPath;
            d.UIGroup = group;
            d.SerializeId = serializeId;
            d.UIForm = uiform;
            d.AllowMultiplyInstance = allowMultiplyInstance;
            d.UserData = userData;
            return d;
        }

        public void Clear()
        {
            AssetPath = null!;
            SerializeId = 0;
            UIForm = null;
            UIGroup = null!;
            AllowMultiplyInstance = false;
            UserData = null;
        }
    }

    public const int UILayer = 5;

    int _serializeId;
    string[] _groupNames = [];
    int[] _groupDeepLayers = [];
    readonly List<IUIGroup> _uiGroups = new();
    readonly LinkedList<IUIForm> _uiForms = new();
    readonly List<LinkedListNode<IUIForm>> _deleteLinkNode = new();
    readonly Dictionary<string, List<IUIForm>> _multiplyInstanceUIForm = new();
    readonly Dictionary<string, int> _openningUI = new();
    readonly HashSet<string> _required = new(StringComparer.Ordinal);
    LoadAssetCallback? _loadAssetCallback;
    // Set while a load request is being made, to tell a failure reported inside the request from a later one.
    InternalOpenUIFormData? _requesting;
    bool _requestFailedAtOnce;

    public Camera? UICamera { get; private set; }
    public Canvas? UICanvas { get; set; }
    public Transform? UIRoot { get; set; }
    public float UIFormDestroyTime { get; set; }
    public IReadOnlyList<IUIGroup> Groups => _uiGroups;
    /// <summary>Every form instance that exists, open or closed, in order of creation.</summary>
    public IEnumerable<IUIForm> Forms => _uiForms;

    public void SetGroupData(string[] groupNames, int[] groupDeepLayers)
    {
        _groupNames = groupNames ?? [];
        _groupDeepLayers = groupDeepLayers ?? [];
    }

    public override void Init()
    {
        // A fresh manager has no forms: what the statics remember of the last one would name forms that do not exist.
        ComponentExtension.ResetState();
        UIItemPool.ResetState();
        UIUtil.ResetState();
        PlayerNotices.ResetState();
        UISpriteHelper.ResetState();
        UICamera = UICanvas != null && UICanvas.WorldCamera != null ? UICanvas.WorldCamera : Camera.Main;
        _serializeId = 0;
        _uiGroups.Clear();
        _uiForms.Clear();
        _openningUI.Clear();
        _required.Clear();
        _deleteLinkNode.Clear();
        _multiplyInstanceUIForm.Clear();
        _loadAssetCallback ??= new LoadAssetCallback(OpenUISuccessCallback, OpenUIFailCallback);
        CreateUIGroup(_groupNames, _groupDeepLayers);
    }

    public void CreateUIGroup(string[] groupNames, int[] groupDeepLayers)
    {
        for (int i = 0; i < groupNames.Length; i++)
        {
            int depth = i < groupDeepLayers.Length ? groupDeepLayers[i] : 0;
            var go = new GameObject(groupNames[i]) { Layer = UILayer };
            var rect = go.AddComponent<RectTransform>();
            var canvas = go.AddComponent<Canvas>();
            var group = UIGroup.Create(groupNames[i], depth, rect);
            UIGroup.FillParent(rect, UIRoot);
            go.AddComponent<GraphicRaycaster>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = depth;
            _uiGroups.Add(group);
        }
    }

    public IUIGroup? GetUIGroup(string groupName)
    {
        foreach (var g in _uiGroups)
            if (string.Equals(g.GroupName, groupName, StringComparison.Ordinal)) return g;
        return null;
    }

    public IUIForm? GetUIForm(int serializeId)
    {
        foreach (var f in _uiForms) if (f.SerializeId == serializeId) return f;
        return null;
    }

    IUIForm? FindByPath(string path)
    {
        foreach (var f in _uiForms) if (f.AssetsPath == path) return f;
        return null;
    }

    public int OpenUIForm(string path, string groupName, bool allowMultiplyInstance, object? userData)
    {
        if (!LaunchComponent.Resource.CheckHasAsset(path))
        {
            Log.Error("[UIManager.OpenUIForm] Can't find asset " + path);
            FailedToOpen(path, path + " is not part of the installed game");
            return -1;
        }
        var group = GetUIGroup(groupName);
        if (group == null)
        {
            Log.Error("[UIManager.OpenUIForm] Can't find UIGroup " + groupName);
            return -1;
        }
        var existing = FindByPath(path);
        if (existing != null && existing.UIState == UIState.Open && !allowMultiplyInstance)
        {
            Log.Error("[UIManager.OpenUIForm] Can't open UIForm cause already open " + path);
            return -1;
        }
        if (_openningUI.TryGetValue(path, out int pending)) return pending;

        int serial = existing == null || allowMultiplyInstance ? ++_serializeId : existing.SerializeId;
        bool firstOpening = existing == null && !allowMultiplyInstance;
        if (firstOpening) _openningUI[path] = serial;

        var request = InternalOpenUIFormData.Create(path, group, serial, allowMultiplyInstance ? null : existing, allowMultiplyInstance, userData);
        _requesting = request;
        _requestFailedAtOnce = false;
        try { LaunchComponent.Resource.LoadAsset(path, _loadAssetCallback!, request); }
        finally { _requesting = null; }
        // A template that can never arrive gets no serial id: the caller would wait on a form that never opens.
        return _requestFailedAtOnce ? -1 : serial;
    }

    void OpenUISuccessCallback(string assetPath, object asset, float time, object? userData)
    {
        var request = (InternalOpenUIFormData)userData!;
        var form = request.UIForm;
        // The closed instance this request meant to reopen may have been destroyed while the template was on its way.
        if (form != null && (form.UIState == UIState.None || form.SerializeId != request.SerializeId || form.AssetsPath != request.AssetPath))
            form = null;

        if (form == null || request.AllowMultiplyInstance)
            form = (request.AllowMultiplyInstance ? ReuseClosedInstance(assetPath, request.SerializeId) : null)
                ?? MakeInstance(assetPath, asset, request);
        _openningUI.Remove(assetPath);
        // No form means the template was unusable; MakeInstance has said why. Its id names nothing, so the screen's
        // id lookup forgets it, as after a failed load: a later open must be found under its own id.
        if (form != null) request.UIGroup.OpenUIForm(form, request.UserData);
        else ComponentExtension.UIFormClose(request.SerializeId);
        ReferencePool.Release(request, true);
    }

    IUIForm? ReuseClosedInstance(string assetPath, int serial)
    {
        if (!_multiplyInstanceUIForm.TryGetValue(assetPath, out var list)) return null;
        foreach (var f in list)
        {
            if (f.UIState != UIState.Close) continue;
            // The id handed out for this request must name the instance that answers it.
            ((UIForm)f).Renumber(serial);
            return f;
        }
        return null;
    }

    IUIForm? MakeInstance(string assetPath, object asset, InternalOpenUIFormData request)
    {
        if (asset is not GameObject template)
        {
            Log.Error("[UIManager.OpenUIFailCallback] UI:" + assetPath + " open fail");
            FailedToOpen(assetPath, assetPath + " is not a screen template");
            return null;
        }
        var go = EngineObject.Instantiate(template);
        go.Name = template.Name;
        var logic = go.GetComponent<UIFormLogic>();
        if (logic == null)
        {
            Log.Error("[UIManager.OpenUIForm] " + assetPath + " has no form logic on its root");
            FailedToOpen(assetPath, assetPath + " has no screen logic");
            EngineObject.DestroyImmediate(go);
            return null;
        }
        var form = UIForm.Create(assetPath, request.SerializeId, logic, request.UIGroup);
        _uiForms.AddLast(form);
        if (request.AllowMultiplyInstance)
        {
            if (!_multiplyInstanceUIForm.TryGetValue(assetPath, out var list))
                _multiplyInstanceUIForm[assetPath] = list = new List<IUIForm>();
            list.Add(form);
        }
        return form;
    }

    public void MarkRequired(string assetPath) => _required.Add(assetPath);

    // A screen the game's road runs through that never opens would leave the player before a frozen screen.
    void FailedToOpen(string assetPath, string reason)
    {
        if (!_required.Contains(assetPath)) return;
        StartupErrorOverlay.Show($"The screen \"{Path.GetFileNameWithoutExtension(assetPath)}\" could not be opened: {reason}.",
            "The game's files are damaged or incomplete. Reinstall the game.");
    }

    void OpenUIFailCallback(string assetPath, float time, object? userData)
    {
        Log.Error("[UIManager.OpenUIFailCallback] UI:" + assetPath + " open fail");
        FailedToOpen(assetPath, LaunchComponent.Resource.GetLoadFailure(assetPath) ?? "it could not be loaded");
        var request = userData as InternalOpenUIFormData;
        if (request == null) return;
        if (ReferenceEquals(request, _requesting)) _requestFailedAtOnce = true;
        // A failed first load must not leave the path pending for ever: a later request tries again.
        if (_openningUI.TryGetValue(assetPath, out int pending) && pending == request.SerializeId) _openningUI.Remove(assetPath);
        if (request.UIForm == null) ComponentExtension.UIFormClose(request.SerializeId);
        ReferencePool.Release(request, true);
    }

    public void CloseUIForm(int serializeID, object? userData)
    {
        var form = GetUIForm(serializeID);
        if (form == null)
        {
            Log.Error(string.Format("[UIManager.CloseUIForm] Can't close uiform {0}", serializeID));
            return;
        }
        form.UIGroup.CloseUIForm(form, userData);
    }

    public override void OnUpdate(float elapseSecond)
    {
        for (var node = _uiForms.First; node != null; node = node.Next)
        {
            var form = node.Value;
            try
            {
                if (form.UIState == UIState.Open) form.OnUpdate(elapseSecond);
                if (form.UIState == UIState.Close) form.OnCloseUpdate(elapseSecond);
                if (form.CanDestroy)
                {
                    if (_multiplyInstanceUIForm.TryGetValue(form.AssetsPath, out var list)) list.Remove(form);
                    form.UIGroup.DestroyUIForm(form);
                    _deleteLinkNode.Add(node);
                    form.OnDestroy();
                }
            }
            catch (Exception e) { Log.Exception(e, "[UIManager.OnUpdate] " + form.AssetsPath); }
        }
        foreach (var node in _deleteLinkNode) _uiForms.Remove(node);
        _deleteLinkNode.Clear();

        // Only once the manager exists: reading its instance earlier would load its data before the save file is read.
        var guide = GameGuideManager.IsCreated ? GameGuideManager.Instance.CurrentGuide : null;
        if (guide == null || guide.State == GameGuideManagerData.GuideHanlder.HandlerState.WaitEnter)
            for (int i = _uiGroups.Count - 1; i >= 0; i--)
                if (_uiGroups[i].ESCClose()) break;

        PlayerNotices.Update();

        if (UIUtil.WaitCloseNetConnection.Count > 0 && UIUtil.CheckCloseNetConnection())
        {
            var pending = UIUtil.WaitCloseNetConnection.ToArray();
            UIUtil.WaitCloseNetConnection.Clear();
            foreach (var action in pending) Guard.Run(action, "[UIManager] net connection close");
        }
    }

    public override void OnFixedUpdate(float elapseSecond)
    {
        foreach (var form in _uiForms)
            if (form.UIState == UIState.Open) form.OnFixedUpdate(elapseSecond);
    }

    public override void OnLateUpdate(float elapseSecond)
    {
        foreach (var form in _uiForms)
            if (form.UIState == UIState.Open) form.OnLateUpdate(elapseSecond);
    }
}
