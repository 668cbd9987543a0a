using System.Numerics;
using System.Runtime.InteropServices;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Every instance of one (mesh, material) pair in a frame: records are collected, uploaded as one RGBA32F texture
/// (three texels per record, row by row) and drawn by one instanced call. The texture is square; its side starts at 32
/// and doubles whenever the records outgrow it, and it never shrinks.
/// </summary>
public sealed class InstanceBatch : IDisposable
{
    InstanceRecord[] _records = new InstanceRecord[64];
    DataTexture? _texture;

    public GpuMesh Mesh { get; }
    public Material Material { get; }
    /// <summary>Records added since the last <see cref="Clear"/>.</summary>
    public int Length { get; private set; }
    /// <summary>Side of the instance texture, 0 before the first upload.</summary>
    public int CurrentSize => _texture?.Width ?? 0;
    public DataTexture? Texture => _texture;

    public InstanceBatch(GpuMesh mesh, Material material) { Mesh = mesh; Material = material; }

    public ReadOnlySpan<InstanceRecord> Records => _records.AsSpan(0, Length);

    public void Clear() => Length = 0;

    float[] _depths = new float[64];

    /// <summary>
    /// Puts the records nearest to <paramref name="eye"/> first. Drawn in that order, the depth test rejects the
    /// hidden parts of a crowd before they are shaded, which the software rasteriser otherwise shades and overwrites.
    /// </summary>
    public void SortFrontToBack(Vector3 eye)
    {
        if (Length < 2) return;
        if (_depths.Length < Length) _depths = new float[_records.Length];
        for (int i = 0; i < Length; i++) _depths[i] = Vector3.DistanceSquared(_records[i].Pos, eye);
        Array.Sort(_depths, _records, 0, Length);
    }

    public void Add(in InstanceRecord record)
    {
        if (Length == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        _records[Length++] = record;
    }

    /// <summary>
    /// The side of the instance texture once <paramref name="length"/> records must fit, from the current side (0 when
    /// there is none). A texture that holds them all is kept; otherwise the side doubles at least once, from 16 when
    /// there is none, until it holds all records.
    /// </summary>
    public static int SideFor(int currentSide, int length, int texelsPerRecord = InstanceRecord.TexelsPerRecord)
    {
        long needed = (long)texelsPerRecord * length;
        if (currentSide > 0 && (long)currentSide * currentSide >= needed) return currentSide;
        int side = currentSide > 0 ? currentSide : 16;
        do side *= 2; while ((long)side * side < needed);
        return side;
    }

    /// <summary>Grows the texture if needed and uploads the rows the records occupy (window thread only).</summary>
    public void Upload()
    {
        if (Length == 0) return;
        int side = SideFor(CurrentSize, Length);
        if (side != CurrentSize)
        {
            _texture?.Dispose();
            _texture = DataTexture.CreateFloat(side, side);
            // the records go up straight from their array, which therefore spans every whole row of the texture
            int spanned = (side * side + InstanceRecord.TexelsPerRecord - 1) / InstanceRecord.TexelsPerRecord;
            if (_records.Length < spanned) Array.Resize(ref _records, spanned);
            BindTo(Material);
        }
        int texels = Length * InstanceRecord.TexelsPerRecord;
        int rows = (texels + side - 1) / side;
        // the tail of the last row may hold older records; the draw count keeps them unused
        _texture!.UpdateRows(0, rows, MemoryMarshal.Cast<InstanceRecord, float>(_records.AsSpan()));
    }

    /// <summary>Points a material's instance texture properties at this batch's texture (batches may share a material).</summary>
    public void BindTo(Material material)
    {
        if (_texture == null) return;
        material.SetTexture("_InstanceDataTex", _texture);
        material.SetInt("_Size", CurrentSize);
        material.SetInt("_SizeLog2", BitOperations.Log2((uint)CurrentSize));
    }

    /// <summary>
    /// Draws every record with the batch's material (call <see cref="Upload"/> first), at most
    /// <paramref name="maxInstancesPerDraw"/> instances per draw call (0: all in one). A software rasteriser shades the
    /// vertices of one call on the calling thread while its workers rasterise the previous calls, so a few mid-sized
    /// calls overlap better than one huge call.
    /// </summary>
    public void Draw(Matrix4x4 viewProjection, int maxInstancesPerDraw = 0)
        => DrawInChunks(viewProjection, maxInstancesPerDraw > 0 ? maxInstancesPerDraw : Length);

    /// <summary>
    /// Draws the same records with one draw call each (the record index passed as a uniform). Only for comparing
    /// against the instanced path.
    /// </summary>
    public void DrawEach(Matrix4x4 viewProjection) => DrawInChunks(viewProjection, 1);

    unsafe void DrawInChunks(Matrix4x4 viewProjection, int chunk)
    {
        if (Length == 0 || _texture == null) return;
        BindTo(Material);
        Material.SetMatrix("mvp", viewProjection);
        Material.Apply();
        int loc = Material.Program.Location("_InstanceOffset");
        for (int first = 0; first < Length; first += chunk)
        {
            int offset = first;
            if (loc >= 0) Raylib_cs.Rlgl.SetUniform(loc, &offset, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
            Mesh.DrawInstanced(Math.Min(chunk, Length - first));
        }
        int zero = 0;
        if (loc >= 0 && chunk < Length) Raylib_cs.Rlgl.SetUniform(loc, &zero, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
        Material.Release();
    }

    public void Dispose()
    {
        _texture?.Dispose();
        _texture = null;
    }
}

/// <summary>Soft round shadows on the ground under the instances of batches, sized by the material's "_ShadowSize".</summary>
public sealed class BlobShadows : IDisposable
{
    readonly GpuMesh _quad;
    readonly Material _material;

    public BlobShadows(ShaderProgram shadowShader)
    {
        var quad = new MeshData(
            new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            new byte[16], new ushort[] { 0, 2, 1, 0, 3, 2 });
        _quad = new GpuMesh(quad);
        _material = new Material(shadowShader) { Transparent = true };
    }

    /// <summary>Draws the shadows of an uploaded batch; batches whose material has no shadow size draw none.</summary>
    public void Draw(InstanceBatch batch, Matrix4x4 viewProjection)
    {
        float size = batch.Material.GetFloat("_ShadowSize");
        if (size <= 0f || batch.Length == 0 || batch.Texture == null) return;
        _material.SetFloat("_ShadowSize", size);
        batch.BindTo(_material);
        _material.SetMatrix("mvp", viewProjection);
        _material.Apply();
        _quad.DrawInstanced(batch.Length);
        _material.Release();
    }

    public void Dispose() => _quad.Dispose();
}

/// <summary>
/// Draws static meshes (scenery) with the "static" shader; scenery is closed or two-faced, so back faces are culled.
/// Scenery never moves and its faces are flat, so each face's light is worked out once on the CPU
/// (<see cref="MeshData.FlatShaded"/>, again whenever the light turns) and the shader only passes the colour on: the
/// ground covers the whole screen, and the software rasteriser would otherwise light each of its pixels.
/// </summary>
public sealed class StaticDrawer : IDisposable
{
    readonly Material _material;
    readonly List<MeshData> _sources = new();
    readonly List<GpuMesh> _lit = new();
    Vector3 _litFor;

    public StaticDrawer(ShaderProgram staticShader) { _material = new Material(staticShader) { CullBackFaces = true }; }

    public void Add(MeshData mesh)
    {
        _sources.Add(mesh);
        Release();
    }

    /// <summary>Draws every mesh added, lit from <paramref name="towardLight"/>.</summary>
    public void Draw(Vector3 towardLight, Matrix4x4 viewProjection)
    {
        if (_sources.Count == 0) return;
        if (_lit.Count == 0 || towardLight != _litFor)
        {
            Release();
            foreach (var source in _sources)
                foreach (var part in source.FlatShaded(towardLight)) _lit.Add(new GpuMesh(part));
            _litFor = towardLight;
        }
        _material.SetMatrix("mvp", viewProjection);
        _material.Apply();
        foreach (var mesh in _lit) mesh.Draw();
        _material.Release();
    }

    void Release()
    {
        foreach (var mesh in _lit) mesh.Dispose();
        _lit.Clear();
    }

    public void Dispose() => Release();
}
