using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// A <see cref="MeshData"/> uploaded into a vertex array: position at attribute 0 and colour at attribute 3 (the
/// locations raylib binds to "vertexPosition" and "vertexColor"), indices as 16-bit elements.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    uint _vao, _positionVbo, _colorVbo, _indexVbo;

    public int VertexCount { get; }
    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;

    public GpuMesh(MeshData data)
    {
        VertexCount = data.VertexCount;
        IndexCount = data.Indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = data.Positions)
            _positionVbo = Rlgl.LoadVertexBuffer(p, data.Positions.Length * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (byte* c = data.Colors)
            _colorVbo = Rlgl.LoadVertexBuffer(c, data.Colors.Length, false);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* i = data.Indices)
            _indexVbo = Rlgl.LoadVertexBufferElement(i, data.Indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        if (_vao == 0) throw new InvalidOperationException("vertex arrays are not available");
    }

    /// <summary>Draws the triangles once with whatever shader is enabled.</summary>
    public void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the triangles <paramref name="instances"/> times in one call; the shader tells them apart by gl_InstanceID.</summary>
    public void DrawInstanced(int instances)
    {
        if (instances <= 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_positionVbo);
        Rlgl.UnloadVertexBuffer(_colorVbo);
        Rlgl.UnloadVertexBuffer(_indexVbo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
