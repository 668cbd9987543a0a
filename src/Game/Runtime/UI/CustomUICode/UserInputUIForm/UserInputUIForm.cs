using System.Numerics;
using Native.Resource;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>One input row per prompt; done hands the typed texts back in prompt order.</summary>
public partial class UserInputUIForm : UIFormLogic
{
    /// <summary>The height each input row takes in the panel, its spacing included.</summary>
    public const float RowPitch = 170f;
    // The panel's frame around its rows: the title above them, the done button below.
    const float PanelFrame = 360f;

    InternalData? _data;
    TileLegion.Engine.UI.RectTransform? _panel;
    float _panelHeight;
    List<UserInputUIItem>? _items;
    Transform? _content;
    Action? _done;
    LoadAssetCallback? _placeItem;

    public IReadOnlyList<UserInputUIItem> Items => _items!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _items = ListPool<UserInputUIItem>.Get();
        _content = FindChild(Transform, "_content");
        _panel = FindChild(Transform, "Panel") as TileLegion.Engine.UI.RectTransform;
        _panelHeight = _panel?.SizeDelta.Y ?? 0;
        _done = Done;
        _placeItem = new LoadAssetCallback((_, asset, _, _) =>
        {
            var item = (UserInputUIItem)asset;
            _items.Add(item);
            item.Transform.SetParent(_content, false);
            item.Transform.LocalPosition = Vector3.Zero;
            item.Transform.LocalRotation = Quaternion.Identity;
            item.Transform.LocalScale = Vector3.One;
        });
    }

    static Transform? FindChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (FindChild(child, name) is { } found) return found;
        }
        return null;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _items!.Clear();
        _data = userData as InternalData;
        if (_data == null)
        {
            CloseSelf();
            return;
        }
        _btn_done!.OnClick.AddListener(_done!);
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        // The panel grows with its rows, so that a form asking for many values keeps every row inside it.
        if (_panel != null) _panel.SizeDelta = _panel.SizeDelta with { Y = Math.Max(_panelHeight, PanelFrame + _data.PreTxts.Length * RowPitch) };
        foreach (var prompt in _data.PreTxts) SpawnUIItem<UserInputUIItem>(_placeItem, prompt);
    }

    void Done()
    {
        var data = _data;
        if (data != null && data.PreTxts.Length > 0)
        {
            var texts = new object[data.PreTxts.Length];
            // Rows still loading have no text yet; their places stay empty rather than shifting the others.
            for (int i = 0; i < _items!.Count && i < texts.Length; i++) texts[i] = _items[i].GetInputValue();
            for (int i = _items.Count; i < texts.Length; i++) texts[i] = "";
            data.Callback?.Invoke(texts);
        }
        CloseSelf();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_done!.OnClick.RemoveListener(_done!);
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
        _items!.Clear();
        if (_data != null) ReferencePool.Release(_data, true);
        _data = null;
    }

    public override void Destroy()
    {
        base.Destroy();
        if (_items != null) ListPool<UserInputUIItem>.Release(_items);
        _items = null;
    }
}
