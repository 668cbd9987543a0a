using System.Globalization;
using System.Text;
using TileLegion.ContentBuilder.Art.Raster;

namespace TileLegion.ContentBuilder.Art;

/// <summary>One sprite before packing. Border is the 9-slice inset (left, bottom, right, top) or null.</summary>
public sealed record SpriteDef(string Name, Canvas Image, float PivotX = 0.5f, float PivotY = 0.5f, int[]? Border = null);

/// <summary>Packs named sprites into one sheet and writes "{Folder}.png" plus "{Folder}.spriteatlas".</summary>
public sealed class Atlas(string folder)
{
    public const int MaxSide = 2048;
    const int Pad = 2;
    readonly List<SpriteDef> _sprites = new();

    public string Folder => folder;
    public IReadOnlyList<SpriteDef> Sprites => _sprites;

    public Atlas Add(string name, Canvas image, int[]? border = null, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        if (_sprites.Any(s => s.Name == name)) throw new InvalidOperationException($"sprite '{name}' added twice to {folder}");
        _sprites.Add(new SpriteDef(name, image, pivotX, pivotY, border));
        return this;
    }

    /// <summary>Shelf packing, tallest first; the narrowest power-of-two width that fits in a square wins.</summary>
    public (int W, int H, List<(SpriteDef S, int X, int Y)> Places) Pack()
    {
        var order = _sprites.OrderByDescending(s => s.Image.Height).ThenByDescending(s => s.Image.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        for (int w = 256; w <= MaxSide; w *= 2)
        {
            var places = new List<(SpriteDef, int, int)>();
            int x = Pad, y = Pad, shelf = 0;
            bool fits = true;
            foreach (var s in order)
            {
                if (s.Image.Width + 2 * Pad > w) { fits = false; break; }
                if (x + s.Image.Width + Pad > w) { x = Pad; y += shelf + Pad; shelf = 0; }
                places.Add((s, x, y));
                x += s.Image.Width + Pad;
                shelf = Math.Max(shelf, s.Image.Height);
            }
            int h = (y + shelf + Pad + 3) & ~3;
            if (fits && (h <= w || w == MaxSide))
            {
                if (h > MaxSide) throw new InvalidOperationException($"atlas {folder} does not fit in {MaxSide}x{MaxSide}");
                return (w, h, places);
            }
        }
        throw new InvalidOperationException($"atlas {folder} does not fit");
    }

    public void Write(string mainRoot)
    {
        var (w, h, places) = Pack();
        var sheet = new Canvas(w, h);
        foreach (var (s, x, y) in places) sheet.Draw(s.Image, x, y);
        foreach (var (s, x, y) in places) sheet.Extrude(x, y, s.Image.Width, s.Image.Height);
        string dir = Path.Combine(mainRoot, "Sprites", folder);
        Directory.CreateDirectory(dir);
        sheet.SavePng(Path.Combine(dir, folder + ".png"));

        var sb = new StringBuilder();
        sb.Append("{\n  \"texture\": \"").Append(folder).Append(".png\",\n  \"sprites\": [\n");
        var byName = places.OrderBy(p => p.S.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < byName.Count; i++)
        {
            var (s, x, y) = byName[i];
            var b = s.Border ?? [0, 0, 0, 0];
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{ \"name\": \"{s.Name}\", \"x\": {x}, \"y\": {y}, \"w\": {s.Image.Width}, \"h\": {s.Image.Height}, \"pivotX\": {F(s.PivotX)}, \"pivotY\": {F(s.PivotY)}, \"border\": [{b[0]}, {b[1]}, {b[2]}, {b[3]}] }}");
            sb.Append(i + 1 < byName.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(dir, folder + ".spriteatlas"), sb.ToString(), new UTF8Encoding(false));
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Where generated content goes: the repository's content folder, or "--out DIR" for checks.</summary>
public static class ContentOut
{
    public static string MainRoot(ContentContext ctx) => ctx.Option("--out") is { } dir ? Path.GetFullPath(dir) : ctx.MainRoot;

    /// <summary>Where the docs go: the repository's docs folder, or beside the content when "--out" is given.</summary>
    public static string DocsRoot(ContentContext ctx) => ctx.Option("--out") is { } ? MainRoot(ctx) : Path.Combine(ctx.RepoRoot, "docs");

    /// <summary>Writes the text unless the file already holds it, so output that did not change keeps its file time.</summary>
    public static void WriteIfChanged(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text);
    }
}
