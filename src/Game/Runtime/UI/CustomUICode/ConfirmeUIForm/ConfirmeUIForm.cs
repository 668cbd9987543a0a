using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// A confirmation box with one or two buttons. A button with an action hands the box to it and leaves the closing
/// to it (a purchase may keep the box open while it waits); a button without one closes the box.
/// </summary>
public partial class ConfirmeUIForm : UIFormLogic
{
    UIFormData? _data;
    float _leftX;
    Action? _left, _right;

    public UIFormData? Data => _data;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _leftX = Math.Abs(((RectTransform)_btn_left!.Transform).AnchoredPosition.X);
        _left = () => Press(_data?._leftAction);
        _right = () => Press(_data?._rightAction);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _data = userData as UIFormData;
        if (_data == null)
        {
            Log.Error("Confirme数据为空");
            CloseSelf();
            return;
        }
        _btn_left!.OnClick.AddListener(_left!);
        _btn_right!.OnClick.AddListener(_right!);
        _tMesh_content!.Text = DialogText.Translate(_data._contentText);
        _tMesh_left!.Text = DialogText.Translate(_data._leftText);
        _tMesh_right!.Text = DialogText.Translate(_data._rightText);
        ButtonImage(_btn_left).SetSpriteIndex((int)_data._leftButtonColor, true);
        ButtonImage(_btn_right).SetSpriteIndex((int)_data._rightButtonColor, true);
        bool two = _data._rightAction != null;
        _btn_right.GameObject.SetActive(two);
        // A single button sits in the middle; two share the row.
        var left = (RectTransform)_btn_left.Transform;
        left.AnchoredPosition = new Vector2(two ? -_leftX : 0, left.AnchoredPosition.Y);
    }

    static ImageArray ButtonImage(Button button) => button.GetComponent<ImageArray>()!;

    void Press(Action<UIFormLogic>? action)
    {
        if (action != null) action(this);
        else CloseSelf();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_left!.OnClick.RemoveListener(_left!);
        _btn_right!.OnClick.RemoveListener(_right!);
        if (_data != null) ReferencePool.Release(_data, true);
        _data = null;
    }
}
