using Native;
using System.Text.Json;
using System.Text.Json.Nodes;
using cfg;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;

namespace TileLegion.Game.Tests.Data;

/// <summary>
/// Table texts for tests, with the battle and interface templates the tables point into: the shipped files from the
/// repository, or hand-made ones, with per-test edits.
/// </summary>
public sealed class ConfigFixture
{
    readonly Dictionary<string, string> _texts;
    string _battleTemplates;
    readonly Dictionary<string, string> _uiTemplates;

    ConfigFixture(Dictionary<string, string> texts, string battleTemplates, Dictionary<string, string> uiTemplates)
    {
        _texts = texts;
        _battleTemplates = battleTemplates;
        _uiTemplates = uiTemplates;
    }

    const string PrefabFolder = "Assets/AssetBundleRes/Main/Prefabs";

    public static string RepoRoot => TileLegion.TestKit.Paths.RepoRoot;

    public static string ConfigFolder => Path.Combine(RepoRoot, "Assets", "AssetBundleRes", "Main", "Config");

    /// <summary>Reads a shipped asset by its game path ("Assets/AssetBundleRes/...").</summary>
    public static string ReadAsset(string assetPath) => File.ReadAllText(Path.Combine(RepoRoot, assetPath));

    public static ConfigFixture Shipped()
        => new(Tables.FileNames.ToDictionary(f => f, f => ReadAsset(Exl.AssetPathOf(f))),
            ReadAsset(EntityPoolAuthroing.TemplatePath), ShippedUITemplates());

    /// <summary>Every table empty, no templates; tests fill in what they need.</summary>
    public static ConfigFixture Empty()
        => new(Tables.FileNames.ToDictionary(f => f, _ => "[]"), new EntityTemplateFile().ToJson(), new Dictionary<string, string>());

    /// <summary>Form and item templates by their path under Prefabs without extension ("UIForms/Normal/MainMenuUIForm").</summary>
    static Dictionary<string, string> ShippedUITemplates()
    {
        var folder = Path.Combine(RepoRoot, PrefabFolder);
        return Directory.EnumerateFiles(folder, "*.prefab", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar)[0] is "UIForms" or "UIItems")
            .ToDictionary(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllText);
    }

    public ConfigFixture With(string fileName, string text)
    {
        _texts[fileName] = text;
        return this;
    }

    /// <summary>Edits one table's rows as JSON nodes.</summary>
    public ConfigFixture Edit(string fileName, Action<JsonArray> edit)
    {
        _texts[fileName] = EditJson(_texts[fileName], node => edit(node.AsArray()));
        return this;
    }

    /// <summary>Edits the battle template list as a JSON object.</summary>
    public ConfigFixture EditBattleTemplates(Action<JsonObject> edit)
    {
        _battleTemplates = EditJson(_battleTemplates, node => edit(node.AsObject()));
        return this;
    }

    /// <summary>Edits one interface template document ("UIForms/Normal/MainMenuUIForm") as a JSON object.</summary>
    public ConfigFixture EditUITemplate(string name, Action<JsonObject> edit)
    {
        _uiTemplates[name] = EditJson(_uiTemplates[name], node => edit(node.AsObject()));
        return this;
    }

    static string EditJson(string text, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(text)!;
        edit(node);
        return node.ToJsonString();
    }

    public ConfigFixture WithoutUITemplate(string name)
    {
        _uiTemplates.Remove(name);
        return this;
    }

    public IReadOnlyDictionary<string, string> Texts => _texts;

    /// <summary>The tables with the templates they point into, as the data rules read them.</summary>
    public GameData Data()
        => new(Build(), EntityTemplateFile.FromJson(_battleTemplates),
            _uiTemplates.ToDictionary(t => t.Key, t => SceneDocument.ReadTemplate(t.Value, t.Key)));

    public Tables Build() => new(file => JsonDocument.Parse(_texts[file]).RootElement);

    /// <summary>Builds and publishes the tables as the game's configuration.</summary>
    public Tables Install()
    {
        Exl._loadConfigJson = new Dictionary<string, string>(_texts);
        Exl.Init();
        return Exl.TB;
    }
}
