using System.Numerics;
using cfg;
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A layer of forms. The form opened last is last in the list and draws on top.</summary>
public sealed class UIGroup : IUIGroup, IReference
{
    LinkedList<IUIForm>? _uiforms;

    public string GroupName { get; private set; } = "";
    public int GroupDeepLayer { get; private set; }
    public Transform GroupRoot { get; private set; } = null!;
    internal LinkedList<IUIForm> Forms => _uiforms!;

    public static UIGroup Create(string groupName, int groupDeepLayer, Transform groupRoot)
    {
        var group = ReferencePool.Acquire<UIGroup>();
        group.GroupName = groupName;
        group.GroupDeepLayer = groupDeepLayer;
        group.GroupRoot = groupRoot;
        group._uiforms ??= new LinkedList<IUIForm>();
        return group;
    }

    public void OpenUIForm(IUIForm uiform, object? userData)
    {
        var go = uiform.UIFormLogic.GameObject;
        var node = _uiforms!.Find(uiform);
        if (node == null)
        {
            node = _uiforms.AddLast(uiform);
            var rect = go.GetOrAddComponent<RectTransform>();
            FillParent(rect, GroupRoot);
            go.GetOrAddComponent<Canvas>();
            go.GetOrAddComponent<GraphicRaycaster>();
        }
        go.Transform.SetAsLastSibling();
        // On top before its open step, so a form that closes itself in there reveals the form that is really below it.
        if (node.List != null) _uiforms.Remove(node);
        _uiforms.AddLast(node);
        uiform.OnOpen(userData);

        // A form that refused to open (closed itself in its open step) leaves the forms below as they were; the open
        // request still ends with its event, which waiting callers count on.
        for (var prev = node.Previous; prev != null && uiform.UIState == UIState.Open; prev = prev.Previous)
        {
            var below = prev.Value;
            if (below.UIState != UIState.Open) continue;
            below.OnCover();
            if (HasFlag(uiform, UIFlag.HidePreviewUI) && !HasFlag(below, UIFlag.CurrentUINotHide))
                below.UIFormLogic.GameObject.SetActive(false);
            break;
        }
        LaunchComponent.Event.Fire(OnOpenUISuccess.EventId, OnOpenUISuccess.Create(uiform));
    }

    public void CloseUIForm(IUIForm uiform, object? userData)
    {
        uiform.OnClose(userData);
        var node = _uiforms!.Find(uiform);
        for (var prev = node?.Previous; prev != null; prev = prev.Previous)
        {
            var below = prev.Value;
            if (below.UIState != UIState.Open) continue;
            below.OnReveal();
            var go = below.UIFormLogic.GameObject;
            if (!go.ActiveSelf) go.SetActive(true);
            break;
        }
        LaunchComponent.Event.Fire(OnCloseUISuccess.EventId, OnCloseUISuccess.Create(uiform));
    }

    public void DestroyUIForm(IUIForm uiform) => _uiforms!.Remove(uiform);

    public bool ESCClose()
    {
        if (!TileLegion.Engine.Platform.Input.GetKeyDown(TileLegion.Engine.Platform.Key.Escape)) return false;
        var last = _uiforms!.Last?.Value;
        if (last == null || last.UIState != UIState.Open || !last.UIFormLogic.EnableCloseSelfByESC) return false;
        last.UIFormLogic.CloseSelf();
        return true;
    }

    /// <summary>Puts the rectangle under <paramref name="parent"/> with no offset, rotation or scale, covering all of it.</summary>
    internal static void FillParent(RectTransform rect, Transform? parent)
    {
        rect.SetParent(parent, false);
        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
    }

    static bool HasFlag(IUIForm form, UIFlag flag)
    {
        var flags = form.Config?.Flag;
        if (flags == null) return false;
        foreach (var f in flags) if (f == flag) return true;
        return false;
    }

    public void Clear()
    {
        GroupName = null!;
        GroupRoot = null!;
        GroupDeepLayer = 0;
        _uiforms?.Clear();
    }
}
