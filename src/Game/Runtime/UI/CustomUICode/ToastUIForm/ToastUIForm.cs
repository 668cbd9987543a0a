using TileLegion.Engine.Core;
using TileLegion.Engine.Tween;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// A short message on one of two panels. Its life time counts in real time, so a toast raised while the game is
/// paused still leaves: once the time is up the panel rises and fades over a quarter second, then the toast closes.
/// </summary>
public partial class ToastUIForm : UIFormLogic
{
    public enum ToastType
    {
        Warnning = 1,
        Normal = 2,
    }

    public const float RiseSeconds = 0.25f;
    public const float RiseDistance = 100f;

    float _lifeTime;
    float _closeTime;
    bool _closing;
    CanvasGroup? _canvasGroup;
    float _y;
    ToastType _type;
    RectTransform? _rect_content;
    RichTextLabel? _txt_content;
    Action? _closeAfterRise;

    public ToastType Type => _type;
    public RectTransform? Panel => _rect_content;
    public RichTextLabel? Text => _txt_content;
    public CanvasGroup? Group => _canvasGroup;
    public bool Closing => _closing;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _enableCloseSelfByESC = false;
        _y = _rect_type_1!.LocalPosition.Y;
        _closeAfterRise = CloseSelf;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var data = userData as object[] ?? [];
        _type = data.Length > 2 && data[2] is ToastType t ? t : ToastType.Normal;
        bool normal = _type == ToastType.Normal;
        _rect_content = normal ? _rect_type_2 : _rect_type_1;
        _txt_content = normal ? _tMesh_2 : _tMesh_1;
        _canvasGroup = _rect_content!.AddOrGetComponent<CanvasGroup>();
        _canvasGroup.Alpha = 1;
        _rect_type_1!.GameObject.SetActive(_type == ToastType.Warnning);
        _rect_type_2!.GameObject.SetActive(normal);
        _txt_content!.Text = DialogText.Translate(data.Length > 0 ? data[0] : "");
        _closing = false;
        _lifeTime = 0;
        _closeTime = data.Length > 1 ? Convert.ToSingle(data[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
        var p = _rect_content!.LocalPosition;
        _rect_content.LocalPosition = p with { Y = _y };
        LayoutRebuilder.RebuildNow(_rect_content);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        float dt = Time.UnscaledDeltaTime;
        _lifeTime += dt;
        if (_closing)
        {
            // The fade runs with the rise: four per second empties the panel in the rise's quarter second.
            _canvasGroup!.Alpha -= 4 * dt;
            return;
        }
        if (_lifeTime < _closeTime) return;
        _closing = true;
        _canvasGroup!.Alpha -= 4 * dt;
        _rect_content!.LocalMoveYTo(_rect_content!.LocalPosition.Y + RiseDistance, RiseSeconds)
            .SetUnscaled().OnComplete(_closeAfterRise!);
    }

    public override void OnClose(object? userData)
    {
        _rect_content?.KillTweens();
        base.OnClose(userData);
    }
}
