/*
 * Builds the mesh for a rectangular UI picture, either textured from a region of a sprite's
 * texture or in plain colour. Property setters mark the inherited mesh stale only when a value
 * really changes, and the base class then calls BuildMesh before a later draw. BuildMesh works out
 * colour and texture coordinates, may narrow the rectangle to the sprite's proportions, and emits
 * one quad, up to nine quads, or a partial fill made by ImageFill. Positions are local with y
 * pointing up, while texture coordinates run from the top-left corner down.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour when it has none) stretched over its rectangle, cut in nine by the
/// sprite's borders, or partly filled.
/// </summary>
public class Image : Graphic
{
    [SerializeField] Sprite? _sprite;
    [SerializeField] ImageType _type;
    [SerializeField] FillMethod _fillMethod;
    [SerializeField] float _fillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    [SerializeField] int _fillOrigin;
    [SerializeField] bool _fillClockwise = true;
    [SerializeField] bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetDirty(); } } }
    public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetDirty(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetDirty(); } } }
    /// <summary>
    /// Clamps before comparing, so assigning 1.5 to an image already at 1 causes no rebuild.
    /// </summary>
    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (_fillAmount != value) { _fillAmount = value; SetDirty(); } } }
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetDirty(); } } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetDirty(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetDirty(); } } }

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = RectTransform;
        // Bringing the anchors together makes SizeDelta the size itself instead of an offset from
        // the anchored area, so this must accompany the assignment below.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Rect.Width, _sprite.Rect.Height);
        SetDirty();
    }

    protected internal override uint TextureId => _sprite?.Texture.Handle.Id ?? 0;

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        var color = DrawColor.ToRaylib();
        GetUv(out var uv0, out var uv1);
        // Only the drawn rectangle shrinks; the pointer is still tested against the full
        // RectTransform. Sliced images skip this because their borders absorb the stretching.
        if (_preserveAspect && _sprite != null && _type != ImageType.Sliced) rect = FitAspect(rect, _sprite.Rect.Width / MathF.Max(1, _sprite.Rect.Height));
        switch (_type)
        {
            // A sliced image without a sprite or with no borders falls to the default case and is
            // drawn as one stretched quad.
            case ImageType.Sliced when _sprite != null && _sprite.Border != Vector4.Zero:
                BuildSliced(mesh, rect, uv0, uv1, color);
                break;
            case ImageType.Filled when _fillMethod == FillMethod.Radial360:
                ImageFill.Radial(mesh, rect, uv0, uv1, color, _fillAmount, _fillOrigin, _fillClockwise);
                break;
            case ImageType.Filled:
                ImageFill.Linear(mesh, rect, uv0, uv1, color, _fillAmount, _fillMethod == FillMethod.Vertical, _fillOrigin);
                break;
            default:
                mesh.AddRect(rect.Min, rect.Max, uv0, uv1, color);
                break;
        }
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio inside r. With
    /// aspect 1, a 200 by 100 area gives a 100 by 100 one moved right by 50.
    /// </summary>
    static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        float ra = r.Width / r.Height;
        if (ra > aspect) { float w = r.Height * aspect; return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void GetUv(out Vector2 topLeft, out Vector2 bottomRight) => SpriteUv(_sprite, out topLeft, out bottomRight);

    /// <summary>Texture coordinates of a sprite's top-left and bottom-right corners (the whole texture without one).</summary>
    internal static void SpriteUv(Sprite? sprite, out Vector2 topLeft, out Vector2 bottomRight)
    {
        // A texture with a zero side would make the divisions below fail, so it gets the full 0 to
        // 1 range too.
        if (sprite == null || sprite.Texture.Width == 0 || sprite.Texture.Height == 0)
        {
            topLeft = Vector2.Zero; bottomRight = Vector2.One;
            return;
        }
        var r = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        topLeft = new Vector2(r.X / tw, r.Y / th);
        bottomRight = new Vector2((r.X + r.Width) / tw, (r.Y + r.Height) / th);
    }

    void BuildSliced(UIMesh mesh, Rect rect, Vector2 uv0, Vector2 uv1, Raylib_cs.Color color)
    {
        var b = _sprite!.Border;             // left, bottom, right, top in sprite pixels
        var sr = _sprite.Rect;
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        // Borders shrink together when the rectangle is smaller than they are.
        float sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        // For example, top and bottom borders of 30 in a height of 40 scale by 2/3 to 20 each,
        // leaving no middle row.
        float sy = bo + t > rect.Height && bo + t > 0 ? rect.Height / (bo + t) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + l * sx, rect.XMax - r * sx, rect.XMax];
        Span<float> ys = [rect.YMax, rect.YMax - t * sy, rect.YMin + bo * sy, rect.YMin];   // top to bottom
        float du = uv1.X - uv0.X, dv = uv1.Y - uv0.Y;
        // Uses unscaled borders, so shrunken edges show their whole texture strip squeezed, not
        // cropped.
        Span<float> us = [uv0.X, uv0.X + du * l / sr.Width, uv1.X - du * r / sr.Width, uv1.X];
        Span<float> vs = [uv0.Y, uv0.Y + dv * t / sr.Height, uv1.Y - dv * bo / sr.Height, uv1.Y];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Skips cells without area, such as those of a zero-width border.
                if (xs[col + 1] <= xs[col] || ys[row] <= ys[row + 1]) continue;
                mesh.AddRect(new Vector2(xs[col], ys[row + 1]), new Vector2(xs[col + 1], ys[row]),
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
    }
}
