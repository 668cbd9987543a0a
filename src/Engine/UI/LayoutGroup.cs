using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;

namespace TileLegion.Engine.UI;

/// <summary>Space kept inside a container's edges.</summary>
[Serializable]
public sealed class Padding
{
    public float Left, Right, Top, Bottom;

    public Padding() { }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

/// <summary>
/// Places the active children of its rectangle one after another along an axis, with padding and spacing.
/// Children keep their own sizes unless the group controls them; forcing expansion shares the spare room.
/// It arranges before each frame's events and drawing; <see cref="RebuildNow"/> does it at once.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding = new();
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    /// <summary>Set the children's size across the axis to the free room.</summary>
    public bool ChildControlWidth, ChildControlHeight;
    /// <summary>Share the spare room along (and fill it across) the axis.</summary>
    public bool ChildForceExpandWidth, ChildForceExpandHeight;
    /// <summary>Lay the children out last to first.</summary>
    public bool ReverseArrangement;

    protected abstract int Axis { get; }

    RectTransform? Rect => Transform as RectTransform;

    /// <summary>Arranges the children now, and then the groups below them.</summary>
    public void RebuildNow()
    {
        var rt = Rect;
        if (rt == null) return;
        UiSystem.LayoutSubtree(rt);
    }

    internal void Arrange()
    {
        var rt = Rect;
        if (rt == null) return;
        var rect = rt.Rect;
        int axis = Axis;
        var children = rt.Children;
        int count = 0;
        float total = 0, maxCross = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            count++;
            var size = c.Size;
            total += axis == 0 ? size.X : size.Y;
            maxCross = MathF.Max(maxCross, axis == 0 ? size.Y : size.X);
        }
        if (count == 0) return;
        float inner = axis == 0 ? rect.Width - Padding.Left - Padding.Right : rect.Height - Padding.Top - Padding.Bottom;
        float cross = axis == 0 ? rect.Height - Padding.Top - Padding.Bottom : rect.Width - Padding.Left - Padding.Right;
        bool expandAlong = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool controlAlong = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = axis == 0 ? ChildControlHeight : ChildControlWidth;
        bool expandCross = axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;
        float spacingTotal = Spacing * (count - 1);
        float extra = expandAlong ? MathF.Max(0, inner - total - spacingTotal) / count : 0;
        float used = total + spacingTotal + extra * count;

        int column = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float alongAlign = axis == 0 ? column * 0.5f : row * 0.5f;        // 0 start (left/top), 1 end
        float crossAlign = axis == 0 ? row * 0.5f : column * 0.5f;
        float pos = alongAlign * MathF.Max(0, inner - used);

        for (int k = 0; k < children.Count; k++)
        {
            int i = ReverseArrangement ? children.Count - 1 - k : k;
            if (children[i] is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            var size = c.Size;
            float along = (axis == 0 ? size.X : size.Y) + (controlAlong ? extra : 0);
            float across = axis == 0 ? size.Y : size.X;
            if (controlCross && expandCross) across = cross;
            float slot = along + (controlAlong ? 0 : extra);
            float crossPos = crossAlign * (cross - across);
            // Children are anchored at the top-left corner and placed by their pivots.
            c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
            var newSize = axis == 0 ? new Vector2(along, across) : new Vector2(across, along);
            if (ChildControlWidth || ChildControlHeight)
                c.SizeDelta = new Vector2(ChildControlWidth ? newSize.X : size.X, ChildControlHeight ? newSize.Y : size.Y);
            var s = c.Size;
            float offsetAlong = pos + (slot - (axis == 0 ? s.X : s.Y)) * 0.5f * (controlAlong ? 0 : 1);
            float x = axis == 0 ? Padding.Left + offsetAlong : Padding.Left + crossPos;
            float y = axis == 0 ? Padding.Top + crossPos : Padding.Top + offsetAlong;
            c.AnchoredPosition = new Vector2(x + c.Pivot.X * s.X, -(y + (1 - c.Pivot.Y) * s.Y));
            pos += slot + Spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int Axis => 1;
}

/// <summary>Rebuilds layout groups on request.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rectangle's subtree and its layout groups now.</summary>
    public static void RebuildNow(RectTransform rect) => UiSystem.LayoutSubtree(rect);
}
