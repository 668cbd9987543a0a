using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;

namespace TileLegion.Engine.Tests.UI;

/// <summary>Short ways to build UI trees in tests.</summary>
public static class Ui
{
    /// <summary>A root canvas with a ray caster, fitted to 1080 x 1920 (or to the window when <paramref name="scaled"/> is false).</summary>
    public static Canvas RootCanvas(string name = "Canvas", int sortingOrder = 0, bool scaled = true)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (scaled) go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A child rectangle: anchors collapsed at <paramref name="anchor"/>, centred pivot.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Area(name, parent, anchor, anchor, position, size, pivot);

    /// <summary>A child rectangle spanning the anchor range; size is the size delta.</summary>
    public static RectTransform Area(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var rt = Area(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset));
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, TileLegion.Engine.Graphics.Sprite? sprite = null, ImageType type = ImageType.Sliced)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Type = sprite == null ? ImageType.Simple : type;
        return img;
    }

    public static TextLabel Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
