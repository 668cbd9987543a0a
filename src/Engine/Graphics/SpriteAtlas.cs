/*
 * Turns a sprite sheet's JSON description into sprites that can be looked up by name. The work is
 * split so the text can be read before a texture exists: ParseLayout checks the JSON and yields a
 * Layout holding the texture's path, then Build joins that Layout with the Texture. Malformed
 * entries stop the parse with an exception, while rectangles that miss the sheet only log a
 * warning.
 */
using System.Numerics;
using System.Text.Json;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// One sheet and named rectangles on it, read from a ".spriteatlas" file:
/// { "texture": "Sheet.png", "sprites": [ { "name", "x", "y", "w", "h", "pivotX", "pivotY", "border": [l, b, r, t] } ] }
/// with x and y measured from the sheet's top-left corner and the texture named relative to the atlas file.
/// </summary>
public sealed class SpriteAtlas : IAsset
{
    readonly Dictionary<string, Sprite> _byName;

    public SpriteAtlas(string assetPath, Texture texture, IReadOnlyList<Sprite> sprites)
    {
        AssetPath = assetPath;
        Texture = texture;
        Sprites = sprites;
        _byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // When two sprites share a name, the first one wins the lookup, yet both stay in Sprites.
        foreach (var s in sprites) _byName.TryAdd(s.Name, s);
    }

    public string AssetPath { get; }
    public string? SubName => null;
    public Texture Texture { get; }
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>
    /// Matches case exactly and gives null for a name the atlas lacks.
    /// </summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The parsed file before its texture exists.</summary>
    public sealed record Layout(string TexturePath, IReadOnlyList<Entry> Entries);
    public sealed record Entry(string Name, Rect Rect, Vector2 Pivot, Vector4 Border);

    /// <summary>Reads the atlas text; the texture path comes back as an asset path next to the atlas.</summary>
    public static Layout ParseLayout(string assetPath, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("texture", out var tex) || tex.ValueKind != JsonValueKind.String)
            throw new FormatException($"{assetPath}: an atlas needs a \"texture\" name");
        string texName = tex.GetString()!;
        // The texture must lie in the atlas's folder or below it, so rooted names and those
        // containing ".." are refused, even "a..b.png".
        if (texName.Length == 0 || texName.Contains("..") || Path.IsPathRooted(texName))
            throw new FormatException($"{assetPath}: bad texture name \"{texName}\"");
        // "ui/Icons.spriteatlas" with "Icons.png" gives "ui/Icons.png"; an atlas path without a
        // slash leaves the texture name as it is.
        string folder = assetPath.Contains('/') ? assetPath[..assetPath.LastIndexOf('/')] : "";
        string texturePath = folder.Length == 0 ? texName : folder + "/" + texName;

        var entries = new List<Entry>();
        if (root.TryGetProperty("sprites", out var sprites))
        {
            if (sprites.ValueKind != JsonValueKind.Array) throw new FormatException($"{assetPath}: \"sprites\" must be a list");
            foreach (var s in sprites.EnumerateArray())
            {
                string name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"{assetPath}: a sprite without a name");
                // A missing or non-numeric value takes the fallback, so an entry without "w" gets
                // width 0 and fails the size check below.
                float F(string key, float fallback) => s.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
                var rect = new Rect(F("x", 0), F("y", 0), F("w", 0), F("h", 0));
                if (rect.Width <= 0 || rect.Height <= 0) throw new FormatException($"{assetPath}: sprite \"{name}\" has no size");
                var border = Vector4.Zero;
                // A border that isn't a list of exactly four is ignored, leaving zero insets.
                if (s.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                    border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                entries.Add(new Entry(name, rect, new Vector2(F("pivotX", 0.5f), F("pivotY", 0.5f)), border));
            }
        }
        return new Layout(texturePath, entries);
    }

    public static SpriteAtlas Build(string assetPath, Layout layout, Texture texture)
    {
        var sprites = new List<Sprite>(layout.Entries.Count);
        foreach (var e in layout.Entries)
        {
            // A texture of zero width has no bounds to test against, so the check is skipped.
            if (texture.Width > 0 && (e.Rect.XMax > texture.Width || e.Rect.YMax > texture.Height || e.Rect.X < 0 || e.Rect.Y < 0))
                Log.Warning($"[SpriteAtlas] {assetPath}: sprite \"{e.Name}\" {e.Rect} lies outside the {texture.Width}x{texture.Height} sheet");
            // AssetPath is the atlas's path, not the texture's; SubName tells its sprites apart.
            sprites.Add(new Sprite(texture, e.Rect, e.Pivot, e.Border, e.Name, assetPath, e.Name));
        }
        return new SpriteAtlas(assetPath, texture, sprites);
    }
}
