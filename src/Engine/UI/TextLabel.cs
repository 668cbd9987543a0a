using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> on, colour and size markup is read (see <see cref="Markup"/>).
/// Its mesh holds one quad per visible character, in order: white space and tags make none, so
/// vertex 4i is the top-left and 4i+2 the bottom-right corner of the i-th visible character.
/// </summary>
public class TextLabel : Graphic
{
    [SerializeField] string _text = "";
    [SerializeField] float _fontSize = 40;
    [SerializeField] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] bool _richText = true;
    [SerializeField] bool _wrap = true;
    [SerializeField] float _lineSpacing = 1.2f;
    [NotSerialized] public Font? Font;

    readonly List<StyledChar> _chars = new();
    readonly List<PlacedGlyph> _glyphs = new();
    readonly TextLayout _layout = new();
    readonly Stack<Color> _colorStack = new();
    readonly Stack<float> _sizeStack = new();
    int _fontVersion = -1;
    string? _displayed;          // made when asked for: most labels never are

    public virtual string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            UsedFont?.Request(value);
            SetDirty();
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; SetDirty(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; SetDirty(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; SetDirty(); } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; SetDirty(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; SetDirty(); } } }

    public Font? UsedFont => Font ?? Font.Default;

    /// <summary>The text as shown: markup removed.</summary>
    public string DisplayedText { get { Rebuild(); return _displayed ??= Markup.ToText(_chars); } }

    /// <summary>The placed glyphs of the visible characters, in order (same order as the mesh's quads).</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs { get { Rebuild(); return _glyphs; } }

    /// <summary>Size the text needs laid out in the current width.</summary>
    public Vector2 PreferredSize { get { Rebuild(); return _layout.PreferredSize; } }

    protected internal override uint TextureId => UsedFont?.TextureId ?? 0;

    protected override void OnEnable()
    {
        UsedFont?.Request(_text);
        base.OnEnable();
    }

    protected override bool NeedsRebuild() => UsedFont is { } f && f.Version != _fontVersion;

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        var font = UsedFont;
        Markup.Parse(_text, DrawColor, _fontSize, _richText, _chars, _colorStack, _sizeStack);
        if (font == null) { _glyphs.Clear(); _displayed = ""; return; }
        _displayed = null;
        font.Request(_text);
        font.EnsureGlyphs();
        _fontVersion = font.Version;
        _layout.LineSpacing = _lineSpacing;
        _layout.Build(_chars, font, rect, _alignment, _wrap, _glyphs);
        foreach (var g in _glyphs)
            mesh.AddRect(g.Min, g.Max, g.UvMin, g.UvMax, g.Color.ToRaylib());
    }
}

/// <summary>A label that always reads colour and size markup (its texts come from translations that carry it).</summary>
public class RichTextLabel : TextLabel
{
    public RichTextLabel() { RichText = true; }
}
