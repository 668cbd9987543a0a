using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Where the pre-rendered pictures of one animated model sit: which baked frame stands for each animation row, how
/// many facing directions there are, and for every (frame, direction) cell its tight rectangle on the picture plane
/// and its place in the atlas (shelf-packed, tallest first). Pure arithmetic; the impostor shader picks a cell by
/// the unit's yaw relative to its line of sight (nearest of the directions, yaw 0 facing away along the view).
/// </summary>
public sealed class ImpostorLayout
{
    /// <summary>Width of the cell table texture (the shader reads it from the texture): cell c's two texels are at index 2c and 2c + 1, row by row.</summary>
    public const int CellTableWidth = 1024;

    /// <summary>Facing directions baked per frame, evenly spaced around the vertical axis from yaw 0.</summary>
    public int Directions { get; }
    /// <summary>For every animation row, the baked frame shown for it.</summary>
    public int[] FrameOfRow { get; }
    /// <summary>The animation row each baked frame was rendered from.</summary>
    public int[] RowOfFrame { get; }
    /// <summary>Per cell (frame-major, directions side by side): left, bottom, right, top on the picture plane, in model units from the model's origin.</summary>
    public Vector4[] PlaneRects { get; }
    /// <summary>Per cell: its texels in the atlas (x, y from the bottom-left, width, height).</summary>
    public (int X, int Y, int Width, int Height)[] AtlasRects { get; }
    /// <summary>Largest horizontal distance of any vertex from the model's vertical axis, in model units.</summary>
    public float Radius { get; }
    public int AtlasWidth { get; }
    public int AtlasHeight { get; }
    public float PixelsPerUnit { get; }
    public int CellCount => RowOfFrame.Length * Directions;
    /// <summary>Angle below the horizon of the view the pictures were taken from, in radians.</summary>
    public float Elevation { get; }

    ImpostorLayout(int directions, int[] frameOfRow, int[] rowOfFrame, Vector4[] planeRects, (int, int, int, int)[] atlasRects,
                   float radius, int atlasWidth, int atlasHeight, float pixelsPerUnit, float elevation)
    {
        Directions = directions; FrameOfRow = frameOfRow; RowOfFrame = rowOfFrame; PlaneRects = planeRects; AtlasRects = atlasRects;
        Radius = radius; AtlasWidth = atlasWidth; AtlasHeight = atlasHeight; PixelsPerUnit = pixelsPerUnit; Elevation = elevation;
    }

    public int CellIndex(int frame, int direction) => frame * Directions + direction;

    /// <summary>
    /// Frames for every clip: its first row and then one every <paramref name="step"/> rows, or fewer, so that no clip
    /// has more than <paramref name="maxPerClip"/> frames (slow clips such as idling need fewer than a quick swing);
    /// each row shows the baked frame nearest to it inside its own clip, so a clip never shows a pose of its neighbour.
    /// Rows outside every clip (or all rows, without clips) form one more run.
    /// </summary>
    public static (int[] FrameOfRow, int[] RowOfFrame) Frames(int height, IReadOnlyList<AnimationClipInfo>? clips, int step, int maxPerClip = int.MaxValue)
    {
        if (height <= 0) throw new ArgumentOutOfRangeException(nameof(height));
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(step));
        if (maxPerClip <= 0) throw new ArgumentOutOfRangeException(nameof(maxPerClip));
        var runs = new List<(int Start, int End)>();
        var covered = new bool[height];
        foreach (var c in clips ?? Array.Empty<AnimationClipInfo>())
        {
            int s = Math.Clamp(c.StartLine, 0, height), e = Math.Clamp(c.EndLine, 0, height);
            if (e <= s) continue;
            runs.Add((s, e));
            for (int r = s; r < e; r++) covered[r] = true;
        }
        // rows no clip claims (unused padding or a texture without clips) still need a picture
        for (int r = 0; r < height;)
        {
            if (covered[r]) { r++; continue; }
            int s = r;
            while (r < height && !covered[r]) r++;
            runs.Add((s, r));
        }
        var frameOfRow = new int[height];
        var rowOfFrame = new List<int>();
        foreach (var (s, e) in runs.OrderBy(x => x.Start))
        {
            int rows = e - s;
            int runStep = Math.Max(step, (rows + maxPerClip - 1) / maxPerClip);
            int first = rowOfFrame.Count, count = (rows + runStep - 1) / runStep;
            for (int k = 0; k < count; k++) rowOfFrame.Add(s + k * runStep);
            for (int r = s; r < e; r++) frameOfRow[r] = first + Math.Min((int)MathF.Floor((r - s) / (float)runStep + 0.5f), count - 1);
        }
        return (frameOfRow, rowOfFrame.ToArray());
    }

    /// <summary>Right and up axes of the picture plane for a view that looks along +x tilted down by the elevation.</summary>
    public static (Vector3 Right, Vector3 Up, Vector3 Forward) Axes(float elevation)
    {
        var forward = new Vector3(MathF.Cos(elevation), -MathF.Sin(elevation), 0f);
        var right = Vector3.UnitZ;
        return (right, Vector3.Cross(right, forward), forward);
    }

    /// <summary>
    /// Lays out a model's pictures: each cell's rectangle covers its frame's vertices seen from its direction (plus a
    /// texel and a half of clear border) at <paramref name="pixelsPerUnit"/>; frames are taken as
    /// <see cref="Frames"/> says, and fewer of them until the atlas fits in <paramref name="maxSide"/> texels each way.
    /// </summary>
    public static ImpostorLayout Create(AnimationTexture animation, int vertexCount, IReadOnlyList<AnimationClipInfo>? clips,
                                        float elevation, float pixelsPerUnit, int directions = 8, int step = 3,
                                        int maxPerClip = int.MaxValue, int maxSide = 4096)
    {
        if (directions <= 0) throw new ArgumentOutOfRangeException(nameof(directions));
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        int vertices = Math.Min(vertexCount, animation.Width);
        var (right, up, _) = Axes(elevation);
        float border = 1.5f / pixelsPerUnit;
        for (; ; step++, maxPerClip = Math.Max(1, maxPerClip - Math.Max(1, maxPerClip / 4)))
        {
            var (frameOfRow, rowOfFrame) = Frames(animation.Height, clips, step, maxPerClip);
            int cells = rowOfFrame.Length * directions;
            var plane = new Vector4[cells];
            var size = new (int W, int H)[cells];
            float radius = 0f;
            for (int f = 0; f < rowOfFrame.Length; f++)
                for (int d = 0; d < directions; d++)
                {
                    var rot = Quaternion.CreateFromYawPitchRoll(d * MathF.Tau / directions, 0f, 0f);
                    float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
                    for (int v = 0; v < vertices; v++)
                    {
                        var p = Vector3.Transform(animation.Position(rowOfFrame[f], v), rot);
                        float a = Vector3.Dot(p, right), b = Vector3.Dot(p, up);
                        minA = MathF.Min(minA, a); maxA = MathF.Max(maxA, a);
                        minB = MathF.Min(minB, b); maxB = MathF.Max(maxB, b);
                        radius = MathF.Max(radius, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
                    }
                    if (minA > maxA) minA = maxA = minB = maxB = 0f;
                    minA -= border; minB -= border;
                    int w = Math.Max(2, (int)MathF.Ceiling((maxA + border - minA) * pixelsPerUnit));
                    int h = Math.Max(2, (int)MathF.Ceiling((maxB + border - minB) * pixelsPerUnit));
                    if (w > maxSide || h > maxSide) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "a single picture does not fit in the atlas");
                    int c = f * directions + d;
                    size[c] = (w, h);
                    // stretched to whole texels, so that a texel is the same size across and up
                    plane[c] = new Vector4(minA, minB, minA + w / pixelsPerUnit, minB + h / pixelsPerUnit);
                }
            var (rects, atlasW, atlasH) = Pack(size, maxSide);
            if (atlasH <= maxSide)
                return new ImpostorLayout(directions, frameOfRow, rowOfFrame, plane, rects, radius, atlasW, atlasH, pixelsPerUnit, elevation);
            // one frame per clip: fewer cannot be had
            if (step >= animation.Height && maxPerClip == 1) throw new ArgumentOutOfRangeException(nameof(maxSide), "the pictures do not fit in the atlas");
        }
    }

    /// <summary>Shelf packing, tallest first, into the narrowest power-of-two width up to maxSide that keeps the atlas about square.</summary>
    static ((int, int, int, int)[] Rects, int Width, int Height) Pack((int W, int H)[] size, int maxSide)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in size) { area += (long)w * h; widest = Math.Max(widest, w); }
        int width = 64;
        while (width < maxSide && ((long)width * width < area * 5 / 4 || width < widest)) width *= 2;
        var order = Enumerable.Range(0, size.Length).OrderByDescending(i => size[i].H).ThenBy(i => i).ToArray();
        var rects = new (int, int, int, int)[size.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = size[i];
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            rects[i] = (x, y, w, h);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (rects, width, y + shelf);
    }
}

/// <summary>
/// Pre-rendered pictures of one animated (mesh, material) pair, for units so far away that their triangles would cost
/// more than their few pixels are worth. Every baked frame is drawn from a fixed elevation in every direction of the
/// layout into one atlas, in a single instanced call of the pair's own material, so the pictures carry the same
/// colours and lighting as the model. The impostor shader then draws each far unit as one camera-facing quad.
/// </summary>
public sealed class ImpostorAtlas : IDisposable
{
    Texture2D _atlas;
    public ImpostorLayout Layout { get; }
    public Material Material { get; }
    /// <summary>Bytes of the atlas texture (two per texel).</summary>
    public long Bytes => 2L * Layout.AtlasWidth * Layout.AtlasHeight;
    readonly DataTexture _frameMap, _cells;

    ImpostorAtlas(ImpostorLayout layout, Texture2D atlas, DataTexture frameMap, DataTexture cells, Material material)
    {
        Layout = layout; _atlas = atlas; _frameMap = frameMap; _cells = cells; Material = material;
    }

    /// <summary>
    /// Renders the pictures (window thread, outside any other render target). <paramref name="lightDirection"/> should be
    /// the renderer's; the pair's material is left as it was apart from its instance texture binding.
    /// </summary>
    public static ImpostorAtlas Bake(ImpostorLayout layout, GpuMesh mesh, Material unitMaterial, ShaderProgram impostorShader, Vector3 lightDirection)
    {
        // the bake may run while a frame is being drawn into another render target (creating the atlas unbinds it too):
        // put that one back afterwards
        var outer = OuterTarget.Capture();
        var target = Raylib.LoadRenderTexture(layout.AtlasWidth, layout.AtlasHeight);
        if (target.Id == 0)
        {
            outer.Restore();
            throw new InvalidOperationException($"cannot create a {layout.AtlasWidth} x {layout.AtlasHeight} picture atlas");
        }
        var (right, up, forward) = ImpostorLayout.Axes(layout.Elevation);
        float ppu = layout.PixelsPerUnit;
        var records = new InstanceBatch(mesh, unitMaterial);
        int height = layout.FrameOfRow.Length;
        // two texels per cell: its place in the atlas (as texture coordinates) and its rectangle on the picture plane
        var table = new float[ImpostorLayout.CellTableWidth * ((2 * layout.CellCount + ImpostorLayout.CellTableWidth - 1) / ImpostorLayout.CellTableWidth) * 4];
        float depth = 4f;
        for (int f = 0; f < layout.RowOfFrame.Length; f++)
            for (int d = 0; d < layout.Directions; d++)
            {
                int c = layout.CellIndex(f, d);
                var (x, y, w, h) = layout.AtlasRects[c];
                var r = layout.PlaneRects[c];
                // the model's origin sits where its cell's rectangle starts at the cell's corner; all cells on one plane
                var origin = right * (x / ppu - r.X) + up * (y / ppu - r.Y);
                float uvY = (layout.RowOfFrame[f] + 0.5f) / height;
                records.Add(new InstanceRecord(origin, uvY, new Vector3(0f, d * MathF.Tau / layout.Directions, 0f), 1f, uvY, 1f, 0f, 1f));
                table[8 * c] = x / (float)layout.AtlasWidth;
                table[8 * c + 1] = y / (float)layout.AtlasHeight;
                table[8 * c + 2] = (x + w) / (float)layout.AtlasWidth;
                table[8 * c + 3] = (y + h) / (float)layout.AtlasHeight;
                table[8 * c + 4] = r.X; table[8 * c + 5] = r.Y; table[8 * c + 6] = r.Z; table[8 * c + 7] = r.W;
                depth = MathF.Max(depth, 4f * (MathF.Abs(r.X) + MathF.Abs(r.Y) + MathF.Abs(r.Z) + MathF.Abs(r.W) + layout.Radius));
            }
        float atlasW = layout.AtlasWidth / ppu, atlasH = layout.AtlasHeight / ppu;
        var eye = -forward * depth;
        var viewProjection = Matrix4x4.CreateLookAt(eye, Vector3.Zero, up)
                             * Matrix4x4.CreateOrthographicOffCenter(0f, atlasW, 0f, atlasH, 0.01f, 2f * depth);
        Image image;
        try
        {
            Raylib.BeginTextureMode(target);
            try
            {
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                records.Upload();
                unitMaterial.SetVector("_LightDir", lightDirection);
                records.Draw(viewProjection);
            }
            finally { Raylib.EndTextureMode(); }
            image = Raylib.LoadImageFromTexture(target.Texture);
        }
        finally
        {
            records.Dispose();
            Raylib.UnloadRenderTexture(target);
            // only now: unloading a render target unbinds whatever target is bound
            outer.Restore();
        }
        // kept at 16 bits a texel: flat-shaded colours lose nothing visible, and every texel is either covered or clear
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR5G5B5A1);
        var atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (atlas.Id == 0) throw new InvalidOperationException($"cannot upload a {layout.AtlasWidth} x {layout.AtlasHeight} picture atlas");
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Rlgl.TextureParameters(atlas.Id, 0x2802 /* GL_TEXTURE_WRAP_S */, 0x812F /* GL_CLAMP_TO_EDGE */);
        Rlgl.TextureParameters(atlas.Id, 0x2803 /* GL_TEXTURE_WRAP_T */, 0x812F);

        var map = new float[height * 4];
        for (int r = 0; r < height; r++) map[r * 4] = layout.FrameOfRow[r];
        DataTexture? frameMap = null, cells;
        try
        {
            frameMap = DataTexture.CreateFloat(height, 1, map);
            cells = DataTexture.CreateFloat(ImpostorLayout.CellTableWidth, table.Length / 4 / ImpostorLayout.CellTableWidth, table);
        }
        catch
        {
            frameMap?.Dispose();
            Raylib.UnloadTexture(atlas);
            throw;
        }
        var material = new Material(impostorShader);
        material.SetTexture("_Atlas", atlas.Id);
        material.SetTexture("_FrameMap", frameMap);
        material.SetTexture("_Cells", cells);
        material.SetInt("_Rows", height);
        material.SetInt("_Directions", layout.Directions);
        material.SetFloat("_Radius", layout.Radius);
        material.SetFloat("_Opacity", unitMaterial.GetFloat("_Opacity", 1f));
        material.SetFloat("_ShadowSize", unitMaterial.GetFloat("_ShadowSize"));
        return new ImpostorAtlas(layout, atlas, frameMap, cells, material);
    }

    /// <summary>A quad from (0, 0) to (1, 1) in x and y, wound to face the camera.</summary>
    public static MeshData Quad() => new(
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
        new byte[] { 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255 },
        new ushort[] { 0, 1, 2, 0, 2, 3 });

    public void Dispose()
    {
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        _atlas = default;
        _frameMap.Dispose();
        _cells.Dispose();
    }
}
