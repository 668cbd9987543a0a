using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// The part of the window a pass has narrowed its drawing to (a view that leaves a strip of the window to the UI).
/// Work that switches render targets in the middle of such a pass, and so gets the whole window back when it ends,
/// puts the narrowed area back through <see cref="Restore"/>.
/// </summary>
public static class DrawArea
{
    static (int X, int Y, int Width, int Height)? _narrowed;

    /// <summary>Draws into the given part of the window (y up from the bottom edge) until <see cref="Reset"/>.</summary>
    public static void Set(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        _narrowed = (x, y, width, height);
    }

    /// <summary>Draws into the whole window again.</summary>
    public static void Reset(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        _narrowed = null;
    }

    /// <summary>Puts back the narrowed area, if a pass has one, after a render target has given the whole window back.</summary>
    public static void Restore()
    {
        if (_narrowed is { } a) Rlgl.Viewport(a.X, a.Y, a.Width, a.Height);
    }
}
