using System.Text.Json;
using System.Text.RegularExpressions;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Assets;

/// <summary>
/// Which bundle holds each content file and which bundles each bundle needs: one bundle per top-level folder of the
/// content root (files directly in the root go to "main"), and a bundle needs another when one of its documents
/// names an asset ({"$asset": ...} or an atlas's sheet) that lives there. Both the packer and the edit mode use it.
/// </summary>
public sealed partial class BundlePlan
{
    public sealed record Entry(string AssetPath, string FullPath, string Bundle);

    public const string BundleFolder = "Bundles";
    static readonly HashSet<string> ScannedExtensions = new(StringComparer.OrdinalIgnoreCase) { ".prefab", ".scene", ".spriteatlas", ".mat", ".json" };

    BundlePlan(List<Entry> entries, Dictionary<string, List<string>> dependencies)
    {
        Entries = entries;
        Dependencies = dependencies;
    }

    /// <summary>Every file, sorted by asset path.</summary>
    public IReadOnlyList<Entry> Entries { get; }
    /// <summary>Bundle path (relative to the packaged folder) to the bundle paths it depends on, sorted.</summary>
    public IReadOnlyDictionary<string, List<string>> Dependencies { get; }
    public IEnumerable<string> Bundles => Dependencies.Keys;

    public static string BundlePathOf(string topFolder) => $"{BundleFolder}/{topFolder.ToLowerInvariant()}{AssetLibrary.BundleExtension}";

    /// <summary>Scans a content folder whose files are loaded as <paramref name="assetPrefix"/> + "/" + their path in it.</summary>
    public static BundlePlan Scan(string contentRoot, string assetPrefix) => FromFiles(ListFiles(contentRoot, assetPrefix));

    /// <summary>The files of a content folder and their bundles, sorted by asset path, without reading any of them.</summary>
    public static List<Entry> ListFiles(string contentRoot, string assetPrefix)
    {
        var entries = new List<Entry>();
        if (Directory.Exists(contentRoot))
        {
            foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetFileName(file);
                if (name.StartsWith('.') || name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
                string rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                string top = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "main";
                string assetPath = assetPrefix.TrimEnd('/') + "/" + rel;
                entries.Add(new Entry(assetPath, file, BundlePathOf(top)));
            }
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.AssetPath, b.AssetPath));
        return entries;
    }

    /// <summary>Works out the bundles' dependencies of files listed by <see cref="ListFiles"/> (reads the documents among them).</summary>
    public static BundlePlan FromFiles(List<Entry> entries)
    {
        var bundleOf = entries.ToDictionary(e => e.AssetPath, e => e.Bundle, StringComparer.Ordinal);
        var deps = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var e in entries) deps.TryAdd(e.Bundle, new SortedSet<string>(StringComparer.Ordinal));

        foreach (var e in entries)
        {
            if (!ScannedExtensions.Contains(Path.GetExtension(e.AssetPath))) continue;
            foreach (var referenced in References(e))
                if (bundleOf.TryGetValue(referenced, out var other) && other != e.Bundle)
                    AddEdge(deps, e.Bundle, other, e.AssetPath, referenced);
        }
        return new BundlePlan(entries, deps.ToDictionary(p => p.Key, p => p.Value.ToList(), StringComparer.Ordinal));
    }

    // A cycle would leave both bundles waiting for each other; the edge that closes one is dropped.
    static void AddEdge(Dictionary<string, SortedSet<string>> deps, string from, string to, string file, string referenced)
    {
        if (deps[from].Contains(to)) return;
        if (Reaches(deps, to, from, new HashSet<string>(StringComparer.Ordinal)))
        {
            Log.Warning($"[BundlePlan] {file} names {referenced}: {from} and {to} would need each other; {from} does not wait for {to}");
            return;
        }
        deps[from].Add(to);
    }

    static bool Reaches(Dictionary<string, SortedSet<string>> deps, string from, string target, HashSet<string> seen)
    {
        if (from == target) return true;
        if (!seen.Add(from)) return false;
        return deps.TryGetValue(from, out var next) && next.Any(n => Reaches(deps, n, target, seen));
    }

    static IEnumerable<string> References(Entry e)
    {
        string text;
        try { text = File.ReadAllText(e.FullPath); }
        catch (IOException) { yield break; }
        foreach (Match m in AssetReference().Matches(text)) yield return m.Groups[1].Value;
        if (e.AssetPath.EndsWith(".spriteatlas", StringComparison.OrdinalIgnoreCase))
        {
            string? sheet = null;
            try { sheet = Graphics.SpriteAtlas.ParseLayout(e.AssetPath, text).TexturePath; }
            catch (Exception ex) when (ex is JsonException or FormatException) { Log.Warning($"[BundlePlan] {e.AssetPath}: {ex.Message}"); }
            if (sheet != null) yield return sheet;
        }
    }

    [GeneratedRegex("\"\\$asset\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex AssetReference();

    /// <summary>The asset catalogue: a JSON list of { AssetMode, AssetPath, ResoucePath }.</summary>
    public string AssetCatalogueJson() => JsonSerializer.Serialize(
        Entries.Select(e => new Dictionary<string, object> { ["AssetMode"] = 1, ["AssetPath"] = e.AssetPath, ["ResoucePath"] = e.Bundle }),
        new JsonSerializerOptions { WriteIndented = true });

    /// <summary>The bundle catalogue: a JSON list of { ResoucePath, DependResourcePath }.</summary>
    public string BundleCatalogueJson() => JsonSerializer.Serialize(
        Dependencies.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new Dictionary<string, object> { ["ResoucePath"] = p.Key, ["DependResourcePath"] = p.Value }),
        new JsonSerializerOptions { WriteIndented = true });
}
