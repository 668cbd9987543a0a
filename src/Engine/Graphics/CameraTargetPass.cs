using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Draws, before the world and the UI, what every switched-on camera with an off-screen target sees of the
/// <see cref="AnimatedMeshRenderer"/>s and <see cref="MeshRenderer"/>s in its culling mask, so the UI can show that picture in the same frame. The
/// target is cleared to the camera's background, or to clear for cameras that only clear depth, so a model can stand
/// over whatever the screen puts behind it. Window thread only.
/// </summary>
public sealed class CameraTargetPass : IRenderPass, IDisposable
{
    static CameraTargetPass? _instance;

    readonly Dictionary<(string Mesh, string Material), InstanceBatch?> _batches = new();
    readonly Dictionary<MeshRenderer, (Mesh Mesh, System.Numerics.Matrix4x4 World, StaticDrawer Drawer)> _static = new();
    GraphicsAssets? _assets;
    BlobShadows? _shadows;

    /// <summary>Toward the light, as the battle's renderer has it, so a model looks as it does in battle.</summary>
    public Vector3 LightDirection { get; set; } = InstancedRenderer.SunDirection;

    public int Order => RenderOrder.World - 100;

    /// <summary>Frames drawn into some target so far.</summary>
    public int DrawnFrames { get; private set; }

    internal static void EnsureRegistered() => RenderPipeline.Register(_instance ??= new CameraTargetPass());

    public void Render(in RenderContext context)
    {
        bool drew = false;
        foreach (var camera in Camera.AllCameras)
            if (camera.HasTarget && camera.TargetTexture is { } target)
            {
                DrawInto(camera, target);
                drew = true;
            }
        if (drew) DrawnFrames++;
    }

    void DrawInto(Camera camera, RenderTarget target)
    {
        // the frame itself may be going into another target (a test's, a screenshot's): put it back afterwards
        var outer = OuterTarget.Capture();
        Raylib.BeginTextureMode(target.Handle);
        try
        {
            var clear = camera.Clear == CameraClear.SolidColor ? camera.BackgroundColor.ToRaylib() : new Raylib_cs.Color(0, 0, 0, 0);
            Raylib.ClearBackground(clear);
            var eye = camera.Transform.Position;
            var view = new PerspectiveCamera
            {
                Position = eye, Target = eye + camera.Transform.Forward, Up = camera.Transform.Up,
                FovY = camera.FieldOfView, Near = camera.NearClip, Far = camera.FarClip,
                ScreenWidth = target.Width, ScreenHeight = target.Height,
            };
            DrawModels(camera.CullingMask, view);
        }
        finally
        {
            Raylib.EndTextureMode();
            outer.Restore();
        }
    }

    void DrawModels(int cullingMask, PerspectiveCamera view)
    {
        _assets ??= new GraphicsAssets(Open);
        _shadows ??= new BlobShadows(_assets.Shader(InstancedShaders.Shadow));
        foreach (var batch in _batches.Values) batch?.Clear();
        foreach (var model in AnimatedMeshRenderer.All)
        {
            if ((cullingMask & (1 << model.GameObject.Layer)) == 0 || Batch(model) is not { } batch) continue;
            float height = _assets.AnimationOfMaterial(model.MaterialPath)?.Height ?? 1;
            float uvY = model.Clip.UvY(model.NormalizedTime, (int)height);
            var t = model.Transform;
            batch.Add(new InstanceRecord(t.Position, uvY, EulerAngles.FromQuaternion(t.Rotation), model.Scale * t.LossyScale.Y, uvY, 1f, 0f, 1f));
        }
        var vp = view.ViewProjection;
        view.Begin();
        // a draw that throws must still give the matrix it saved back, or the stack fills frame by frame
        try
        {
            DrawStaticMeshes(cullingMask, vp);
            foreach (var batch in _batches.Values)
            {
                if (batch == null || batch.Length == 0) continue;
                batch.Upload();
                _shadows.Draw(batch, vp);
                batch.Material.SetVector("_LightDir", LightDirection);
                batch.Material.SetVector("_Eye", view.Position);
                batch.Draw(vp);
            }
        }
        finally { view.End(); }
    }

    /// <summary>
    /// Plain meshes, placed in the world on the CPU: they are tools' output and small, and are uploaded again only
    /// when their mesh or their place changes.
    /// </summary>
    void DrawStaticMeshes(int cullingMask, System.Numerics.Matrix4x4 vp)
    {
        // a list only in the frames in which a renderer has gone, not every frame
        bool anyGone = false;
        foreach (var renderer in _static.Keys) anyGone |= renderer.IsDestroyed;
        if (anyGone)
            foreach (var gone in _static.Keys.Where(r => r.IsDestroyed).ToList())
            {
                _static[gone].Drawer.Dispose();
                _static.Remove(gone);
            }
        foreach (var renderer in MeshRenderer.All)
        {
            if ((cullingMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            if (renderer.GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!_static.TryGetValue(renderer, out var drawn) || drawn.Mesh != mesh || drawn.World != world)
            {
                drawn.Drawer?.Dispose();
                // in parts of 16-bit indices however large a merge made it, and mirrored pieces still facing out
                var drawer = new StaticDrawer(_assets!.Shader(InstancedShaders.Static));
                foreach (var part in mesh.ToMeshDataParts(world)) drawer.Add(part);
                _static[renderer] = drawn = (mesh, world, drawer);
            }
            drawn.Drawer.Draw(LightDirection, vp);
        }
    }

    /// <summary>The batch of a model's (mesh, material) pair; null, logged once, when its files cannot be loaded.</summary>
    InstanceBatch? Batch(AnimatedMeshRenderer model)
    {
        var key = (GraphicsAssets.Normalize(model.MeshPath), GraphicsAssets.Normalize(model.MaterialPath));
        if (_batches.TryGetValue(key, out var batch)) return batch;
        try
        {
            var material = _assets!.Material(key.Item2);
            if (material.GetFloat("_Opacity", -1f) < 0f) material.SetFloat("_Opacity", 1f);
            batch = new InstanceBatch(_assets.Mesh(key.Item1), material);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Error($"[CameraTargetPass] cannot load {key.Item1} with {key.Item2}, {model.GameObject.Name} stays invisible: {e.Message}");
        }
        _batches[key] = batch;
        return batch;
    }

    static Stream Open(string path) =>
        AssetLibrary.FindSource(path)?.Read(path) is { } bytes ? new MemoryStream(bytes) : throw new FileNotFoundException($"no asset {path}", path);

    public void Dispose()
    {
        foreach (var batch in _batches.Values) batch?.Dispose();
        _batches.Clear();
        foreach (var drawn in _static.Values) drawn.Drawer.Dispose();
        _static.Clear();
        _shadows?.Dispose();
        _assets?.Dispose();
        _shadows = null;
        _assets = null;
    }

    /// <summary>Drops the pass and its GPU objects (they belong to the window that is going).</summary>
    internal static void Reset()
    {
        if (_instance != null && GraphicsContext.IsCurrent) _instance.Dispose();
        _instance = null;
        AnimatedMeshRenderer.ResetAll();
        MeshRenderer.ResetAll();
    }
}
