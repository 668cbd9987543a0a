using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.Assets;

/// <summary>
/// The process-wide asset cache and the synchronous loads that documents use for their {"$asset": ...} fields.
/// Files are looked up in the mounted sources in order; by default the packaged folder next to the executable
/// (its loose files, then its bundles), or the repository's Assets when nothing was packaged.
/// </summary>
public static class AssetLibrary
{
    static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Sprite> WholeTextureSprites = new(StringComparer.Ordinal);
    static List<IAssetFileSource>? _sources;

    /// <summary>Makes documents resolve their asset fields through this library.</summary>
    public static void InstallDocumentResolver()
    {
        DocumentAssets.Resolver = (path, sub, type) => Load(path, sub, type);
        DocumentAssets.Prefetcher = Prefetch;
        DocumentAssets.PrefetchDone = SettlePrefetched;
    }

    // Loads started ahead of the synchronous loads that will want them (window thread only).
    static readonly Dictionary<string, AssetLoad> Prefetched = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and decoding every path not cached yet on workers, side by side; <see cref="Load"/> then only
    /// waits for the one it wants and finishes it (window thread).
    /// </summary>
    public static void Prefetch(IEnumerable<string> assetPaths)
    {
        foreach (var path in assetPaths)
        {
            if (Cache.ContainsKey(path) || Prefetched.ContainsKey(path)) continue;
            // what can't be found is left to the load that wants it, which says so
            if (FindSource(path) is { } source) Prefetched[path] = AssetLoad.Start(path, source);
        }
    }

    /// <summary>Finishes the fetched loads no field asked for, so their decoded data ends in the cache rather than in limbo.</summary>
    public static void SettlePrefetched()
    {
        // Taken out one at a time: finishing a template reads a document, which fetches its own assets into this
        // collection and settles it again before the wait here returns.
        while (Prefetched.Count > 0)
        {
            var (path, load) = Prefetched.First();
            Prefetched.Remove(path);
            if (load.Wait() == null) Log.Error($"[Assets] can't load \"{path}\": {load.Error}");
        }
    }

    public static bool TryGetCached(string assetPath, out object asset) => Cache.TryGetValue(assetPath, out asset!);

    /// <summary>Keeps the first object cached for a path; later ones for the same path are ignored.</summary>
    public static object AddToCache(string assetPath, object asset) => Cache.TryAdd(assetPath, asset) ? asset : Cache[assetPath];

    public static IReadOnlyList<IAssetFileSource> Sources => _sources ??= DefaultSources();

    /// <summary>Replaces where synchronous loads look (tests, the edit mode reading the repository).</summary>
    public static void Mount(params IAssetFileSource[] sources) => _sources = [.. sources];

    /// <summary>Forgets cached assets and mounted sources (tests). Cached GPU objects are not unloaded.</summary>
    public static void Reset()
    {
        SettlePrefetched();
        Cache.Clear();
        WholeTextureSprites.Clear();
        _sources = null;
    }

    public static IAssetFileSource? FindSource(string assetPath) => Sources.FirstOrDefault(s => s.Contains(assetPath));

    /// <summary>Loads now (window thread) and picks what a field of <paramref name="wanted"/> type needs: a named sprite of an atlas, a whole texture as a sprite, an atlas's sheet.</summary>
    public static object? Load(string assetPath, string? subName = null, Type? wanted = null)
    {
        if (!Cache.TryGetValue(assetPath, out var asset))
        {
            if (!Prefetched.Remove(assetPath, out var load))
            {
                var source = FindSource(assetPath);
                if (source == null)
                {
                    Log.Warning($"[Assets] \"{assetPath}\" not found");
                    return null;
                }
                load = AssetLoad.Start(assetPath, source);
            }
            asset = load.Wait();
            if (asset == null)
            {
                Log.Error($"[Assets] can't load \"{assetPath}\": {load.Error}");
                return null;
            }
        }
        return Pick(asset, subName, wanted);
    }

    public static T? Load<T>(string assetPath, string? subName = null) where T : class => Load(assetPath, subName, typeof(T)) as T;

    static object? Pick(object asset, string? subName, Type? wanted)
    {
        if (asset is SpriteAtlas atlas)
        {
            if (subName != null) return atlas.GetSprite(subName);
            if (wanted == typeof(Texture)) return atlas.Texture;
            return atlas;
        }
        if (asset is Texture texture && wanted == typeof(Sprite))
        {
            if (!WholeTextureSprites.TryGetValue(texture.AssetPath, out var sprite))
                WholeTextureSprites[texture.AssetPath] = sprite = Sprite.FromTexture(texture);
            return sprite;
        }
        return asset;
    }

    static List<IAssetFileSource> DefaultSources()
    {
        var list = new List<IAssetFileSource>();
        string packed = Application.AssetsFolder;
        if (Directory.Exists(packed))
        {
            list.Add(new FolderAssetSource(Path.GetDirectoryName(Path.GetFullPath(packed).TrimEnd(Path.DirectorySeparatorChar))!));
            foreach (var file in Directory.EnumerateFiles(packed, "*" + BundleExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                try { list.Add(AssetBundle.Open(file)); }
                catch (Exception e) when (e is IOException or InvalidDataException) { Log.Error($"[Assets] bundle {file}: {e.Message}"); }
            }
        }
        if (list.Count == 0 && Application.RepositoryRoot is { } repo) list.Add(new FolderAssetSource(repo));
        return list;
    }

    /// <summary>File extension of packed bundles.</summary>
    public const string BundleExtension = ".bundle";
}
