using System.Text.Json;

namespace cfg;

/// <summary>Static access point of the configuration: the cached table texts and the built <see cref="Tables"/>.</summary>
public static class Exl
{
    /// <summary>Asset path of a table file; {0} is its file name.</summary>
    public const string jsonPath = "Assets/AssetBundleRes/Main/Config/{0}.json";

    static Tables? _tb;

    /// <summary>File name to JSON text, filled by start-up before <see cref="Init"/>.</summary>
    public static Dictionary<string, string> _loadConfigJson { get; set; } = new();

    /// <summary>The configuration. Reading it before <see cref="Init"/> has succeeded is a programming error.</summary>
    public static Tables TB
    {
        get => _tb ?? throw new InvalidOperationException("[Exl.TB] configuration tables are not loaded");
        set => _tb = value;
    }

    public static bool IsLoaded => _tb != null;

    public static string AssetPathOf(string fileName) => string.Format(System.Globalization.CultureInfo.InvariantCulture, jsonPath, fileName);

    /// <summary>Builds the tables from the cached texts. On failure the previous tables stay and the error propagates.</summary>
    public static void Init() => _tb = new Tables(Laodjson);

    /// <summary>Root node of a cached table text; a file that is not cached throws <see cref="KeyNotFoundException"/>.</summary>
    public static JsonElement Laodjson(string fileName)
    {
        if (!_loadConfigJson.TryGetValue(fileName, out var text))
            throw new KeyNotFoundException($"table text \"{fileName}\" has not been loaded");
        using var document = JsonDocument.Parse(text);
        return document.RootElement.Clone();
    }
}
