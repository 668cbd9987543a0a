using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;

namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// Generates the battle's models: for every template a mesh, its baked animation texture and its material, the
/// template list, and the battlefield mesh, all under Assets/AssetBundleRes/Main/Battle (see README.md there).
/// </summary>
public sealed class UnitsStep : IContentStep
{
    public string Name => "units";
    public int Order => 20;

    public const string BattleFolder = "Assets/AssetBundleRes/Main/Battle";
    public const string BattlefieldMesh = BattleFolder + "/Field/Battlefield.mesh";
    /// <summary>The template list the battle's pools are built from.</summary>
    public const string TemplatesPath = BattleFolder + "/Templates.json";

    public static string MeshPath(string name) => $"{BattleFolder}/Meshes/{name}.mesh";
    public static string AnimPath(string name) => $"{BattleFolder}/Anim/{name}.vat";
    public static string MaterialPath(string name) => $"{BattleFolder}/Materials/{name}.mat";

    public void Run(ContentContext context)
    {
        var file = new EntityTemplateFile();
        int written = 0;
        long bytes = 0;
        foreach (var entry in Roster.All)
        {
            var (model, clips) = entry.Build();
            int faces = model.Mesh.TriangleCount;
            // opaque units cull back faces; their cards and flags keep a reversed copy to show from behind
            if (!entry.Transparent) model = new RigidModel(ModelKit.WithBackFacesOnOpenSurfaces(model.Mesh), model.Bones, model.VertexBones);
            var baked = AnimationBaker.Bake(model, clips);
            written += Save(context, MeshPath(entry.Name), s => model.Mesh.Write(s), ref bytes);
            written += Save(context, AnimPath(entry.Name), s => baked.Texture.Write(s), ref bytes);
            var mat = new MaterialFile { Shader = InstancedShaders.Unit, Transparent = entry.Transparent, CullBackFaces = !entry.Transparent };
            mat.Textures["_AnimTex"] = AnimPath(entry.Name);
            mat.Floats["_ShadowSize"] = entry.ShadowSize;
            mat.Floats["_Unlit"] = entry.Unlit;
            mat.Floats["_Opacity"] = entry.Opacity;
            written += SaveText(context, MaterialPath(entry.Name), mat.ToJson(), ref bytes);
            file.PrefabPool.Add(new EntityTemplate
            {
                PrefabId = entry.PrefabId,
                Name = entry.Name,
                Kind = entry.Kind,
                MeshPath = new[] { MeshPath(entry.Name) },
                MatPath = new[] { MaterialPath(entry.Name) },
                TexConfigs = new[] { new TextureSize(baked.Texture.Width, baked.Texture.Height) },
                AnimationConfigs = baked.Clips.ToArray(),
                EventConfigs = baked.Events.ToArray(),
                Scale = entry.Scale,
                TriangleCount = model.Mesh.TriangleCount,
            });
            if (faces > 160)
                Log.Warning($"[units] {entry.Name} has {faces} triangles");
        }
        // damage numbers and buff carriers are pooled like everything else but draw nothing of their own
        file.PrefabPool.Add(new EntityTemplate { PrefabId = 2, Name = "DamageNumber", Kind = "number" });
        file.PrefabPool.Add(new EntityTemplate { PrefabId = 3, Name = "BuffCarrier", Kind = "buff" });
        file.PrefabPool.Sort((a, b) => a.PrefabId.CompareTo(b.PrefabId));
        file.Obstacles.AddRange(Battlefield.Obstacles());
        written += Save(context, BattlefieldMesh, s => Battlefield.Build().Write(s), ref bytes);
        written += SaveText(context, UnitsStep.TemplatesPath, file.ToJson(), ref bytes);
        Log.Info($"[units] {file.PrefabPool.Count} templates, {bytes / 1024} KiB, {written} files changed");
    }

    /// <summary>Writes a file only when its bytes change, so rebuilding leaves untouched files alone.</summary>
    static int Save(ContentContext context, string relative, Action<Stream> write, ref long bytes)
    {
        using var ms = new MemoryStream();
        write(ms);
        var data = ms.ToArray();
        bytes += data.Length;
        var path = Path.Combine(context.RepoRoot, relative);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return 0;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return 1;
    }

    static int SaveText(ContentContext context, string relative, string text, ref long bytes)
        => Save(context, relative, s => { var b = new System.Text.UTF8Encoding(false).GetBytes(text.Replace("\r\n", "\n")); s.Write(b); }, ref bytes);
}
