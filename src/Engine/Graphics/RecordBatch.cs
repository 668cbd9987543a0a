using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Per-instance records of one overlay (bars, glyphs) drawn as one instanced quad call: the records go up as an
/// RGBA32F texture, row by row, <see cref="TexelsPerRecord"/> texels each, handed to the material as "_DataTex" with
/// its side as "_Size". The texture is square, starts at 32 and doubles when the records outgrow it; it never shrinks.
/// </summary>
public sealed class RecordBatch<T> : IDisposable where T : unmanaged
{
    public static int TexelsPerRecord => Unsafe.SizeOf<T>() / 16;

    T[] _staging = new T[64];
    DataTexture? _texture;

    public GpuMesh Mesh { get; }
    public Material Material { get; }
    public int Length { get; private set; }
    public int CurrentSize => _texture?.Width ?? 0;

    public RecordBatch(GpuMesh mesh, Material material)
    {
        if (Unsafe.SizeOf<T>() % 16 != 0) throw new ArgumentException($"{typeof(T).Name} is not a whole number of texels");
        Mesh = mesh;
        Material = material;
    }

    /// <summary>Grows the texture if needed and uploads the records (window thread only).</summary>
    public void Upload(ReadOnlySpan<T> records)
    {
        Length = records.Length;
        if (Length == 0) return;
        int side = InstanceBatch.SideFor(CurrentSize, Length, TexelsPerRecord);
        if (side != CurrentSize)
        {
            _texture?.Dispose();
            _texture = DataTexture.CreateFloat(side, side);
            int spanned = (side * side + TexelsPerRecord - 1) / TexelsPerRecord;
            if (_staging.Length < spanned) _staging = new T[spanned];
        }
        records.CopyTo(_staging);
        int rows = (Length * TexelsPerRecord + side - 1) / side;
        _texture!.UpdateRows(0, rows, MemoryMarshal.Cast<T, float>(_staging.AsSpan()));
    }

    /// <summary>Draws the uploaded records facing the camera whose view matrix is given.</summary>
    public void Draw(Matrix4x4 view, Matrix4x4 viewProjection)
    {
        if (Length == 0 || _texture == null) return;
        // the rows of the view matrix's rotation part are the camera's right and up in the world
        Material.SetVector("_CamRight", new Vector3(view.M11, view.M21, view.M31));
        Material.SetVector("_CamUp", new Vector3(view.M12, view.M22, view.M32));
        Material.SetTexture("_DataTex", _texture);
        Material.SetInt("_Size", CurrentSize);
        Material.SetMatrix("mvp", viewProjection);
        Material.Apply();
        // overlays sit over everything in the scene, so the ground and the models never cut into them
        Raylib_cs.Rlgl.DisableDepthTest();
        Mesh.DrawInstanced(Length);
        Material.Release();
    }

    public void Dispose()
    {
        _texture?.Dispose();
        _texture = null;
    }
}
