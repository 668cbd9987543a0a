using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>Something that draws developer labels each time the overlay is drawn.</summary>
public interface IOverlayDrawer
{
    void DrawOverlay();
}

/// <summary>
/// Immediate-mode overlay for developer views, drawn above everything: components register as
/// <see cref="IOverlayDrawer"/> and call <see cref="Label"/> while drawing. Rectangles are screen pixels from the top left.
/// </summary>
public sealed class DebugOverlay : IRenderPass
{
    static readonly DebugOverlay Instance = new();
    static readonly List<IOverlayDrawer> Drawers = new();
    static bool _registered;

    public int Order => RenderOrder.Overlay + 500;

    /// <summary>Draws text labels; set by the text system to use the game's font, else raylib's built-in one.</summary>
    public static Action<string, Vector2, float, Core.Color>? TextDrawer { get; set; }

    public static void Add(IOverlayDrawer drawer)
    {
        if (!_registered) { RenderPipeline.Register(Instance); _registered = true; }
        if (!Drawers.Contains(drawer)) Drawers.Add(drawer);
    }

    public static void Remove(IOverlayDrawer drawer) => Drawers.Remove(drawer);

    /// <summary>A label in a screen rectangle (pixels from the top left).</summary>
    public static void Label(Rect rect, string text, Core.Color color, int fontSize)
    {
        if (string.IsNullOrEmpty(text)) return;
        var pos = new Vector2(rect.X, rect.Y);
        if (TextDrawer != null) TextDrawer(text, pos, fontSize, color);
        else Raylib.DrawText(text, (int)rect.X, (int)rect.Y, fontSize, color.ToRaylib());
    }

    public void Render(in RenderContext context)
    {
        for (int i = 0; i < Drawers.Count; i++)
        {
            var d = Drawers[i];
            if (d is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { d.DrawOverlay(); }
            catch (Exception e) { Log.Exception(e, $"[DebugOverlay] {d.GetType().Name}"); }
        }
    }

    internal static void Reset()
    {
        Drawers.Clear();
        _registered = false;
    }
}
