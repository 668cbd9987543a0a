using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TileLegion.ContentBuilder.Art;
using TileLegion.Engine.Graphics;

namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// For every hero of the runtime table: the template the hero screen shows turning ("Prefabs/SoldierModel/{id}.prefab",
/// the hero's battle mesh and material playing its idle clip) and its card portrait, painted from the same mesh in
/// the first idle pose (the "SoldierPortrait" atlas, one sprite per entity id). Reads the committed tables and battle
/// content, so it runs after "units".
/// </summary>
public sealed class SoldierModelsStep : IContentStep
{
    public string Name => "soldiermodels";
    public int Order => 22;

    public const string ModelFolder = "Prefabs/SoldierModel";
    public const string PortraitAtlas = "SoldierPortrait";
    /// <summary>The layer only the model camera sees.</summary>
    public const int ModelLayer = 8;
    public const int PortraitSize = 160;
    const int Idle = ClipIds.Idle;
    static readonly int[] HeroProfessions = [1, 2, 4, 8];

    /// <summary>A hero: its entity id and the battle template it is drawn with.</summary>
    public sealed record Hero(int EntityId, EntityTemplate Template);

    public void Run(ContentContext context)
    {
        string main = ContentOut.MainRoot(context);
        var atlas = new Atlas(PortraitAtlas);
        foreach (var hero in Heroes(context.RepoRoot))
        {
            ContentOut.WriteIfChanged(Path.Combine(main, ModelFolder, hero.EntityId.ToString(CultureInfo.InvariantCulture) + ".prefab"), Template(hero));
            var mesh = MeshData.Load(Path.Combine(context.RepoRoot, hero.Template.MeshPath[0]));
            var animation = AnimationTexture.Load(Path.Combine(context.RepoRoot, UnitsStep.AnimPath(hero.Template.Name)));
            int row = IdleClip(hero.Template).StartLine;
            var pose = Enumerable.Range(0, mesh.VertexCount).Select(v => animation.Position(row, v)).ToArray();
            atlas.Add(hero.EntityId.ToString(CultureInfo.InvariantCulture), PortraitPainter.Paint(mesh, pose, PortraitSize));
        }
        atlas.Write(main);
    }

    /// <summary>Every hero row of the runtime table, in table order, with the battle template its entity row names.</summary>
    public static List<Hero> Heroes(string repoRoot)
    {
        string config = Path.Combine(repoRoot, "Assets", "AssetBundleRes", "Main", "Config");
        using var runtime = JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "entityruntimeconfig_tbentityruntimeconfig.json")));
        using var entities = JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "entityconfig_tbentityconfig.json")));
        var prefabOf = entities.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("Id").GetInt32(), e => e.GetProperty("PrefabId").GetInt32());
        var templates = EntityTemplateFile.Load(Path.Combine(repoRoot, UnitsStep.TemplatesPath));
        var heroes = new List<Hero>();
        foreach (var row in runtime.RootElement.EnumerateArray())
        {
            if (!HeroProfessions.Contains(row.GetProperty("Professional").GetInt32())) continue;
            int id = row.GetProperty("Id").GetInt32();
            if (!prefabOf.TryGetValue(id, out int prefab) || templates.Find(prefab) is not { MeshPath.Length: > 0 } template)
                throw new InvalidDataException($"hero {id} has no drawable battle template");
            heroes.Add(new Hero(id, template));
        }
        return heroes;
    }

    static AnimationClipInfo IdleClip(EntityTemplate template) =>
        template.Clip(Idle) ?? throw new InvalidDataException($"{template.Name} has no idle clip");

    /// <summary>One object on the model camera's layer drawing the battle mesh in its idle loop.</summary>
    public static string Template(Hero hero)
    {
        var t = hero.Template;
        var idle = IdleClip(t);
        var renderer = new JsonObject
        {
            ["type"] = typeof(AnimatedMeshRenderer).FullName,
            ["MeshPath"] = t.MeshPath[0],
            ["MaterialPath"] = t.MatPath[0],
            ["ClipStartLine"] = idle.StartLine,
            ["ClipEndLine"] = idle.EndLine,
            ["ClipSeconds"] = idle.TotalSec,
            ["Loop"] = idle.AnimationLoop,
            ["Scale"] = t.Scale,
        };
        var root = new JsonObject
        {
            ["objects"] = new JsonArray(new JsonObject
            {
                ["name"] = t.Name,
                ["active"] = true,
                ["layer"] = ModelLayer,
                ["components"] = new JsonArray(renderer),
            }),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
