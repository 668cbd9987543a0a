/*
 * Turns pointer positions into a value within a range and shows that value through the anchors of
 * the fill and handle. A press or drag goes through SetFromPointer to NormalizedValue and Value,
 * and ends in Set, which clamps, stores, redraws and notifies. Range changes also go through Set,
 * but silently.
 */
using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the control.
/// The fill rectangle's anchors stretch to the value and the handle's anchors sit on it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] float _minValue;
    [SerializeField] float _maxValue = 1f;
    [SerializeField] float _value;
    [SerializeField] bool _wholeNumbers;
    /// <summary>
    /// A plain field, like the two rectangles below: a change shows only at the next UpdateVisuals,
    /// which a new value, a range change or enabling brings about.
    /// </summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Set returns early if the value still fits, yet its place on the track has moved: 5 in 0..10
    /// sits at 0.5, in 0..20 at 0.25. Hence the separate UpdateVisuals.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal limits would divide by zero. Swapped limits work: 8 between 10 and 0 gives 0.2.
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        // NaN must go, as it equals nothing and would pass the unchanged test below each time.
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        // Compared after rounding, so dragging within one whole step raises no event.
        if (_value == value) return;
        // Stored before the listeners run, so they read the new value.
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A value loaded into the field has not passed through Set, so the anchors are placed
        // here.
        UpdateVisuals();
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// At 0.25 the fill spans anchors 0 to 0.25 with the handle at 0.25; reversed, it spans 0.75 to
    /// 1 with the handle at 0.75. The other axis stays stretched over 0 to 1.
    /// </summary>
    void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null && !FillRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - t); else SetAxis(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null && !HandleRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured against that
        // same parent.
        var track = (FillRect?.ParentRect ?? HandleRect?.ParentRect) ?? Transform as RectTransform;
        if (track == null || !track.ScreenPointToLocalPoint(screen, null, out var local)) return;
        var r = track.Rect;
        // On a track 200 wide starting at -100, a local x of 50 gives 0.75. A track without size
        // gives 0 instead of dividing by zero.
        float t = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
