/*
 * Shows one message on the warning or the normal panel, then lifts it, fades it out and closes
 * itself. OnOpen reads text, life and type from an object array and resets the timers. OnUpdate
 * waits until the life is over and then drives the rise, and OnClose puts the panel back.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A short message that rises and fades after its life time, in unscaled time.</summary>
public partial class ToastUIForm : UIFormLogic
{
    public enum ToastType
    {
        Warnning = 1,
        Normal = 2,
    }

    const float RiseSeconds = 0.25f;
    const float RiseDistance = 100f;

    RectTransform? _panel;
    CanvasGroup? _group;
    Vector2 _panelStart;
    float _life, _age, _rise;
    bool _leaving;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _enableCloseSelfByESC = false;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var data = userData as object[] ?? [];
        string text = DialogText.Translate(data.Length > 0 ? data[0] : "");
        // Only a boxed float counts as a life: an int 2 or a double 2.0 falls back to 1 second.
        _life = data.Length > 1 && data[1] is float f ? f : 1f;
        var type = data.Length > 2 && data[2] is ToastType t ? t : ToastType.Normal;
        _rect_warnning!.GameObject.SetActive(type == ToastType.Warnning);
        _rect_normal!.GameObject.SetActive(type != ToastType.Warnning);
        _panel = type == ToastType.Warnning ? _rect_warnning : _rect_normal;
        (type == ToastType.Warnning ? _tMesh_warnning : _tMesh_normal)!.Text = text;
        _group = _panel.AddOrGetComponent<CanvasGroup>();
        _group.Alpha = 1;
        _panelStart = _panel.AnchoredPosition;
        _age = _rise = 0;
        _leaving = false;
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        float dt = Time.UnscaledDeltaTime;
        _age += dt;
        if (_age < _life) return;
        if (!_leaving)
        {
            _leaving = true;
            _group!.Alpha -= 4 * dt;
        }
        _rise = Math.Min(RiseSeconds, _rise + dt);
        // k runs from 0 to 1 over the rise: 0.05 s in, it is 0.2, so the panel stands 20 units up
        // with alpha at most 0.8.
        float k = _rise / RiseSeconds;
        _panel!.AnchoredPosition = _panelStart + new Vector2(0, RiseDistance * k);
        _group!.Alpha = Math.Min(_group.Alpha, 1 - k);
        if (_rise >= RiseSeconds) CloseSelf();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        // OnOpen takes the panel's current position as its start, so without this reset a reused
        // form would begin where the last rise ended.
        if (_panel != null) _panel.AnchoredPosition = _panelStart;
    }
}
