using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// A glowing beam between two points of its parent's space, drawn with a sliced sprite. Rectangles are not turned,
/// so a beam runs along one axis: the longer one of its two points' offset, with the sprite made for that axis.
/// </summary>
public sealed class UILine : Behaviour
{
    [SerializeField] Sprite? _horizontal = null;
    [SerializeField] Sprite? _vertical = null;
    [SerializeField] float _width = 48;

    public Vector3 Point0 { get; private set; }
    public Vector3 Point1 { get; private set; }

    public void SetPositions(Vector3 start, Vector3 end)
    {
        Point0 = start;
        Point1 = end;
        var rect = GetComponent<RectTransform>();
        var image = GetComponent<Image>();
        if (rect == null) return;
        var d = end - start;
        bool horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2((start.X + end.X) / 2, (start.Y + end.Y) / 2);
        rect.SizeDelta = horizontal ? new Vector2(MathF.Abs(d.X), _width) : new Vector2(_width, MathF.Abs(d.Y));
        if (image != null) image.Sprite = horizontal ? _horizontal : _vertical;
    }
}
