/*
 * Turns the JSON that Atlas.Write emits back into records, which can then be looked up by sprite
 * name.
 */
using System.Text.Json;

namespace TileLegion.ContentBuilder.Art;

/// <summary>Reads a written ".spriteatlas" back (the tests use it).</summary>
public sealed record AtlasFile(string Texture, List<AtlasFile.Entry> Sprites)
{
    public sealed record Entry(string Name, int X, int Y, int W, int H, float PivotX, float PivotY, int[] Border);

    public static AtlasFile Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // ToList and ToArray copy the values out now; a lazy query would read the JsonDocument
        // after its disposal.
        var list = root.GetProperty("sprites").EnumerateArray().Select(e => new Entry(
            e.GetProperty("name").GetString()!, e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(),
            e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
            e.GetProperty("pivotX").GetSingle(), e.GetProperty("pivotY").GetSingle(),
            e.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray())).ToList();
        return new AtlasFile(root.GetProperty("texture").GetString()!, list);
    }

    /// <summary>
    /// Linear search that throws InvalidOperationException when no sprite has the name.
    /// </summary>
    public Entry this[string name] => Sprites.First(s => s.Name == name);
}
