using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Text;

/// <summary>Metrics of one glyph at the font's base size: pixels, y down from the top of the line box.</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height, Vector2 UvMin, Vector2 UvMax);

/// <summary>Where a layout gets glyph metrics from (a font, or a fixed table in tests).</summary>
public interface IGlyphSource
{
    /// <summary>Pixel size the metrics are measured at.</summary>
    int BaseSize { get; }
    bool TryGetGlyph(int codepoint, out GlyphMetrics glyph);
}

/// <summary>
/// A font with an atlas of only the glyphs in use. Texts announce their characters with <see cref="Request"/>;
/// the atlas is rebuilt lazily, before the next layout or draw, when new characters arrived (its <see cref="Version"/> then grows).
/// It is drawn at a large base size with mipmaps, so it stays clean when scaled down.
/// </summary>
public sealed class Font : IAsset, IGlyphSource
{
    static readonly List<Font> Loaded = new();
    static Font? _default;
    static bool _defaultResolved;
    static Task<Font>? _preparing;
    static bool _warned;

    const int Padding = 4;

    readonly byte[] _data;
    // A machine's face for the characters this one lacks, looked up the first time one is asked for.
    byte[]? _fallbackData;
    bool _fallbackResolved;
    readonly HashSet<int> _wanted = new();
    readonly Dictionary<int, int> _index = new();
    GlyphMetrics[] _glyphs = [];
    Image _atlasImage;
    bool _imagePending;
    Texture2D _texture;
    bool _dirty = true;
    bool _used;

    Font(byte[] data, string path, int baseSize, bool coversChinese)
    {
        _data = data;
        AssetPath = path;
        BaseSize = baseSize;
        CoversChinese = coversChinese;
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        for (int c = 0xA1; c <= 0xFF; c++) _wanted.Add(c);
        foreach (var c in "…·—–“”‘’•€，。！？：；、（）《》「」【】") _wanted.Add(c);
    }

    static Font Register(Font font)
    {
        Loaded.Add(font);
        return font;
    }

    public string AssetPath { get; }
    public int BaseSize { get; }
    public bool CoversChinese { get; }
    /// <summary>Grows whenever the glyph set (and so the atlas) was rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>File name of the face the game ships under its assets' "Fonts" folder.</summary>
    public const string ShippedFileName = "WenQuanYiMicroHei.ttf";

    /// <summary>
    /// Finds a machine's font for characters the shipped face lacks; tests replace it (a machine without fonts gives null).
    /// It runs only when such a character is asked for.
    /// </summary>
    public static Func<IReadOnlyList<int>, FontSource?> FindFallback { get; set; } = FontLocator.FindCovering;

    /// <summary>
    /// The game's UI font: the face shipped with the game, so no machine needs a font of its own. Only a broken install
    /// without it falls back to a font found through fontconfig (null when the machine has none either).
    /// </summary>
    public static Font? Default
    {
        get
        {
            if (!_defaultResolved)
            {
                _defaultResolved = true;
                if (TakePrepared() is { } prepared) _default = prepared;
                else if (ShippedPath() is { } shipped) _default = FromFile(shipped, 0, 64, true);
                else
                {
                    Log.Warning($"[Font] the game's font {ShippedFileName} is missing; looking for one on this machine");
                    _default = Open(FontLocator.Find());
                }
            }
            return _default;
        }
    }

    /// <summary>
    /// Starts reading the game's own face and drawing its first glyphs on a worker (call on the window's thread, before
    /// the first text): the first text then only uploads the atlas rather than waiting for the file and the glyphs.
    /// </summary>
    public static void PrepareDefault()
    {
        if (_defaultResolved || _preparing != null || ShippedPath() is not { } shipped) return;
        _preparing = Task.Run(() =>
        {
            var font = Read(shipped, 0, 64, true);
            font.Build();
            return font;
        });
    }

    /// <summary>The face read ahead, once the worker is done with it; null when none was, or it failed (the usual way then says why).</summary>
    static Font? TakePrepared()
    {
        var preparing = _preparing;
        _preparing = null;
        if (preparing == null) return null;
        try { return Register(preparing.Result); }
        catch (AggregateException e)
        {
            Log.Info($"[Font] reading the game's font ahead failed ({e.GetBaseException().Message}); reading it now");
            return null;
        }
    }

    /// <summary>The shipped face next to the executable, or in the repository's assets (tools run from their own folders).</summary>
    public static string? ShippedPath()
    {
        foreach (var root in new[] { Platform.Application.AssetsFolder, Platform.Application.RepositoryRoot is { } repo ? Path.Combine(repo, "Assets") : null })
        {
            if (root == null) continue;
            var path = Path.Combine(root, "Fonts", ShippedFileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Forgets the resolved default font (tests that change where fonts come from).</summary>
    internal static void ResetDefault()
    {
        _defaultResolved = false;
        _default = null;
        _preparing = null;
    }

    /// <summary>Loads a located font; says once when it cannot show Chinese, or when there is none at all.</summary>
    internal static Font? Open(FontSource? source)
    {
        if (source == null)
        {
            if (!_warned) Log.Error("[Font] no usable font file was found; texts will not be drawn");
            _warned = true;
            return null;
        }
        if (!source.Value.CoversChinese && !_warned)
        {
            _warned = true;
            Log.Warning($"[Font] no Chinese font is installed (install fonts-wqy-microhei); using {source.Value.Family}, Chinese text will not show");
        }
        return FromFile(source.Value.Path, source.Value.FaceIndex, 64, source.Value.CoversChinese);
    }

    internal static void ResetWarning() => _warned = false;

    public static Font FromFile(string path, int faceIndex = 0, int baseSize = 64, bool coversChinese = true) =>
        Register(Read(path, faceIndex, baseSize, coversChinese));

    static Font Read(string path, int faceIndex, int baseSize, bool coversChinese) =>
        new(FontFile.ExtractFace(File.ReadAllBytes(path), faceIndex), path, baseSize, coversChinese);

    /// <summary>Adds the characters of a text to the glyph set (it is rebuilt before the next layout or draw).</summary>
    public void Request(string? text)
    {
        _used = true;
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || _index.ContainsKey(cp)) continue;
            if (_wanted.Add(cp)) _dirty = true;
        }
    }

    /// <summary>Whether a character was asked for but is not in the glyph set yet.</summary>
    public bool IsPending(int codepoint) => _wanted.Contains(codepoint) && !_index.ContainsKey(codepoint);

    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        _used = true;
        EnsureGlyphs();
        if (_index.TryGetValue(codepoint, out int i)) { glyph = _glyphs[i]; return true; }
        glyph = default;
        return false;
    }

    /// <summary>
    /// Rebuilds the glyph set when characters were added. Texts only announce their characters; the UI pass
    /// rebuilds once before drawing, so all the texts set during a frame cost one rebuild. Only code that asks
    /// for a layout right after setting a new text (sizes, glyph quads) makes a rebuild of its own.
    /// </summary>
    public void EnsureGlyphs()
    {
        if (_dirty) Build();
    }

    /// <summary>The atlas texture; uploaded on first use after a rebuild (call on the window's thread only).</summary>
    internal uint TextureId
    {
        get
        {
            if (_imagePending)
            {
                if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
                _texture = Raylib.LoadTextureFromImage(_atlasImage);
                Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
                Raylib.UnloadImage(_atlasImage);
                _atlasImage = default;
                _imagePending = false;
            }
            return _texture.Id;
        }
    }

    /// <summary>Size and mip levels of the uploaded atlas (zeros before the first upload).</summary>
    internal (int Width, int Height, int MipLevels) AtlasTexture => (_texture.Width, _texture.Height, _texture.Mipmaps);

    /// <summary>Rebuilds every font that has new characters (the UI pass calls it once a frame).</summary>
    public static void UpdateAtlases()
    {
        foreach (var f in Loaded)
            if (f._used) f.EnsureGlyphs();
    }

    unsafe void Build()
    {
        _dirty = false;
        var codepoints = _wanted.ToArray();
        Array.Sort(codepoints);
        var infos = LoadGlyphs(_data, codepoints);
        if (infos == null)
        {
            Log.Error($"[Font] {AssetPath}: the font data could not be read");
            return;
        }
        // Characters this face lacks come from the machine's fallback face, drawn into the same atlas.
        var missing = new List<int>();
        for (int i = 0; i < codepoints.Length; i++)
            if (IsEmpty(infos[i]) && !TextLayout.IsSpace(codepoints[i])) missing.Add(i);
        GlyphInfo* extra = null;
        int[] extraCodepoints = [];
        if (missing.Count > 0 && Fallback(missing.Select(i => codepoints[i]).ToList()) is { } fallback)
        {
            extraCodepoints = missing.Select(i => codepoints[i]).ToArray();
            extra = LoadGlyphs(fallback, extraCodepoints);
            if (extra != null)
                for (int k = 0; k < missing.Count; k++)
                    if (!IsEmpty(extra[k])) (infos[missing[k]], extra[k]) = (extra[k], infos[missing[k]]);
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, BaseSize, Padding, 0);
        // The mip chain is built on the CPU and uploaded with the atlas: a software GL (llvmpipe) takes about 90 ms
        // to generate it for a 1024-pixel grey-alpha atlas, the CPU about 5. (Building also runs on a worker.)
        Raylib.ImageMipmaps(ref atlas);
        var glyphs = new GlyphMetrics[codepoints.Length];
        _index.Clear();
        float aw = atlas.Width, ah = atlas.Height;
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = infos[i];
            var r = recs[i];
            glyphs[i] = new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY, r.Width, r.Height,
                new Vector2(r.X / aw, r.Y / ah), new Vector2((r.X + r.Width) / aw, (r.Y + r.Height) / ah));
            // A glyph the font lacks comes back empty; leave it out so that it is not drawn as a blank.
            if (g.AdvanceX > 0 || g.Image.Width > 0) _index[g.Value] = i;
        }
        Raylib.MemFree(recs);
        Raylib.UnloadFontData(infos, codepoints.Length);
        if (extra != null) Raylib.UnloadFontData(extra, extraCodepoints.Length);
        if (_imagePending) Raylib.UnloadImage(_atlasImage);
        _atlasImage = atlas;
        _imagePending = true;
        _glyphs = glyphs;
        Version++;
    }

    unsafe GlyphInfo* LoadGlyphs(byte[] face, int[] codepoints)
    {
        fixed (byte* data = face)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(data, face.Length, BaseSize, cps, codepoints.Length, FontType.Default);
    }

    static bool IsEmpty(in GlyphInfo g) => g.AdvanceX == 0 && g.Image.Width == 0;

    byte[]? Fallback(IReadOnlyList<int> codepoints)
    {
        if (_fallbackResolved) return _fallbackData;
        _fallbackResolved = true;
        var source = FindFallback(codepoints);
        if (source == null || Path.GetFullPath(source.Value.Path) == Path.GetFullPath(AssetPath))
        {
            Log.Info($"[Font] no font on this machine has the characters {AssetPath} lacks");
            return null;
        }
        try { _fallbackData = FontFile.ExtractFace(File.ReadAllBytes(source.Value.Path), source.Value.FaceIndex); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Info($"[Font] the fallback font {source.Value.Path} can't be read: {e.Message}");
        }
        return _fallbackData;
    }

    /// <summary>Frees every atlas texture (before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var f in Loaded)
        {
            if (f._texture.Id != 0) Raylib.UnloadTexture(f._texture);
            f._texture = default;
            if (f._imagePending) Raylib.UnloadImage(f._atlasImage);
            f._imagePending = false;
            f._dirty = true;
            f._index.Clear();
            f._glyphs = [];
        }
    }
}
