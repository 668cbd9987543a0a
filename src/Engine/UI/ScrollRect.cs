/*
 * Moves a content rectangle behind a view by rewriting its AnchoredPosition. Drags and the wheel
 * compute a target position and hand it to SetContentPosition. Step, run from LateUpdate, measures
 * the speed while a drag lasts, then uses it for the glide or the spring-back, and raises
 * OnValueChanged when the position differs from the one it last saw. UpdateBounds caches the view
 * and content corners in the view's local space; CalculateOffset and the normalised position read
 * that cache, so it must be refreshed after anything moves.
 */
using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A view onto a larger content rectangle, moved by dragging. After a release it glides on (inertia)
/// and slows down; dragged past an edge it stretches (elastic) and springs back. It runs on unscaled time,
/// so lists keep scrolling while the game is paused. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The visible area; this object's own rectangle when unset.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    /// <summary>Seconds the spring takes to bring an overstretched content back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Multiplies the mouse wheel's step.</summary>
    public float ScrollSensitivity = 1f;

    const float WheelStep = 80f;

    /// <summary>
    /// Units of AnchoredPosition per second. Step clears the part belonging to a switched-off axis.
    /// </summary>
    Vector2 _velocity;
    bool _dragging;
    /// <summary>
    /// _pointerStart is in the view's local space, _contentStart and _prevPosition are anchored
    /// positions. _prevPosition is the one seen at the end of the last Step.
    /// </summary>
    Vector2 _pointerStart, _contentStart, _prevPosition;
    Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// False until the first Step, which only records the position and so raises no event for the
    /// starting layout.
    /// </summary>
    bool _havePrev;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    RectTransform? View => Viewport ?? Transform as RectTransform;

    /// <summary>0..1 per axis: 0 shows the content's left/bottom edge, 1 its right/top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Stops the glide and any spring-back in progress.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// With a content 300 long, a view 100 long and the content's edge 50 before the view's, this
    /// gives 50 / 200 = 0.25. The result is not clamped, so an overstretched content reads below 0
    /// or above 1.
    /// </summary>
    float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Axis(_contentMax - _contentMin, axis), viewSize = Axis(_viewMax - _viewMin, axis);
        float cmin = Axis(_contentMin, axis), vmin = Axis(_viewMin, axis);
        // Content that fits leaves nothing to divide by, so the answer is only 0 or 1, by which
        // side it has shifted to.
        if (contentSize <= viewSize) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized: 0.25 with 200 units hidden puts the content's edge 50 before the
    /// view's. Neither the movement type nor the Horizontal and Vertical flags limit it, and
    /// listeners hear of it at the next Step. The distance is measured in the view's space and
    /// added to AnchoredPosition, which counts on a unit being the same in both.
    /// </summary>
    void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = Axis(_contentMax - _contentMin, axis) - Axis(_viewMax - _viewMin, axis);
        float target = Axis(_viewMin, axis) - value * hidden;
        float delta = target - Axis(_contentMin, axis);
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        UpdateBounds();
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Halts a glide before a drag has begun. An overstretched elastic content still springs back,
    /// since Step also acts on the offset while _dragging is false.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        var view = View;
        // Starts from the press position, not the current one, so travel made before the drag was
        // recognised counts too. If the point can't be converted the drag doesn't start, and
        // OnDrag then ignores its moves.
        if (Content == null || view == null || !view.ScreenPointToLocalPoint(e.PressPosition, null, out _pointerStart)) return;
        UpdateBounds();
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var view = View;
        if (!_dragging || Content == null || view == null || !view.ScreenPointToLocalPoint(e.Position, null, out var local)) return;
        UpdateBounds();
        // Built from the start of the drag instead of adding up small moves, so errors don't pile
        // up and the content stays under the pointer.
        var position = _contentStart + (local - _pointerStart);
        // The cached bounds belong to the current position, so only the difference to the wanted
        // one is passed.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            // The content now sits exactly at its edge, and elastic movement gives back part of
            // the pull. Pulling 100 units too far in a view of 500 gives (1 - 1 / 1.11) * 500,
            // about 49.5 units of stretch. The result approaches the view's size but doesn't reach
            // it.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e, float delta)
    {
        if (Content == null) return;
        UpdateBounds();
        var step = delta * WheelStep * ScrollSensitivity;
        var position = Content.AnchoredPosition;
        // The wheel drives the vertical axis when it is on, and the horizontal one only when it is
        // not.
        if (Vertical) position.Y -= step; else if (Horizontal) position.X += step;
        // Elastic content may overshoot here; Step then springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>How far the overstretched content is drawn, for a pull of <paramref name="overStretch"/>.</summary>
    static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// Keeps switched-off axes where they are, whatever the caller computed, and refreshes the
    /// bounds after a move so that later reads match.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected override void LateUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>Advances the glide and the spring-back by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (Content == null || Content.IsDestroyed) return;
        UpdateBounds();
        if (dt > 0)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = Content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float v = Axis(_velocity, axis);
                    float p = Axis(position, axis);
                    float o = Axis(offset, axis);
                    // Tested before Inertia, so the spring works with inertia off. p + o is the
                    // edge; the glide's speed is passed on in v, so content flung past the edge
                    // slows down before it turns back.
                    if (MovementType == MovementType.Elastic && o != 0)
                    {
                        p = UiMath.SmoothDamp(p, p + o, ref v, Elasticity, float.PositiveInfinity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (Inertia)
                    {
                        // The power makes the slowdown independent of frame rate: at 0.135, a
                        // speed of 1000 becomes 135 after one second, whether taken in one step or
                        // in sixty. Below 1 unit per second it is cut to zero, or the glide would
                        // creep on.
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { _velocity.X = v; position.X = p; } else { _velocity.Y = v; position.Y = p; }
                }
                // Stops a glide at the edge within the same step, before the position is written.
                if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
                SetContentPosition(position);
            }
            if (_dragging && Inertia)
            {
                // _prevPosition still holds the last Step's value here, so this is the speed of
                // the drag over this frame. Blending it in (about 17% at 60 frames a second) evens
                // out jitter, and holding still before letting go fades the glide.
                var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
            }
        }
        if (!Horizontal) _velocity.X = 0;
        if (!Vertical) _velocity.Y = 0;
        var now = Content.AnchoredPosition;
        // Outside the dt test, so a position set by code is reported even when no time passes. If
        // a listener moves the content, now keeps the older value and the next Step reports the
        // change.
        if (!_havePrev || now != _prevPosition)
        {
            if (_havePrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = now;
            _havePrev = true;
        }
    }

    /// <summary>Content and view bounds in the view's local space; content smaller than the view is padded around its pivot.</summary>
    void UpdateBounds()
    {
        var view = View;
        // Without a view or content the cached bounds keep their former values.
        if (view == null || Content == null) return;
        var vr = view.Rect;
        _viewMin = vr.Min;
        _viewMax = vr.Max;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // Going through world space accounts for scale, rotation and parents between content and
        // view; rotated content gets its enclosing box.
        var inv = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = _viewMax - _viewMin;
        var pivot = Content.Pivot;
        // Pads short content to the view's size so the edge rules below hold for it too. With 100
        // units to spare, pivot 0 puts them all on the right, which keeps the content at the left;
        // pivot 0.5 puts 50 on each side and centres it.
        if (size.X < viewSize.X) { float excess = viewSize.X - size.X; min.X -= excess * pivot.X; max.X += excess * (1 - pivot.X); }
        if (size.Y < viewSize.Y) { float excess = viewSize.Y - size.Y; min.Y -= excess * pivot.Y; max.Y += excess * (1 - pivot.Y); }
        _contentMin = min;
        _contentMax = max;
    }

    /// <summary>The move that would bring the content (shifted by <paramref name="delta"/>) back inside its bounds.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        // Relies on UpdateBounds having padded the content to at least the view's size: then a gap
        // can open on only one side of an axis, and the else-if chains suffice.
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        // A view from 0 to 100 and content from 20 to 320 leave a gap of 20 on the left, so the
        // offset is -20.
        if (Horizontal)
        {
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }
}
