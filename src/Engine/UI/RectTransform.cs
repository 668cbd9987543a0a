using System.Numerics;
using TileLegion.Engine.Core;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. y grows upward.
/// The anchors are fractions of the parent rectangle; the pivot is a fraction of this one.
/// The anchored position (pivot relative to the anchor reference point) is what is stored;
/// the x and y of the local position follow from it. Writing the local position directly moves
/// the anchored position by the same amount.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _sizeDelta = new(100, 100);
    [SerializeField] Vector2 _anchoredPosition;

    // What the last layout wrote into the local position, to notice writes from elsewhere.
    bool _applied;
    Vector2 _appliedLocal;
    Vector2 _appliedReference;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; ApplyLayout(true); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; ApplyLayout(true); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; ApplyLayout(true); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; ApplyLayout(true); } } }

    public Vector2 AnchoredPosition
    {
        get { AdoptExternalMove(); return _anchoredPosition; }
        set
        {
            AdoptExternalMove();
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            ApplyLayout(false);
        }
    }

    /// <summary>The rectangle in local space: its minimum corner is -pivot * size.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors 0..1, size delta 0, centred.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        ApplyLayout(true);
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Whether a world-space point (on the UI plane) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!TryWorldToLocal(world, out var local)) return false;
        return Rect.Contains(local);
    }

    // The UI plane is viewed straight down the z axis.
    internal bool TryWorldToLocal(Vector2 world, out Vector2 local) =>
        RayToLocal(new Vector3(world, -100000f), Vector3.UnitZ, out local);

    /// <summary>Where a ray meets the rectangle's plane, in local space; false when it runs along the plane.</summary>
    bool RayToLocal(Vector3 from, Vector3 direction, out Vector2 local)
    {
        var m = LocalToWorldMatrix;
        var origin = new Vector3(m.M41, m.M42, m.M43);
        var normal = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f) { local = default; return false; }
        float t = Vector3.Dot(origin - from, normal) / denom;
        var p = InverseTransformPoint(from + direction * t);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Where the pivot sits in the parent's local space when the anchored position is zero.</summary>
    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    void AdoptExternalMove()
    {
        if (!_applied) return;
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local == _appliedLocal) return;
        _anchoredPosition = local - _appliedReference;
        _appliedLocal = local;
    }

    /// <summary>
    /// Brings the local position (and, when the size may have changed, the children) in line with the rectangle values;
    /// writes only values that changed, so laying out an unchanged subtree is cheap.
    /// </summary>
    internal void ApplyLayout(bool sizeMayChange)
    {
        PlaceSelf();
        if (!sizeMayChange) return;
        foreach (var c in Children.Each())
            if (c is RectTransform rc) rc.ApplyLayout(true);
    }

    void PlaceSelf()
    {
        AdoptExternalMove();
        var reference = AnchorReference();
        var target = reference + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) LocalPosition = new Vector3(target, lp.Z);
        _applied = true;
        _appliedLocal = target;
        _appliedReference = reference;
    }

    protected internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        _anchoredPosition = new Vector2(old.LocalPosition.X, old.LocalPosition.Y);
    }

    protected internal override void OnHierarchyChanged()
    {
        // A move under a new parent that kept the world position changed the local position: measure the
        // anchored position from the new parent then, so that the rectangle stays where it was.
        if (_applied && new Vector2(LocalPosition.X, LocalPosition.Y) != _appliedLocal) _appliedReference = AnchorReference();
        ApplyLayout(true);
    }

    /// <summary>
    /// Converts a screen point (pixels, y up) into this rectangle's local space through a camera.
    /// Canvases keep their orthographic camera aligned with the screen, so null or an orthographic camera
    /// reads the point straight off the UI plane; a perspective camera casts a ray. False when the point
    /// is not on the rectangle's plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Graphics.Camera? camera, out Vector2 local)
    {
        if (camera is { Orthographic: false })
        {
            var ray = camera.ScreenPointToRay(screen);
            return RayToLocal(ray.Origin, ray.Direction, out local);
        }
        return TryWorldToLocal(screen, out local);
    }
}
