using System.Text.Json.Nodes;

namespace TileLegion.Engine.Documents;

/// <summary>How documents turn an asset reference ({"$asset": path, "name": sub}) into a loaded asset.</summary>
public static class DocumentAssets
{
    /// <summary>Loads an asset for a field of the given type; returns null when it can't. Set by the asset loaders.</summary>
    public static Func<string, string?, Type, object?>? Resolver { get; set; }

    /// <summary>
    /// Told every asset a document names before its first field is resolved, so the loader can read and decode them
    /// side by side instead of one after another as the fields ask; null when the loader does not look ahead.
    /// </summary>
    public static Action<IReadOnlyCollection<string>>? Prefetcher { get; set; }

    /// <summary>Told when the document's fields are resolved, so the loader can settle what it fetched and no field used.</summary>
    public static Action? PrefetchDone { get; set; }

    internal static void Prefetch(JsonNode doc, string context)
    {
        if (Prefetcher == null) return;
        var paths = NamedIn(doc);
        if (paths.Count > 0) Core.Guard.Run(() => Prefetcher(paths), $"[Document] {context}: fetching its assets");
    }

    /// <summary>Every asset path a document's {"$asset": ...} fields name.</summary>
    public static IReadOnlyCollection<string> NamedIn(JsonNode doc)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        Collect(doc, paths, 0);
        return paths;
    }

    static void Collect(JsonNode? node, HashSet<string> paths, int depth)
    {
        // the document's own depth limit is checked as it is read; this only keeps the walk from outrunning it
        if (depth > 512) return;
        switch (node)
        {
            case JsonObject o:
                if (o["$asset"] is JsonValue v && v.TryGetValue<string>(out var path) && path.Length > 0) paths.Add(path);
                foreach (var (_, child) in o) Collect(child, paths, depth + 1);
                break;
            case JsonArray a:
                foreach (var child in a) Collect(child, paths, depth + 1);
                break;
        }
    }

    internal static object? Resolve(string path, string? subName, Type fieldType, string context)
    {
        if (Resolver == null)
        {
            Core.Log.Warning($"[Document] {context}: no asset loader for \"{path}\"");
            return null;
        }
        var asset = Core.Guard.Run(() => Resolver(path, subName, fieldType), null, $"[Document] {context}: loading \"{path}\"");
        if (asset == null) Core.Log.Warning($"[Document] {context}: asset \"{path}\"{(subName != null ? $" ({subName})" : "")} not found");
        return asset;
    }
}
