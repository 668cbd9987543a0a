using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>A graphic under a point, with where it sits in the draw order.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int SortingOrder, int DrawIndex);

/// <summary>
/// The shared walk over every canvas: brings layouts up to date, orders canvases for drawing
/// (sorting order, then hierarchy) and answers ray casts in the reverse of that order.
/// Lists are kept between frames so that an unchanged UI allocates nothing.
/// </summary>
public static class UiSystem
{
    // Root: no enabled canvas above it, which the walk that collects the batches already knows.
    struct Batch { public Canvas Canvas; public int Order; public bool Root; }

    static readonly List<Transform> Roots = new();
    static readonly List<Batch> Batches = new();
    static readonly List<RaycastResult> Hits = new();

    /// <summary>Fits root canvases to the window, lays every rectangle out and orders the canvases.</summary>
    public static void Prepare()
    {
        Roots.Clear();
        foreach (var c in Canvas.EnabledCanvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var root = c.Transform.Root;
            if (!Roots.Contains(root)) Roots.Add(root);
        }
        SortRoots();
        Batches.Clear();
        foreach (var root in Roots) CollectBatches(root, null);
        SortBatches();
        // Only canvases at the top of a scene cover the window; a root canvas hung under some other object
        // (a world-space panel, a form not yet placed in its group) keeps its own rectangle.
        foreach (var b in Batches)
            if (b.Root && b.Canvas.Transform.Parent == null) b.Canvas.FitToScreen();
        foreach (var b in Batches)
            if (b.Root && b.Canvas.Transform is RectTransform rt) LayoutSubtree(rt);
    }

    /// <summary>Lays out a subtree now: rectangles, then the layout groups inside it, top down.</summary>
    public static void LayoutSubtree(RectTransform rt)
    {
        rt.ApplyLayout(true);
        ArrangeGroups(rt);
    }

    static void ArrangeGroups(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components.Each())
            if (c is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ArrangeGroups(children[i]);
    }

    static void SortRoots()
    {
        for (int i = 1; i < Roots.Count; i++)
        {
            var x = Roots[i];
            int j = i - 1;
            while (j >= 0 && CompareRoots(Roots[j], x) > 0) { Roots[j + 1] = Roots[j]; j--; }
            Roots[j + 1] = x;
        }
    }

    static int CompareRoots(Transform a, Transform b)
    {
        int sa = SceneIndex(a), sb = SceneIndex(b);
        if (sa != sb) return sa.CompareTo(sb);
        return a.GetSiblingIndex().CompareTo(b.GetSiblingIndex());
    }

    static int SceneIndex(Transform t)
    {
        var scene = t.GameObject.Scene;
        var list = SceneManager.LoadedScenes;
        for (int i = 0; i < list.Count; i++) if (list[i] == scene) return i;
        return int.MaxValue;
    }

    static void CollectBatches(Transform t, Canvas? current)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components.Each())
        {
            if (c is not Canvas cv || !cv.Enabled) continue;
            if (current == null || cv.OverrideSorting)
            {
                Batches.Add(new Batch { Canvas = cv, Order = cv.SortingOrder, Root = current == null });
                current = cv;
            }
            break;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectBatches(children[i], current);
    }

    static void SortBatches()
    {
        // Insertion sort: stable, and it allocates nothing.
        for (int i = 1; i < Batches.Count; i++)
        {
            var x = Batches[i];
            int j = i - 1;
            while (j >= 0 && Batches[j].Order > x.Order) { Batches[j + 1] = Batches[j]; j--; }
            Batches[j + 1] = x;
        }
    }

    // ---- drawing ----

    internal static void DrawAll()
    {
        // Bars first: a canvas may draw past its reference area, and no bar should cover that.
        foreach (var b in Batches)
            if (b.Root && !b.Canvas.IsDestroyed && b.Canvas.IsActiveAndEnabled) DrawLetterbox(b.Canvas);
        foreach (var b in Batches)
        {
            if (b.Canvas.IsDestroyed || !b.Canvas.IsActiveAndEnabled) continue;
            DrawNode(b.Canvas.Transform, b.Canvas, InheritedAlpha(b.Canvas.Transform));
        }
    }

    static void DrawLetterbox(Canvas canvas)
    {
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler == null || !scaler.Enabled || scaler.LetterboxColor.A <= 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)canvas.Transform).GetWorldCorners(c);
        var color = scaler.LetterboxColor.ToRaylib();
        int w = Platform.Screen.Width, h = UiDraw.ScreenHeight;
        UiDraw.FillScreenRect(0, 0, c[0].X, h, color);
        UiDraw.FillScreenRect(c[2].X, 0, w, h, color);
        UiDraw.FillScreenRect(c[0].X, 0, c[2].X, c[0].Y, color);
        UiDraw.FillScreenRect(c[0].X, c[2].Y, c[2].X, h, color);
    }

    static float InheritedAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t.Parent; p != null; p = p.Parent)
            foreach (var c in p.GameObject.Components.Each())
                if (c is CanvasGroup g && g.IsActiveAndEnabled) a *= g.Alpha;
        return a;
    }

    static void DrawNode(Transform t, Canvas batch, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        bool clipped = false;
        var components = go.Components;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas cv && cv != batch && cv.Enabled && cv.OverrideSorting) return;
            if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
            else if (c is RectMask m && m.Enabled && t is RectTransform rt && !clipped)
            {
                rt.GetWorldCorners(corners);
                Bounds(corners, out var x0, out var y0, out var x1, out var y1);
                UiDraw.PushClip(x0, y0, x1, y1);
                clipped = true;
            }
        }
        if (alpha > 0f)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic gr && gr.Enabled) gr.Draw(alpha);
        var children = t.Children;
        if (alpha > 0f)
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], batch, alpha);
        if (clipped) UiDraw.PopClip();
    }

    static void Bounds(ReadOnlySpan<Vector3> c, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
    }

    // ---- ray casts ----

    /// <summary>
    /// Every graphic under a screen point (pixels, y up) that can receive the pointer, the top-most first.
    /// The list is reused: copy it if you keep it.
    /// </summary>
    public static IReadOnlyList<RaycastResult> RaycastAll(Vector2 screen)
    {
        Hits.Clear();
        int index = 0;
        foreach (var b in Batches)
        {
            var canvas = b.Canvas;
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !HasRaycaster(canvas)) continue;
            if (!InheritedBlocks(canvas.Transform)) continue;
            CastNode(canvas.Transform, canvas, b.Order, screen, ref index);
        }
        Hits.Reverse();
        return Hits;
    }

    /// <summary>The top-most graphic under a screen point, or null.</summary>
    public static RaycastResult? Raycast(Vector2 screen)
    {
        var hits = RaycastAll(screen);
        return hits.Count > 0 ? hits[0] : null;
    }

    static bool HasRaycaster(Canvas canvas)
    {
        foreach (var c in canvas.GameObject.Components.Each())
            if (c is GraphicRaycaster r && r.Enabled) return true;
        return false;
    }

    static bool InheritedBlocks(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            foreach (var c in p.GameObject.Components.Each())
                if (c is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return false;
        return true;
    }

    static void CastNode(Transform t, Canvas batch, int order, Vector2 p, ref int index)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var components = go.Components;
        bool clipped = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Canvas cv && cv != batch && cv.Enabled && cv.OverrideSorting) return;
            if (c is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return;
            if (c is RectMask m && m.Enabled && t is RectTransform rt && !clipped)
            {
                if (!rt.ContainsWorldPoint(p)) return;     // nothing below a mask shows outside it
                clipped = true;
            }
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic gr && gr.Enabled && gr.RaycastTarget && gr.HitTest(p))
                Hits.Add(new RaycastResult(go, gr, order, index++));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CastNode(children[i], batch, order, p, ref index);
    }

    internal static void ResetAll()
    {
        Roots.Clear();
        Batches.Clear();
        Hits.Clear();
        Canvas.ResetAll();
    }
}
