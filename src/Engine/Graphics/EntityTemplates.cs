using System.Text.Json;

namespace TileLegion.Engine.Graphics;

/// <summary>Size of an animation texture as the template lists it.</summary>
public readonly record struct TextureSize(int Width, int Height);

/// <summary>
/// One pooled entity template: its pool id, its drawable (mesh, material) pairs as parallel path arrays, the size of
/// its animation texture and its clip and event lists. An empty clip list means a static drawable; no pairs, an
/// entity that draws nothing of its own.
/// </summary>
public sealed class EntityTemplate
{
    public int PrefabId { get; set; }
    /// <summary>Readable name, also the stem of its asset files.</summary>
    public string Name { get; set; } = "";
    /// <summary>What the content says the template is; the engine does not read it.</summary>
    public string Kind { get; set; } = "";
    public string[] MeshPath { get; set; } = Array.Empty<string>();
    public string[] MatPath { get; set; } = Array.Empty<string>();
    public TextureSize[] TexConfigs { get; set; } = Array.Empty<TextureSize>();
    public AnimationClipInfo[] AnimationConfigs { get; set; } = Array.Empty<AnimationClipInfo>();
    public AnimationEventInfo[] EventConfigs { get; set; } = Array.Empty<AnimationEventInfo>();
    /// <summary>Scale the content suggests for the model.</summary>
    public float Scale { get; set; } = 1f;
    public int TriangleCount { get; set; }

    public AnimationClipInfo? Clip(int animationId)
    {
        foreach (var c in AnimationConfigs) if (c.AnimationId == animationId) return c;
        return null;
    }
}

/// <summary>A corner of an obstacle outline on the ground plane.</summary>
public readonly record struct OutlinePoint(float X, float Z);

/// <summary>A list of entity templates and the ground obstacles that go with them, as one JSON file.</summary>
public sealed class EntityTemplateFile
{
    /// <summary>Seconds between two animation rows.</summary>
    public float Split { get; set; } = AnimationTexture.FrameStep;
    public List<EntityTemplate> PrefabPool { get; set; } = new();
    /// <summary>Closed ground outlines to walk around, each as its corner points.</summary>
    public List<OutlinePoint[]> Obstacles { get; set; } = new();

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    /// <summary>Reads and checks the file: unique pool ids, one material per mesh, clips inside their texture.</summary>
    public static EntityTemplateFile FromJson(string json)
    {
        var file = JsonSerializer.Deserialize<EntityTemplateFile>(json, Json) ?? throw new InvalidDataException("empty template file");
        var ids = new HashSet<int>();
        foreach (var t in file.PrefabPool)
        {
            if (!ids.Add(t.PrefabId)) throw new InvalidDataException($"pool id {t.PrefabId} is listed twice");
            if (t.MeshPath.Length != t.MatPath.Length)
                throw new InvalidDataException($"template {t.PrefabId}: {t.MeshPath.Length} meshes but {t.MatPath.Length} materials");
            int height = t.TexConfigs.Length > 0 ? t.TexConfigs[0].Height : 0;
            foreach (var c in t.AnimationConfigs)
                if (c.StartLine < 0 || c.EndLine <= c.StartLine || c.EndLine > height)
                    throw new InvalidDataException($"template {t.PrefabId}: clip {c.AnimationId} rows {c.StartLine}..{c.EndLine} outside height {height}");
        }
        return file;
    }

    public static EntityTemplateFile Load(string path) => FromJson(File.ReadAllText(path));

    public EntityTemplate? Find(int prefabId) => PrefabPool.FirstOrDefault(t => t.PrefabId == prefabId);
}
