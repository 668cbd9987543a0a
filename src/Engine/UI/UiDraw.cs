/*
 * Feeds UI quads, plain rectangles and clip areas to raylib. Begin stores the screen height used
 * to flip y and empties the clip stack, drawing follows, and End flushes the batch and restores
 * culling. The state is static, so passes can't be nested or interleaved.
 */
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.UI;

/// <summary>Low-level drawing of UI meshes with raylib's batch, converting y-up screen space to raylib's y-down.</summary>
internal static class UiDraw
{
    /// <summary>
    /// Screen space with y up. PushClip keeps X1 &gt;= X0 and Y1 &gt;= Y0, so an empty clip has
    /// zero size, never a negative one.
    /// </summary>
    struct Clip { public float X0, Y0, X1, Y1; }

    static readonly Clip[] ClipStack = new Clip[32];
    static int _clipDepth;
    static int _height;

    public static void Begin(int height)
    {
        _height = height;
        _clipDepth = 0;
        // A world matrix that mirrors a quad reverses its winding, and culling would then drop it.
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        if (_clipDepth > 0) Raylib.EndScissorMode();
        _clipDepth = 0;
        Rlgl.SetTexture(0);
        // Batched quads are drawn with the state in force at the flush, so this comes before
        // culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public static void DrawMesh(UIMesh mesh, in Matrix4x4 world, uint textureId, float alpha)
    {
        var verts = mesh.Vertices;
        if (verts.Length == 0 || alpha <= 0f) return;
        // The default texture is plain white, so quads without a texture show their vertex colours
        // unchanged.
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        float h = _height;
        for (int q = 0; q + 3 < verts.Length; q += 4)
        {
            // raylib's quad order: top-left, bottom-left, bottom-right, top-right.
            Emit(verts[q], world, alpha, h);
            Emit(verts[q + 3], world, alpha, h);
            Emit(verts[q + 2], world, alpha, h);
            Emit(verts[q + 1], world, alpha, h);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One transparent pixel in the top left corner through a shader, which gets it compiled for the UI's state.</summary>
    public static void DrawInvisible(Shader shader)
    {
        // Sends out what is already queued, so it is drawn without this shader.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Vertex2f(0, 0);
        Rlgl.Vertex2f(0, 1);
        Rlgl.Vertex2f(1, 1);
        Rlgl.Vertex2f(1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    static void Emit(in UIVertex v, in Matrix4x4 m, float alpha, float h)
    {
        // System.Numerics multiplies row vectors, so the translation sits in M41 and M42. Depth is
        // ignored.
        float x = v.Position.X * m.M11 + v.Position.Y * m.M21 + m.M41;
        float y = v.Position.X * m.M12 + v.Position.Y * m.M22 + m.M42;
        var c = v.Color;
        // Adding 0.5 before the cast rounds to the nearest step: 255 at half alpha becomes 128.
        Rlgl.Color4ub(c.R, c.G, c.B, alpha >= 1f ? c.A : (byte)(c.A * alpha + 0.5f));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(x, h - y);
    }

    /// <summary>A plain rectangle in screen space (y up).</summary>
    public static void FillScreenRect(float x0, float y0, float x1, float y1, Raylib_cs.Color color)
    {
        if (x1 <= x0 || y1 <= y0 || color.A == 0) return;
        // raylib wants the top edge: with a height of 720, a y1 of 100 becomes 620.
        Raylib.DrawRectangleRec(new Rectangle(x0, _height - y1, x1 - x0, y1 - y0), color);
    }

    /// <summary>Narrows drawing to a screen rectangle (y up), intersected with the current clip.</summary>
    public static void PushClip(float x0, float y0, float x1, float y1)
    {
        if (_clipDepth > 0)
        {
            var p = ClipStack[_clipDepth - 1];
            // Intersecting with the parent, itself already intersected, means the top entry alone
            // describes the whole nesting.
            x0 = MathF.Max(x0, p.X0); y0 = MathF.Max(y0, p.Y0);
            x1 = MathF.Min(x1, p.X1); y1 = MathF.Min(y1, p.Y1);
        }
        if (_clipDepth == ClipStack.Length) return;
        // Areas that don't overlap would give a negative size; this collapses them to an empty
        // clip, which hides whatever is drawn inside.
        ClipStack[_clipDepth++] = new Clip { X0 = x0, Y0 = y0, X1 = MathF.Max(x0, x1), Y1 = MathF.Max(y0, y1) };
        Apply();
    }

    public static void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        // raylib holds one scissor area and no stack, so an outer clip must be set again when an
        // inner one ends.
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else Apply();
    }

    static void Apply()
    {
        var c = ClipStack[_clipDepth - 1];
        // Rounds outwards so partly covered pixels still draw: 10.4 to 20.2 becomes x 10 and width
        // 11. In y the clip's upper edge, Y1, gives the top after the flip.
        int x = (int)MathF.Floor(c.X0), y = (int)MathF.Floor(_height - c.Y1);
        int w = (int)MathF.Ceiling(c.X1) - x, hh = (int)MathF.Ceiling(_height - c.Y0) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, hh));
    }

    /// <summary>
    /// Falls back to the window's height until a Begin has supplied one.
    /// </summary>
    public static int ScreenHeight => _height == 0 ? Screen.Height : _height;
}
