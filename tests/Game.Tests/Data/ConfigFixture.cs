using System.Text.Json;
using System.Text.Json.Nodes;
using cfg;

namespace TileLegion.Game.Tests.Data;

/// <summary>Table texts for tests: the shipped files from the repository, or hand-made ones, with per-test edits.</summary>
public sealed class ConfigFixture
{
    readonly Dictionary<string, string> _texts;

    ConfigFixture(Dictionary<string, string> texts) => _texts = texts;

    public static string RepoRoot { get; } = FindRepoRoot();

    public static string ConfigFolder => Path.Combine(RepoRoot, "Assets", "AssetBundleRes", "Main", "Config");

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TileLegion.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no TileLegion.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Reads a shipped asset by its game path ("Assets/AssetBundleRes/...").</summary>
    public static string ReadAsset(string assetPath) => File.ReadAllText(Path.Combine(RepoRoot, assetPath));

    public static ConfigFixture Shipped()
        => new(Tables.FileNames.ToDictionary(f => f, f => ReadAsset(Exl.AssetPathOf(f))));

    /// <summary>Every table empty; tests fill in what they need.</summary>
    public static ConfigFixture Empty() => new(Tables.FileNames.ToDictionary(f => f, _ => "[]"));

    public ConfigFixture With(string fileName, string text)
    {
        _texts[fileName] = text;
        return this;
    }

    /// <summary>Edits one table's rows as JSON nodes.</summary>
    public ConfigFixture Edit(string fileName, Action<JsonArray> edit)
    {
        var rows = JsonNode.Parse(_texts[fileName])!.AsArray();
        edit(rows);
        _texts[fileName] = rows.ToJsonString();
        return this;
    }

    public IReadOnlyDictionary<string, string> Texts => _texts;

    public Tables Build() => new(file => JsonDocument.Parse(_texts[file]).RootElement);

    /// <summary>Builds and publishes the tables as the game's configuration.</summary>
    public Tables Install()
    {
        Exl._loadConfigJson = new Dictionary<string, string>(_texts);
        Exl.Init();
        return Exl.TB;
    }
}
