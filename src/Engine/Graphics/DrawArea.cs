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

/// <summary>
/// Where the frame was being drawn when a step switched to a render target of its own (a picture bake, a camera's
/// off-screen target): the framebuffer, its size and the matrices. <see cref="Restore"/> puts it all back, with the
/// narrowed <see cref="DrawArea"/> when the frame goes to the window.
/// </summary>
public readonly struct OuterTarget
{
    readonly uint _framebuffer;
    readonly int _width, _height;
    readonly System.Numerics.Matrix4x4 _projection, _modelView;

    OuterTarget(uint framebuffer, int width, int height, System.Numerics.Matrix4x4 projection, System.Numerics.Matrix4x4 modelView)
    {
        _framebuffer = framebuffer; _width = width; _height = height; _projection = projection; _modelView = modelView;
    }

    /// <summary>Notes the current target and flushes what was batched for it.</summary>
    public static OuterTarget Capture()
    {
        var outer = new OuterTarget(Rlgl.GetActiveFramebuffer(), Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(),
            Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.DrawRenderBatchActive();
        return outer;
    }

    public void Restore()
    {
        if (_framebuffer != 0)
        {
            Rlgl.EnableFramebuffer(_framebuffer);
            Rlgl.Viewport(0, 0, _width, _height);
        }
        else DrawArea.Restore();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelView);
    }
}
