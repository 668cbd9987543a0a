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

    static (Tables Tables, IReadOnlyDictionary<string, string> Texts)? _prepared;

    /// <summary>
    /// Hands over tables built ahead of time (on a worker, while the window opens) from the given texts. The next
    /// <see cref="Init"/> takes them instead of building again, but only if the texts it is given are the very same.
    /// </summary>
    public static void OfferPrepared(Tables tables, IReadOnlyDictionary<string, string> texts)
    {
        lock (PreparedLock) _prepared = (tables, texts);
    }

    static readonly object PreparedLock = new();

    /// <summary>Builds the tables from the cached texts. On failure the previous tables stay and the error propagates.</summary>
    public static void Init() => _tb = TakePrepared() ?? new Tables(Laodjson);

    static Tables? TakePrepared()
    {
        (Tables Tables, IReadOnlyDictionary<string, string> Texts)? prepared;
        lock (PreparedLock)
        {
            prepared = _prepared;
            _prepared = null;
        }
        if (prepared is not { } p || p.Texts.Count != _loadConfigJson.Count) return null;
        foreach (var (file, text) in _loadConfigJson)
            if (!p.Texts.TryGetValue(file, out var used) || !string.Equals(used, text, StringComparison.Ordinal)) return null;
        return p.Tables;
    }

    /// <summary>Root node of a cached table text; a file that is not cached throws <see cref="KeyNotFoundException"/>.</summary>
    public static JsonElement Laodjson(string fileName)
    {
        if (!_loadConfigJson.TryGetValue(fileName, out var text))
            throw new KeyNotFoundException($"table text \"{fileName}\" has not been loaded");
        using var document = JsonDocument.Parse(text);
        return document.RootElement.Clone();
    }
}
