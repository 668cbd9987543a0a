using TileLegion.Engine.Core;
using System.Numerics;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Draws a frame of instanced models: the scenery, blob shadows, then every opaque batch, then the transparent ones, one instanced
/// call per (mesh, material) pair and distance band (near, far). Instances outside the camera's widened view bounds are
/// dropped when added. Far instances of pairs registered with their clips draw as pre-rendered pictures
/// (<see cref="ImpostorAtlas"/>), baked the first time such a pair has far instances.
/// </summary>
public sealed class InstancedRenderer : IDisposable
{
    readonly GraphicsAssets _assets;
    readonly List<InstanceBatch> _batches = new();
    readonly List<PairBatches?> _pairBatches = new();
    readonly Dictionary<(string Mesh, string Material), int> _pairs = new();
    readonly BlobShadows _shadows;
    readonly StaticDrawer _static;
    readonly List<GpuMesh> _scenery = new();
    GpuMesh? _quad;
    ViewBounds _bounds;
    Vector3 _eye;
    float _farSq;

    /// <summary>Direction toward the sun: high, from the right and a little from the camera, so faces read apart.</summary>
    public static Vector3 SunDirection { get; } = Vector3.Normalize(new Vector3(-0.35f, 1.0f, 0.7f));

    public Vector3 LightDirection { get; set; } = SunDirection;
    public int Culled { get; private set; }
    /// <summary>Drop instances outside the view bounds (the bounds assume a camera looking down at the ground).</summary>
    public bool CullingEnabled { get; set; } = true;
    /// <summary>Instances per draw call of every batch, 0 for a single call per batch (see <see cref="InstanceBatch.Draw"/>).</summary>
    public int MaxInstancesPerDraw { get; set; }
    /// <summary>
    /// Opaque instances farther from the camera than this many times their height draw with the far copy of their mesh,
    /// which has no back faces on its flat parts (0: never). From a camera high above the ground those backs
    /// face away, and every triangle costs the software rasteriser's single-threaded geometry stage even when culled.
    /// </summary>
    public float FarDistancePerHeight { get; set; } = 18f;
    /// <summary>
    /// Far instances of pairs registered with clips draw as pictures (two triangles each) instead of their mesh. At
    /// a distance a unit is a few dozen pixels tall, and its hundred-odd triangles are what the software
    /// rasteriser's single-threaded geometry stage spends the frame on.
    /// </summary>
    public bool Impostors { get; set; } = true;
    /// <summary>Facing directions of the baked pictures.</summary>
    public int ImpostorDirections { get; set; } = 8;
    /// <summary>Animation rows between two baked pictures (three rows: about 17 pictures a second).</summary>
    public int ImpostorRowStep { get; set; } = 3;
    /// <summary>Most pictures per clip: a slow clip (idling, dying) is sampled more sparsely than a quick one.</summary>
    public int ImpostorFramesPerClip { get; set; } = 12;

    sealed class PairBatches(string name, InstanceBatch near, InstanceBatch? far, float height,
                             IReadOnlyList<AnimationClipInfo>? pictureClips, AnimationTexture? animation)
    {
        public readonly string Name = name;
        public readonly InstanceBatch Near = near;
        public readonly InstanceBatch? Far = far;
        public readonly float Height = height;
        public readonly IReadOnlyList<AnimationClipInfo>? PictureClips = pictureClips;
        public readonly AnimationTexture? Animation = animation;
        public ImpostorAtlas? Atlas;
        public InstanceBatch? Pictures;
        public bool BakeFailed;
        /// <summary>The camera's pixels per unit at distance 1 and its pitch when the pictures were baked.</summary>
        public float BakedFocal, BakedPitch;
    }

    /// <summary>Bytes of every baked picture atlas.</summary>
    public long PictureAtlasBytes => _pairBatches.Sum(p => p?.Atlas?.Bytes ?? 0L);

    static float Focal(PerspectiveCamera camera) => camera.ScreenHeight / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f));

    /// <summary>How far the camera looks below the horizon, in radians.</summary>
    static float Pitch(PerspectiveCamera camera)
    {
        var look = camera.Target - camera.Position;
        return MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length());
    }

    /// <summary>A change of pitch beyond which pictures taken from the old one look wrong (8 degrees).</summary>
    const float RebakePitch = 8f * MathF.PI / 180f;

    public InstancedRenderer(GraphicsAssets assets)
    {
        _assets = assets;
        _shadows = new BlobShadows(assets.Shader(InstancedShaders.Shadow));
        _static = new StaticDrawer(assets.Shader(InstancedShaders.Static));
    }

    public IReadOnlyList<InstanceBatch> Batches => _batches;

    /// <summary>
    /// The index of a drawable pair, loading its mesh and material on first use. A pair whose assets cannot be loaded
    /// is logged once and keeps an index, but its instances are never drawn.
    /// </summary>
    /// <param name="clips">
    /// the clips of an animated unit: when given, its far instances draw as pictures, one baked frame every
    /// <see cref="ImpostorRowStep"/> rows of each clip
    /// </param>
    public int Pair(string meshPath, string materialPath, IReadOnlyList<AnimationClipInfo>? clips = null)
    {
        var key = (GraphicsAssets.Normalize(meshPath), GraphicsAssets.Normalize(materialPath));
        if (_pairs.TryGetValue(key, out int index)) return index;
        PairBatches? batch = null;
        try
        {
            var material = _assets.Material(key.Item2);
            // materials written without an opacity draw fully opaque rather than with the shader's zero default
            if (material.GetFloat("_Opacity", -1f) < 0f) material.SetFloat("_Opacity", 1f);
            var nearMesh = _assets.Mesh(key.Item1);
            var farMesh = material.Transparent ? null : _assets.FarMesh(key.Item1);
            var animation = clips != null && farMesh != null ? _assets.AnimationOfMaterial(key.Item2) : null;
            // a mesh without two-faced triangles needs no second band, unless its far units become pictures
            var far = farMesh == null || (farMesh.TriangleCount == nearMesh.TriangleCount && animation == null) ? null : new InstanceBatch(farMesh, material);
            var near = new InstanceBatch(nearMesh, material);
            _batches.Add(near);
            if (far != null) _batches.Add(far);
            var positions = _assets.MeshData(key.Item1).Positions;
            float height = positions.Length == 0 ? 0f : positions.Max(p => p.Y) - positions.Min(p => p.Y);
            batch = new PairBatches(key.Item1, near, far, height, clips, animation);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Error($"[InstancedRenderer] cannot load {key.Item1} with {key.Item2}, its units stay invisible: {e.Message}");
        }
        _pairBatches.Add(batch);
        _pairs[key] = index = _pairBatches.Count - 1;
        return index;
    }

    /// <summary>Whether a pair's assets loaded (false: its instances are dropped).</summary>
    public bool IsDrawable(int pair) => pair >= 0 && pair < _pairBatches.Count && _pairBatches[pair] != null;

    /// <summary>Adds a static scenery mesh drawn under everything else.</summary>
    public void AddScenery(string meshPath) => _scenery.Add(_assets.Mesh(meshPath));

    /// <summary>Starts collecting a frame seen through the camera.</summary>
    public void BeginFrame(PerspectiveCamera camera)
    {
        _bounds = camera.Bounds();
        _eye = camera.Position;
        _farSq = FarDistancePerHeight > 0f ? FarDistancePerHeight * FarDistancePerHeight : float.PositiveInfinity;
        Culled = 0;
        foreach (var b in _batches) b.Clear();
    }

    /// <summary>Queues one instance of a pair; false (and nothing drawn) when it is outside the view bounds or its pair failed to load.</summary>
    public bool Add(int pair, in InstanceRecord record)
    {
        if (CullingEnabled && !_bounds.CheckDraw(record.Pos)) { Culled++; return false; }
        if ((uint)pair >= (uint)_pairBatches.Count || _pairBatches[pair] is not { } batch) return false;
        float height = batch.Height * record.Scale;
        if (batch.Far != null && Vector3.DistanceSquared(record.Pos, _eye) > _farSq * height * height)
            (Impostors && batch.Pictures != null ? batch.Pictures : batch.Far).Add(record);
        else batch.Near.Add(record);
        return true;
    }

    /// <summary>Uploads and draws everything queued since <see cref="BeginFrame"/>.</summary>
    public void Draw(PerspectiveCamera camera)
    {
        if (Impostors)
        {
            // pictures are baked on first use, and again when the window or the lens changes their size on screen by a
            // quarter or the camera tilts to another view; one pair a frame, so that a scene's first frames do not stall (the
            // others draw their mesh, or their old pictures, meanwhile)
            float focal = Focal(camera), pitch = Pitch(camera);
            foreach (var p in _pairBatches)
                if (p is { Animation: not null, BakeFailed: false } && (p.Pictures ?? p.Far)!.Length > 0
                    && (p.Atlas == null || MathF.Abs(focal / p.BakedFocal - 1f) > 0.25f || MathF.Abs(pitch - p.BakedPitch) > RebakePitch))
                {
                    BakePictures(p, camera, focal, pitch);
                    break;
                }
        }
        var vp = camera.ViewProjection;
        camera.Begin();
        _static.SetLight(LightDirection);
        foreach (var m in _scenery) _static.Draw(m, vp);
        foreach (var b in _batches) b.Upload();
        foreach (var b in _batches) _shadows.Draw(b, vp);
        foreach (var b in _batches)
            if (!b.Material.Transparent) DrawBatch(b, vp);
        foreach (var b in _batches)
            if (b.Material.Transparent) DrawBatch(b, vp);
        camera.End();
    }

    /// <summary>The same frame as <see cref="Draw"/> but one draw call per instance (for comparison only).</summary>
    public void DrawEachInstance(PerspectiveCamera camera)
    {
        _eachInstance = true;
        try { Draw(camera); } finally { _eachInstance = false; }
    }

    bool _eachInstance;

    /// <summary>
    /// Bakes a pair's pictures for this camera: from the elevation at which it sees the pair's far units and with texels
    /// as large as the nearest of them shows its pixels. This frame's far instances move over to the new pictures; a
    /// failed first bake leaves the pair on its mesh, a failed re-bake keeps the old pictures.
    /// </summary>
    void BakePictures(PairBatches p, PerspectiveCamera camera, float focal, float pitch)
    {
        var source = p.Pictures ?? p.Far!;
        var records = source.Records;
        float maxScale = 0f, nearest = float.MaxValue;
        var centre = Vector3.Zero;
        foreach (ref readonly var r in records)
        {
            maxScale = MathF.Max(maxScale, r.Scale);
            nearest = MathF.Min(nearest, Vector3.Distance(r.Pos, _eye));
            centre += r.Pos;
        }
        centre /= records.Length;
        var toCentre = centre - _eye;
        float elevation = MathF.Atan2(-toCentre.Y, new Vector2(toCentre.X, toCentre.Z).Length());
        float pixelsPerUnit = focal / MathF.Max(nearest, camera.Near) * Math.Clamp(maxScale, 0.25f, 4f);
        ImpostorAtlas atlas;
        try
        {
            var layout = ImpostorLayout.Create(p.Animation!, p.Near.Mesh.VertexCount, p.PictureClips, elevation, pixelsPerUnit,
                                               ImpostorDirections, ImpostorRowStep, ImpostorFramesPerClip);
            atlas = ImpostorAtlas.Bake(layout, p.Near.Mesh, p.Near.Material, _assets.Shader(InstancedShaders.Impostor), LightDirection);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"[InstancedRenderer] cannot bake pictures of {p.Name}, {(p.Atlas == null ? "its far units keep their mesh" : "the old ones stay")}: {e.Message}");
            if (p.Atlas == null) p.BakeFailed = true;
            else (p.BakedFocal, p.BakedPitch) = (focal, pitch);
            return;
        }
        _quad ??= new GpuMesh(ImpostorAtlas.Quad());
        var pictures = new InstanceBatch(_quad, atlas.Material);
        foreach (ref readonly var r in records) pictures.Add(r);
        source.Clear();
        if (p.Pictures != null)
        {
            _batches[_batches.IndexOf(p.Pictures)] = pictures;
            p.Pictures.Dispose();
            p.Atlas!.Dispose();
        }
        else _batches.Add(pictures);
        p.Pictures = pictures;
        p.Atlas = atlas;
        (p.BakedFocal, p.BakedPitch) = (focal, pitch);
        Log.Info($"[InstancedRenderer] pictures of {p.Name}: {atlas.Layout.RowOfFrame.Length} frames x {atlas.Layout.Directions} facings, {atlas.Layout.AtlasWidth} x {atlas.Layout.AtlasHeight} texels");
    }

    void DrawBatch(InstanceBatch b, Matrix4x4 vp)
    {
        b.Material.SetVector("_LightDir", LightDirection);
        b.Material.SetVector("_Eye", _eye);
        if (_eachInstance) b.DrawEach(vp); else b.Draw(vp, MaxInstancesPerDraw);
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        foreach (var p in _pairBatches) p?.Atlas?.Dispose();
        _quad?.Dispose();
        _shadows.Dispose();
        _batches.Clear();
    }
}
