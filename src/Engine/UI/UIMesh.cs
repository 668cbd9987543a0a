using System.Numerics;

namespace TileLegion.Engine.UI;

/// <summary>One corner of a UI quad in its rectangle's local space (y up), with its texture coordinate (v down) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Raylib_cs.Color Color;

    public UIVertex(Vector2 position, Vector2 uv, Raylib_cs.Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// Geometry of a graphic kept between frames: quads of four vertices each, in the order
/// top-left, top-right, bottom-right, bottom-left. It grows but never shrinks, so rebuilding allocates only when it gets bigger.
/// </summary>
public sealed class UIMesh
{
    UIVertex[] _vertices = new UIVertex[16];

    public int VertexCount { get; private set; }
    public int QuadCount => VertexCount / 4;
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    public void AddQuad(in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight, in UIVertex bottomLeft)
    {
        if (VertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount++] = topLeft;
        _vertices[VertexCount++] = topRight;
        _vertices[VertexCount++] = bottomRight;
        _vertices[VertexCount++] = bottomLeft;
    }

    /// <summary>An axis-aligned quad: min/max in local space, uv min at the top-left.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Raylib_cs.Color color)
    {
        AddQuad(new UIVertex(new Vector2(min.X, max.Y), uvTopLeft, color),
                new UIVertex(max, new Vector2(uvBottomRight.X, uvTopLeft.Y), color),
                new UIVertex(new Vector2(max.X, min.Y), uvBottomRight, color),
                new UIVertex(min, new Vector2(uvTopLeft.X, uvBottomRight.Y), color));
    }

    /// <summary>A triangle, stored as a quad whose last corner repeats the third.</summary>
    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c) => AddQuad(a, b, c, c);
}
