/*
 * Drives one tutorial step at a time. ShowGuide stores the step, switches the overlay's parts on
 * by its flags and writes the hole into the mask material; OnUpdate then eases the hole towards
 * its final look and, when the target has moved, runs ShowGuide again from the stored arguments.
 * HideGuide ends the step but leaves the form open. Separately, drags caught by the overlay's
 * triggers can be passed to the elements beneath, with the receivers remembered from the drag's
 * begin to its end.
 */
using System.Numerics;
using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// The tutorial overlay: a dark mask with a hole over the element a step is about, the step's dialog, and a catcher
/// that keeps the screens below from being pressed. Opened once before the main menu, it stays open all run.
/// </summary>
public partial class GuideUIForm : UIFormLogic
{
    /// <summary>
    /// Which value OnUpdate animates: the edge softness for Rect, the hole's radius for Circle,
    /// nothing for None.
    /// </summary>
    public enum HoleTween
    {
        None = 0,
        Rect = 1,
        Circle = 2,
    }

    UIMaterial? _mat;
    bool _guideEnable;
    HoleTween _tweenType;
    /// <summary>
    /// Shared by both tweens: the edge softness of a rectangular hole, but the current radius of a
    /// round one.
    /// </summary>
    float _blur;
    public float TargetRectBlur = 100;
    /// <summary>
    /// Holds a radius despite its name; ShowGuide sets it from the target's size for each round
    /// hole.
    /// </summary>
    public float TargetCircleBlur;
    Vector3 _lastHolePos;
    RectTransform? _holeRectCache;
    GuideAction _actionCache;
    string _dialogCache = "";
    float _dialogHeightCache;
    /// <summary>
    /// The objects that accepted the current drag's begin; they alone get its moves and its end.
    /// </summary>
    List<GameObject> _allHandler = new();
    readonly List<RaycastResult> _hits = new();
    Action<PointerEventData>? _onBeginDrag, _onDrag, _onEndDrag;

    public bool GuideEnable => _guideEnable;
    public UIMaterial? Material => _mat;
    public float Blur => _blur;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _rect_mask!.GameObject.SetActive(false);
        _rect_dialog!.GameObject.SetActive(false);
        _rect_guideClicked!.GameObject.SetActive(false);
        _enableCloseSelfByESC = false;
        var image = _rect_mask!.GetComponent<RawImage>()!;
        image.Material ??= GuideMaskShader.Create();
        _mat = image.Material;
        _allHandler = new();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _enableCloseSelfByESC = false;
        RegisterEvent();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        RemoveEvent();
    }

    void RegisterEvent()
    {
        // Created once and reused on later openings, so RemoveEvent takes off exactly what was
        // added here.
        _onBeginDrag ??= OnBeginDrag;
        _onDrag ??= OnDrag;
        _onEndDrag ??= OnEndDrag;
        foreach (var trigger in Triggers())
        {
            trigger.onBeginDrag += _onBeginDrag;
            trigger.onDrag += _onDrag;
            trigger.onEndDrag += _onEndDrag;
        }
    }

    void RemoveEvent()
    {
        foreach (var trigger in Triggers())
        {
            trigger.onBeginDrag -= _onBeginDrag;
            trigger.onDrag -= _onDrag;
            trigger.onEndDrag -= _onEndDrag;
        }
    }

    /// <summary>
    /// Yields the triggers that exist; an element without the component is skipped, both when
    /// adding and when removing.
    /// </summary>
    IEnumerable<UIEventTrigger> Triggers()
    {
        if (_rect_guideClicked!.GetComponent<UIEventTrigger>() is { } a) yield return a;
        if (_rect_mask!.GetComponent<UIEventTrigger>() is { } b) yield return b;
    }

    /// <summary>
    /// Also called by UpdateHolePos to follow a moving target, with freshBlur false so that the
    /// tween carries on from its current value instead of starting wide again.
    /// </summary>
    public void ShowGuide(RectTransform? targetHoleRect, GuideAction guideAction, bool freshBlur, string dialog, float dialogHeight)
    {
        _holeRectCache = targetHoleRect;
        _actionCache = guideAction;
        _dialogCache = dialog;
        _dialogHeightCache = dialogHeight;
        _guideEnable = true;
        // Starts far above either target, so the edge sharpens, or the circle closes in, from a
        // very large value.
        if (freshBlur) _blur = 9999;

        _rect_guideClicked!.GameObject.SetActive(true);
        // A step with none of these three flags, such as one with only a dialog, shows no
        // darkening, though the click catcher is still on.
        _rect_mask!.GameObject.SetActive((guideAction & (GuideAction.HidePanel | GuideAction.HoleUIElement_Circle | GuideAction.HoleUIElement_Rect)) != 0);
        _rect_dialog!.GameObject.SetActive(guideAction.HasFlag(GuideAction.ShowDialog));

        var mat = _mat;
        if (mat != null)
        {
            // The three cases are tested in turn, not exclusively: if flags are combined, the
            // later one overwrites the mask values, so HidePanel wins over any hole.
            if (guideAction.HasFlag(GuideAction.HoleUIElement_Rect) && targetHoleRect != null)
            {
                var (p, size) = Place(targetHoleRect);
                mat.SetFloat("_MaskType", 1);
                mat.SetVector("_Origin", new Vector4(p.X, p.Y, size.X / 2, size.Y / 2));
                mat.SetFloat("_Blur", _blur);
                _tweenType = HoleTween.Rect;
                _lastHolePos = targetHoleRect.Position;
            }
            if (guideAction.HasFlag(GuideAction.HoleUIElement_Circle) && targetHoleRect != null)
            {
                var (p, size) = Place(targetHoleRect);
                // Three quarters of the longer side: a 200 by 60 target gets a radius of 150,
                // which reaches past its ends.
                float r = MathF.Max(size.X, size.Y) * 0.75f;
                mat.SetFloat("_MaskType", 0);
                mat.SetFloat("_Blur", 100);
                mat.SetVector("_Origin", new Vector4(p.X, p.Y, r, 0));
                TargetCircleBlur = r;
                _tweenType = HoleTween.Circle;
                _lastHolePos = targetHoleRect.Position;
            }
            if (guideAction.HasFlag(GuideAction.HidePanel))
            {
                _tweenType = HoleTween.None;
                mat.SetFloat("_MaskType", 2);
                mat.SetFloat("_Blur", 0);
                mat.SetVector("_Origin", Vector4.Zero);
            }
            PlaceRoot(mat);
        }

        if (guideAction.HasFlag(GuideAction.ShowDialog))
        {
            // The dialog argument is a text key, not the text itself; dialogHeight replaces the
            // panel's anchored Y and leaves its X alone.
            _tMesh_dialog!.Text = ConfigManager.Instance.GetKey(dialog);
            var at = _rect_dialog!.AnchoredPosition;
            _rect_dialog!.AnchoredPosition = new Vector2(at.X, dialogHeight);
        }
    }

    public void HideGuide()
    {
        if (!_guideEnable) return;
        _guideEnable = false;
        _rect_mask!.GameObject.SetActive(false);
        _rect_dialog!.GameObject.SetActive(false);
        _rect_guideClicked!.GameObject.SetActive(false);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        // Frames longer than 0.1 s are skipped whole, including the check for a moved target; at
        // 0.1 s k reaches 1 and the tween would finish in one step.
        if (!_guideEnable || elapseSeconds > 0.1f || _tweenType == HoleTween.None || _mat == null) return;
        float k = Math.Clamp(10 * elapseSeconds, 0, 1);
        if (_tweenType == HoleTween.Rect)
        {
            // Covers a share k of the remaining gap each frame: at 0.02 s k is 0.2, so 9999
            // heading for 100 becomes 8019.2.
            _blur += k * (TargetRectBlur - _blur);
            _mat.SetFloat("_Blur", _blur);
        }
        else
        {
            _blur += k * (TargetCircleBlur - _blur);
            var o = _mat.GetVector("_Origin");
            // Only the radius changes; the centre stays as ShowGuide placed it.
            _mat.SetVector("_Origin", new Vector4(o.X, o.Y, _blur, o.W));
        }
        UpdateHolePos();
    }

    void UpdateHolePos()
    {
        // The pattern fails for null as well as for a destroyed target, and the hole then stays
        // where it was.
        if (_holeRectCache is not { IsDestroyed: false } target) return;
        // The squared limit equals a move of 0.00001 units; smaller drift does not trigger a
        // rebuild.
        if (Vector3.DistanceSquared(target.Position, _lastHolePos) >= 1e-10f)
            ShowGuide(target, _actionCache, false, _dialogCache, _dialogHeightCache);
    }

    /// <summary>The middle of the target in the UI root's space, and its size there.</summary>
    static (Vector3 Position, Vector2 Size) Place(RectTransform target)
    {
        // The middle rather than the pivot: a button pivoted on an edge would otherwise get a hole half off it.
        Span<Vector3> c = stackalloc Vector3[4];
        target.GetWorldCorners(c);
        var root = LaunchComponent.UI.UIRoot;
        for (int i = 0; i < 4; i++) if (root != null) c[i] = root.InverseTransformPoint(c[i]);
        // Corners 0 and 2 are taken as opposite: (100, 200) and (300, 260) give the middle (200,
        // 230) and the size 200 by 60.
        return ((c[0] + c[2]) / 2, new Vector2(MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y)));
    }

    /// <summary>The mask draws in window pixels; it learns how the UI root's space sits in the window.</summary>
    static void PlaceRoot(UIMaterial mat)
    {
        var root = LaunchComponent.UI.UIRoot;
        if (root == null) { mat.SetVector("_RootToWindow", new Vector4(0, 0, 1, 1)); return; }
        var o = root.TransformPoint(Vector3.Zero);
        var x = root.TransformPoint(Vector3.UnitX) - o;
        var y = root.TransformPoint(Vector3.UnitY) - o;
        // Offset, then window pixels per root unit on each axis; the shader subtracts and divides.
        // With the root at (540, 960) and scale 0.5, the pixel (640, 960) maps to (200, 0).
        // Without a root, the values above leave pixels unchanged.
        mat.SetVector("_RootToWindow", new Vector4(o.X, o.Y, x.X, y.Y));
    }

    public void OnBeginDrag(PointerEventData e) => DragEventPenetrate(e);

    public void OnDrag(PointerEventData e)
    {
        foreach (var go in _allHandler) ExecuteEvents.Execute(go, e, ExecuteEvents.Drag);
    }

    public void OnEndDrag(PointerEventData e)
    {
        foreach (var go in _allHandler) ExecuteEvents.Execute(go, e, ExecuteEvents.EndDrag);
        _allHandler.Clear();
    }

    /// <summary>Hands a drag made on the overlay to the draggable elements under it, when the step allows it.</summary>
    void DragEventPenetrate(PointerEventData e)
    {
        // Refusing here leaves the receiver list as it is, so OnDrag and OnEndDrag need no test of
        // the step.
        if (!_guideEnable || !_actionCache.HasFlag(GuideAction.SliderPenetrate)) return;
        _hits.Clear();
        _hits.AddRange(UiSystem.RaycastAll(e.Position));
        foreach (var hit in _hits)
        {
            var go = hit.GameObject;
            // The overlay's own two elements carry the triggers that lead here, so passing the
            // event to them would call this method again.
            if (go == _rect_mask!.GameObject || go == _rect_guideClicked!.GameObject) continue;
            if (ExecuteEvents.Execute(go, e, ExecuteEvents.BeginDrag)) _allHandler.Add(go);
        }
        _hits.Clear();
    }
}
