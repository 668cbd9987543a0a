using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// Draws a frame of the battle world through the battle camera: the battlefield, every unit batch the draw system
/// gathered, then the HP bars and the damage numbers over them. Also loads the drawable pairs for the draw system.
/// Window thread only.
/// </summary>
public sealed class BattleWorldRenderer : IDrawablePairLoader, IDisposable
{
    public const string FieldMeshPath = "Assets/AssetBundleRes/Main/Battle/Field/Battlefield.mesh";
    public const string HpBarMaterialPath = "Assets/AssetBundleRes/Main/Materials/HpBar.mat";
    public const string DamageShowMaterialPath = "Assets/AssetBundleRes/Main/Materials/DamageShow.mat";

    readonly GraphicsAssets _assets;
    readonly InstancedRenderer _units;
    readonly Dictionary<EntityAnimationRendererAssetDictComponentData.DictData, int> _pairOf = new();
    readonly RecordBatch<HpBarData>? _bars;
    readonly RecordBatch<EntityDamageShowSystem.DamageShowData>? _glyphs;
    readonly GpuMesh? _barQuad, _glyphQuad;
    readonly GlyphAtlas? _atlas;

    public InstancedRenderer Units => _units;

    /// <param name="numberFont">the TrueType data the damage numbers are written in; raylib's own font when null</param>
    public BattleWorldRenderer(GraphicsAssets assets, byte[]? numberFont)
    {
        _assets = assets;
        // the battle camera is 25 m or more from every unit, where the tallest soldier is under 100 pixels: pictures
        // hold all of them but the giants (bosses), and a crowd of meshes would cost the software rasteriser's
        // single-threaded geometry stage most of a frame
        _units = new InstancedRenderer(assets) { CullingEnabled = false, FarDistancePerHeight = 12f };
        _units.AddScenery(FieldMeshPath);
        _barQuad = new GpuMesh(Quad(0.7f, 0.2f));
        _glyphQuad = new GpuMesh(Quad(0.2f, 0.2f));
        _bars = Overlay<HpBarData>(_barQuad, HpBarMaterialPath);
        _glyphs = Overlay<EntityDamageShowSystem.DamageShowData>(_glyphQuad, DamageShowMaterialPath);
        if (_glyphs != null)
        {
            _atlas = GlyphAtlas.Build(numberFont);
            _glyphs.Material.SetTexture("_Atlas", _atlas.Texture.Id);
            _glyphs.Material.SetTexture("_Ink", _atlas.InkTexture);
            _glyphs.Material.SetInt("_AtlasColumns", GlyphAtlas.Columns);
            _glyphs.Material.SetInt("_AtlasRows", GlyphAtlas.Rows);
        }
    }

    RecordBatch<T>? Overlay<T>(GpuMesh quad, string materialPath) where T : unmanaged
    {
        try { return new RecordBatch<T>(quad, _assets.Material(materialPath)); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // without its material an overlay stays off; the battle itself goes on
            Log.Error($"[BattleWorldRenderer] cannot load {materialPath}, its overlay stays off: {e.Message}");
            return null;
        }
    }

    /// <summary>The numbers are written in the game's own face; null (raylib's font) on an install without it.</summary>
    public static byte[]? NumberFont() => TileLegion.Engine.Text.Font.ShippedPath() is { } path ? File.ReadAllBytes(path) : null;

    /// <summary>A quad of the given half size with the corners (-x, -y), (x, -y), (-x, y), (x, y) and two triangles.</summary>
    public static MeshData Quad(float halfWidth, float halfHeight) => new(
        [new Vector3(-halfWidth, -halfHeight, 0f), new Vector3(halfWidth, -halfHeight, 0f), new Vector3(-halfWidth, halfHeight, 0f), new Vector3(halfWidth, halfHeight, 0f)],
        Enumerable.Repeat((byte)255, 16).ToArray(), [0, 2, 1, 1, 2, 3]);

    public void LoadMesh(string path, Action<object> loaded)
    {
        if (TryLoad(path, () => _assets.Mesh(path)) is { } mesh) loaded(mesh);
    }

    public void LoadMaterial(string path, Action<object> loaded)
    {
        if (TryLoad(path, () => _assets.Material(path)) is { } material) loaded(material);
    }

    static object? TryLoad(string path, Func<object> load)
    {
        try { return load(); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Error($"[BattleWorldRenderer] cannot load {path}, the units drawn with it stay invisible: {e.Message}");
            return null;
        }
    }

    /// <summary>Draws the battle world's frame as its animation group left it.</summary>
    public void Draw(World world, PerspectiveCamera camera)
    {
        _units.BeginFrame(camera);
        foreach (var batch in world.GetSystem<EntityAnimationDrawSystem>().Batches.Values)
        {
            if (batch.AssetData.State != AssetState.Loadone || batch.Length == 0) continue;
            if (!_pairOf.TryGetValue(batch.AssetData, out int pair))
                _pairOf[batch.AssetData] = pair = _units.Pair(batch.AssetData.MeshPath, batch.AssetData.MatPath, ClipsOf(world, batch.AssetData));
            foreach (ref readonly var instance in batch.Records) _units.Add(pair, instance);
        }
        _units.Draw(camera);
        var view = camera.View;
        var vp = camera.ViewProjection;
        camera.Begin();
        if (_bars != null)
        {
            _bars.Upload(world.GetSystem<EntityHpBarDrawSystem>().Bars);
            _bars.Draw(view, vp);
        }
        if (_glyphs != null)
        {
            _glyphs.Upload(world.GetSystem<EntityDamageShowSystem>().Glyphs);
            _glyphs.Draw(view, vp);
        }
        camera.End();
    }

    /// <summary>
    /// The clips of the hero or monster template that draws with a pair, so that its far units draw as baked
    /// pictures; null for the other pairs (bullets, effects, the castle), which keep their mesh.
    /// </summary>
    internal static AnimationClipInfo[]? ClipsOf(World world, EntityAnimationRendererAssetDictComponentData.DictData pair)
    {
        if (!world.TryGetSingletonEntity<EntityPoolTag>(out var pool)) return null;
        var rows = world.GetBuffer<EntityPrefabBuffer>(pool);
        for (int i = 0; i < rows.Length; i++)
        {
            var template = rows[i].Prefab;
            if (!world.Has<EntityAnimationRendererPathComponentData>(template) || !world.Has<EntityAnimationConfigBuffer>(template)) continue;
            var paths = world.GetManaged<EntityAnimationRendererPathComponentData>(template);
            if (!paths.Figure) continue;
            if (!DrawsWith(paths, pair)) continue;
            var clips = world.GetBuffer<EntityAnimationConfigBuffer>(template);
            if (clips.Length == 0) return null;
            var infos = new AnimationClipInfo[clips.Length];
            for (int c = 0; c < clips.Length; c++)
                infos[c] = new AnimationClipInfo(clips[c].AnimationId, clips[c].AnimationLoop, clips[c].StartLine, clips[c].EndLine, clips[c].TotalSec);
            return infos;
        }
        return null;
    }

    // The template's pairs are its two path lists taken side by side: a mesh of one pair with the material of another
    // is no pair of it.
    static bool DrawsWith(EntityAnimationRendererPathComponentData paths, EntityAnimationRendererAssetDictComponentData.DictData pair)
    {
        for (int k = 0; k < paths.MeshPath.Length && k < paths.MatPath.Length; k++)
            if (paths.MeshPath[k] == pair.MeshPath && paths.MatPath[k] == pair.MatPath) return true;
        return false;
    }

    public void Dispose()
    {
        _units.Dispose();
        _bars?.Dispose();
        _glyphs?.Dispose();
        _barQuad?.Dispose();
        _glyphQuad?.Dispose();
        _atlas?.Dispose();
    }
}
