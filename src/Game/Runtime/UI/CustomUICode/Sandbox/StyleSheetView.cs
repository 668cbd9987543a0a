/*
 * Builds a paged gallery of the loaded art, once, in Awake. Load fills the atlases and pictures,
 * BuildFrame takes its skin from them, Section turns each group into cells, rows and panels, and
 * ShowPage then makes one page active. That order matters: the frame needs the loaded sprites, and
 * ShowPage writes to labels the frame creates. Layout runs on a cursor, _pageTop, which Panel
 * moves down and NewPage resets. Cells carry only a size and a build action until Panel places
 * them, so rows and page breaks are settled before a cell's objects exist.
 */
using System.Numerics;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// The developer's art review scene: every sprite of every atlas under Sprites/ and every whole picture there, loaded
/// by the asset library from whatever it has mounted (bundles when packed, loose files in edit mode). Nothing is
/// placed by hand: each atlas is one section, its sprites flowed at the size the atlas gives them and 9-slices
/// stretched past their borders so the slicing shows, so new art appears the moment its atlas does.
/// </summary>
public sealed class StyleSheetView : Behaviour
{
    public const string SpritesFolder = "Assets/AssetBundleRes/Main/Sprites/";
    const float Width = 1080, Margin = 40, Padding = 32, Gap = 16, SectionGap = 24, HeadingHeight = 56;
    /// <summary>
    /// 1920 - 196 - 196 leaves 1528 units for the panels of one page.
    /// </summary>
    const float ContentTop = 196, ContentBottom = 196, PageHeight = 1920 - ContentTop - ContentBottom;
    /// <summary>
    /// 1080 - 80 - 64 = 936, the widest a row of cells may be inside a panel.
    /// </summary>
    const float InnerWidth = Width - 2 * Margin - 2 * Padding;
    /// <summary>Longest side of a sprite cell; larger sprites are shown scaled down to it.</summary>
    const float MaxSide = 220, MaxSlicedHeight = 320, CaptionHeight = 34, MinCellWidth = 112;
    /// <summary>
    /// Six pictures and the five gaps between them fill a row exactly: (936 - 80) / 6 is about
    /// 142.67.
    /// </summary>
    const float PictureWidth = (InnerWidth - 5 * Gap) / 6;

    static readonly Color Ink = Hex("#3B2416"), Cream = Hex("#FFF8E8"), Shadow = Hex("#2A160C");

    readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    readonly List<Sprite> _pictures = new();
    readonly List<RectTransform> _pages = new();
    /// <summary>
    /// Headings shown on each page, index for index with _pages; NewPage must extend both together.
    /// </summary>
    readonly List<List<string>> _pageSections = new();
    RectTransform _root = null!;
    TextLabel[] _title = [];
    TextLabel _pageNumber = null!;
    /// <summary>
    /// Distance from the top of the last page to where its next panel goes, with the gap after the
    /// previous panel already included.
    /// </summary>
    float _pageTop;

    /// <summary>Atlases by folder name, as loaded.</summary>
    public IReadOnlyDictionary<string, SpriteAtlas> Atlases => _atlases;
    /// <summary>Whole pictures (scenery, splash) as loaded.</summary>
    public IReadOnlyList<Sprite> Pictures => _pictures;
    public int PageCount => _pages.Count;
    public int CurrentPage { get; private set; }

    protected override void Awake()
    {
        _root = Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        Load();
        BuildFrame();
        foreach (var (folder, atlas) in _atlases.OrderBy(a => a.Key, StringComparer.Ordinal))
            Section(folder, atlas.Sprites.OrderBy(s => s.Name, NaturalOrder.Instance).Select(SpriteCell));
        Section("Pictures", _pictures.OrderBy(p => p.Name, NaturalOrder.Instance).Select(PictureCell));
        ShowPage(0);
    }

    public void ShowPage(int index)
    {
        // With nothing loaded there are no pages, and the title and page number stay empty.
        if (_pages.Count == 0) return;
        // Wraps at both ends, so callers may pass an index out of range. With 5 pages, -1 gives
        // (-1 + 5) % 5 = 4 and 5 gives 0; the added count is needed because % keeps the sign of a
        // negative index.
        CurrentPage = ((index % _pages.Count) + _pages.Count) % _pages.Count;
        for (int i = 0; i < _pages.Count; i++) _pages[i].GameObject.SetActive(i == CurrentPage);
        string title = string.Join(" · ", _pageSections[CurrentPage]);
        foreach (var label in _title)
        {
            // The size is reset first because FitWidth only ever shrinks; otherwise one long title
            // would leave the later ones small.
            label.FontSize = 52;
            label.Text = title;
            FitWidth(label, 600);
        }
        _pageNumber.Text = $"{CurrentPage + 1} / {_pages.Count}";
    }

    // ---- loading ----

    void Load()
    {
        // A set, because several sources may list the same path; the ordinal order makes the
        // result independent of the order in which they list it.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var source in AssetLibrary.Sources)
            foreach (var path in ListSprites(source)) paths.Add(path);
        if (paths.Count == 0) Log.Warning("[StyleSheet] no sprites found under " + SpritesFolder);

        // Texture paths of the loaded atlases. They must be collected before the pictures are
        // read, so that an atlas sheet is not shown again as a whole picture.
        var sheets = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths.Where(p => p.EndsWith(".spriteatlas", StringComparison.OrdinalIgnoreCase)))
        {
            if (AssetLibrary.Load<SpriteAtlas>(path) is not { } atlas) continue;
            _atlases[FolderOf(path)] = atlas;
            sheets.Add(atlas.Texture.AssetPath);
        }
        foreach (var path in paths.Where(p => p.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !sheets.Contains(p)))
            if (AssetLibrary.Load<Sprite>(path) is { } picture) _pictures.Add(picture);
    }

    static IEnumerable<string> ListSprites(IAssetFileSource source)
    {
        switch (source)
        {
            // Bundles and folders must yield paths of the same form, starting with SpritesFolder:
            // Load merges them in one set and FolderOf cuts the prefix off by length.
            case AssetBundle bundle:
                return bundle.AssetPaths.Where(p => p.StartsWith(SpritesFolder, StringComparison.Ordinal));
            case FolderAssetSource folder:
                var dir = Path.Combine(folder.Root, SpritesFolder);
                if (!Directory.Exists(dir)) return [];
                // Made relative to the root and given forward slashes, so a file on disk gets the
                // same path form as a bundle entry.
                return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(folder.Root, f).Replace('\\', '/'));
            default:
                return [];
        }
    }

    static string FolderOf(string path)
    {
        // "UICommon/a.spriteatlas" after the prefix gives "UICommon"; a file directly in the
        // sprites folder gives an empty name.
        var rest = path[SpritesFolder.Length..];
        int slash = rest.IndexOf('/');
        return slash < 0 ? "" : rest[..slash];
    }

    /// <summary>
    /// Null when the atlas was not loaded; callers test for it and leave that piece of decoration
    /// out, so the view still works without the skin.
    /// </summary>
    Sprite? Skin(string name) => _atlases.TryGetValue("UICommon", out var a) ? a.GetSprite(name) : null;

    // ---- the frame around the pages: the skin's own title ribbon, page pill and round buttons ----

    void BuildFrame()
    {
        var backdrop = _pictures.FirstOrDefault(p => p.Name == "changjing1") ?? _pictures.FirstOrDefault();
        if (backdrop != null) Img(Fill("Backdrop", _root), backdrop, ImageType.Simple);
        if (Skin("mask_dim") is { } dim) Img(Fill("Dim", _root), dim).Color = new Color(1, 1, 1, 0.82f);

        var ribbon = Node("Title", _root, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 120), new Vector2(0.5f, 1));
        if (Skin("popup_title") is { } title) Img(ribbon, title);
        Text(Area("Text", ribbon, Vector2.Zero, Vector2.One, new Vector2(0, 10), new Vector2(-200, -20)), "", 52, Cream, TextAnchor.MiddleCenter, true);
        // Text returns only the upper label of an outlined pair, so both are collected here for
        // ShowPage to change together.
        _title = ribbon.GetComponentsInChildren<TextLabel>().ToArray();

        var pill = Node("PageNumber", _root, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, 96), new Vector2(0.5f, 0));
        if (Skin("panel_dark") is { } dark) Img(pill, dark);
        _pageNumber = Text(Fill("Text", pill), "", 36, Cream, TextAnchor.MiddleCenter, false);

        NavButton("Previous", -1, new Vector2(-300, 54), "arrow_left");
        NavButton("Next", 1, new Vector2(300, 54), "arrow_right");
    }

    void NavButton(string name, int step, Vector2 position, string arrow)
    {
        var rt = Node(name, _root, new Vector2(0.5f, 0), position, new Vector2(128, 128), new Vector2(0.5f, 0));
        // Without the skin a bare Image is added, because the button needs a target graphic either
        // way.
        var back = Skin("btn_round") is { } round ? Img(rt, round) : rt.GameObject.AddComponent<Image>();
        if (Skin(arrow) is { } a) Img(Area("Arrow", rt, Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-40, -40)), a).RaycastTarget = false;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // CurrentPage is read at the click, not when the button is built, and ShowPage wraps a
        // step past either end.
        button.OnClick.AddListener(() => ShowPage(CurrentPage + step));
    }

    // ---- cells, from the atlas's own numbers ----

    sealed record Cell(string Name, float Width, float Height, Action<RectTransform> Build);

    /// <summary>
    /// A sprite at its atlas size (scaled down past <see cref="MaxSide"/>); a 9-slice twice as wide as its own picture
    /// and at least its borders plus a stretch tall, so a broken border shows as a seam.
    /// </summary>
    static Cell SpriteCell(Sprite s)
    {
        var size = new Vector2(s.Rect.Width, s.Rect.Height);
        bool sliced = s.Border != Vector4.Zero;
        if (sliced)
        {
            // A 60 x 60 sprite with borders of 20 on all sides becomes max(120, 40 + 160) = 200
            // wide and max(60, 40 + 24) = 64 tall. The caps of 936 and 320 keep a large slice
            // inside its panel. X and Z are the horizontal borders here, Y and W the vertical
            // ones.
            float w = MathF.Min(InnerWidth, MathF.Max(size.X * 2, s.Border.X + s.Border.Z + 160));
            float h = MathF.Min(MaxSlicedHeight, MathF.Max(size.Y, s.Border.Y + s.Border.W + 24));
            size = new Vector2(w, h);
        }
        else size *= MathF.Min(1, MaxSide / MathF.Max(size.X, size.Y));
        return Captioned(s, size, sliced ? ImageType.Sliced : ImageType.Simple);
    }

    static Cell PictureCell(Sprite p)
        => Captioned(p, new Vector2(PictureWidth, PictureWidth * p.Rect.Height / MathF.Max(1, p.Rect.Width)), ImageType.Simple);

    static Cell Captioned(Sprite s, Vector2 size, ImageType type)
    {
        // A narrow sprite still gets room for its name: 40 x 40 makes a cell 112 wide and 40 + 34
        // = 74 tall, with the picture centred at the top.
        float width = MathF.Max(size.X, MinCellWidth);
        return new Cell(s.Name, width, size.Y + CaptionHeight, rt =>
        {
            var picture = Node("Sprite", rt, new Vector2(0.5f, 1), Vector2.Zero, size, new Vector2(0.5f, 1));
            var img = Img(picture, s, type);
            img.RaycastTarget = false;
            var caption = Text(Node("Caption", rt, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, CaptionHeight - 4), new Vector2(0.5f, 0)),
                s.Name, 24, Ink, TextAnchor.MiddleCenter, false);
            FitWidth(caption, width);
        });
    }

    // ---- sections flowed down the pages ----

    /// <summary>
    /// A parchment panel per section with a heading and its cells flowed left to right in rows. A section carries on
    /// in a new panel on the next page when the page is full, so no panel runs into the footer.
    /// </summary>
    void Section(string heading, IEnumerable<Cell> cells)
    {
        var rows = Rows(cells.ToList());
        // An empty group gets no panel and no heading.
        if (rows.Count == 0) return;
        var panelRows = new List<(List<Cell> Cells, float Height)>();
        foreach (var row in rows)
        {
            bool first = panelRows.Count == 0;
            // Measures the panel as if the row were already in it; Append leaves panelRows itself
            // unchanged. With rows 254 tall, a panel of n rows takes 120 + 270n: five need 1470
            // and fit a fresh page of 1528, a sixth would need 1740 and starts a new page.
            if (_pages.Count == 0 || _pageTop + PanelHeight(panelRows.Append(row)) > PageHeight)
            {
                // Rows held so far belong to the page being left, so they must be placed before
                // NewPage moves on. If there are none, the whole section simply starts on the next
                // page.
                if (!first) Panel(heading, panelRows);
                if (_pages.Count == 0 || !first || _pageTop > 0) NewPage();
                panelRows = [];
            }
            panelRows.Add(row);
        }
        // The loop places a panel only at a page break, so the last group is still waiting here;
        // it holds at least one row, as each pass ends by adding one.
        Panel(heading, panelRows);
    }

    static List<(List<Cell> Cells, float Height)> Rows(List<Cell> cells)
    {
        var rows = new List<(List<Cell>, float)>();
        var row = new List<Cell>();
        float x = 0, h = 0;
        foreach (var c in cells)
        {
            // x already includes the gap after the previous cell. Four cells of 220 end at 928 and
            // fit in 936; a fifth would start at 944 and opens a new row. The half unit absorbs
            // float rounding in rows meant to fit exactly, such as six pictures. A row's first
            // cell is accepted whatever its width.
            if (row.Count > 0 && x + c.Width > InnerWidth + 0.5f)
            {
                rows.Add((row, h));
                row = new List<Cell>();
                x = h = 0;
            }
            row.Add(c);
            x += c.Width + Gap;
            h = MathF.Max(h, c.Height);
        }
        if (row.Count > 0) rows.Add((row, h));
        return rows;
    }

    static float PanelHeight(IEnumerable<(List<Cell> Cells, float Height)> rows)
    {
        var list = rows.ToList();
        // Must match the steps Panel takes down the page. It expects at least one row, since there
        // is one gap fewer than rows; a single row of 254 gives 32 + 56 + 16 + 254 + 32 = 390.
        return Padding + HeadingHeight + Gap + list.Sum(r => r.Height) + Gap * (list.Count - 1) + Padding;
    }

    void NewPage()
    {
        // Stretched over the root but 392 units shorter, which leaves the header and footer bands
        // free; the vertical offset is 0 while the two bands are equal.
        var page = Area("Page " + (_pages.Count + 1), _root, Vector2.Zero, Vector2.One, new Vector2(0, (ContentBottom - ContentTop) / 2), new Vector2(0, -ContentTop - ContentBottom));
        _pages.Add(page);
        _pageSections.Add(new List<string>());
        _pageTop = 0;
    }

    void Panel(string heading, List<(List<Cell> Cells, float Height)> rows)
    {
        // Goes on the newest page, so Section must have called NewPage before the first panel.
        var page = _pages[^1];
        float height = PanelHeight(rows);
        var panel = Node(heading, page, new Vector2(0.5f, 1), new Vector2(0, -_pageTop), new Vector2(Width - 2 * Margin, height), new Vector2(0.5f, 1));
        if (Skin("panel_main") is { } back) Img(panel, back).RaycastTarget = false;
        Text(Node("Heading", panel, new Vector2(0, 1), new Vector2(Padding + 8, -Padding + 4), new Vector2(InnerWidth, HeadingHeight), new Vector2(0, 1)),
            heading, 44, Ink, TextAnchor.MiddleLeft, false);
        // Listed once per page, even if an atlas folder shares its name with the "Pictures"
        // section.
        if (!_pageSections[^1].Contains(heading)) _pageSections[^1].Add(heading);

        float y = Padding + HeadingHeight + Gap;
        foreach (var (rowCells, rowHeight) in rows)
        {
            float rowWidth = rowCells.Sum(c => c.Width) + Gap * (rowCells.Count - 1);
            // Centres the row: four cells of 220 take 928 of 936, so the first starts at 32 + 4 =
            // 36.
            float cx = Padding + (InnerWidth - rowWidth) / 2;
            foreach (var c in rowCells)
            {
                // No pivot is given, so Area uses the centre and the position is the middle of the
                // cell; y is negated because it counts down from the panel's top. Shorter cells
                // are thereby centred in the row's height.
                var rt = Node(c.Name, panel, new Vector2(0, 1), new Vector2(cx + c.Width / 2, -(y + rowHeight / 2)), new Vector2(c.Width, c.Height));
                c.Build(rt);
                cx += c.Width + Gap;
            }
            y += rowHeight + Gap;
        }
        _pageTop += height + SectionGap;
    }

    // ---- building blocks ----

    static Image Img(RectTransform rt, Sprite s, ImageType? type = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = s;
        img.Type = type ?? (s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple);
        // Only an automatically chosen simple image keeps its aspect. An explicit type fills its
        // rectangle, which suits cells already sized to proportion and a backdrop that covers the
        // whole root.
        img.PreserveAspect = img.Type == ImageType.Simple && type == null;
        return img;
    }

    /// <summary>Shrinks a one-line label until it fits the width.</summary>
    static void FitWidth(TextLabel label, float width)
    {
        float preferred = label.PreferredSize.X;
        // Treats width as proportional to font size: 800 wide at size 52 for a limit of 600 gives
        // 39. Rounding down keeps the result from landing above the limit.
        if (preferred > width) label.FontSize = MathF.Floor(label.FontSize * width / preferred);
    }

    /// <summary>A label; <paramref name="outlined"/> puts a dark copy under it so cream text reads on any colour.</summary>
    static TextLabel Text(RectTransform rt, string text, float size, Color color, TextAnchor align, bool outlined)
    {
        var target = rt;
        if (outlined)
        {
            // The dark copy sits on the given node and the face on a child shifted by (-1, 3).
            // Only the face is returned, so a caller that changes the text later must find the
            // copy too.
            Label(rt, text, size, new Color(Shadow.R, Shadow.G, Shadow.B, 0.7f), align);
            target = Area("Face", rt, Vector2.Zero, Vector2.One, new Vector2(-1, 3), Vector2.Zero);
        }
        return Label(target, text, size, color, align);
    }

    static TextLabel Label(RectTransform rt, string text, float size, Color color, TextAnchor align)
    {
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Both anchors are the same point, so size is the node's full size; in an Area with spread
    /// anchors it is added to the parent's span, and -40 means 40 smaller.
    /// </summary>
    static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Area(name, parent, anchor, anchor, position, size, pivot);

    static RectTransform Area(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static RectTransform Fill(string name, Transform parent) => Area(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Names with numbers in them sort by the number ("tile_2" before "tile_10", "101" before "1001").</summary>
    sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? a, string? b)
        {
            static (string, long) Key(string s)
            {
                int i = s.Length;
                while (i > 0 && char.IsDigit(s[i - 1])) i--;
                // "tile_10" splits into "tile_" and 10. Only digits at the end count; without any,
                // or with a number too large for long, the value is -1 and sorts before the
                // numbered names with the same prefix.
                return (s[..i], i < s.Length && long.TryParse(s[i..], out var n) ? n : -1);
            }
            var (pa, na) = Key(a ?? "");
            var (pb, nb) = Key(b ?? "");
            int c = string.CompareOrdinal(pa, pb);
            return c != 0 ? c : na.CompareTo(nb);
        }
    }
}
