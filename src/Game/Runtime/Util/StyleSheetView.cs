/*
 * Builds a paged gallery of the game's sprites from code. Awake loads atlases and pictures, builds
 * the fixed frame (backdrop, title, page number, arrows), then fills the pages and shows the
 * first. Each page is a stack of sections; a section takes cells with known sizes, lays them out
 * in rows and then runs each cell's Build to create its objects. The set _placed links it all:
 * cell makers and Show add what they use, and later sections and the last page ask it what is
 * left, so the order of the sections matters.
 */
using System.Numerics;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;
using Rect = TileLegion.Engine.Core.Rect;

namespace Native;

/// <summary>
/// The art review screen: every sprite of every atlas under Sprites/ and every whole picture there, loaded by the
/// asset library from whatever it has mounted (bundles when packed, loose files in edit mode) and laid out in
/// themed pages. Whatever a page does not place on purpose lands in a catch-all section, so new art always shows.
/// </summary>
public sealed class StyleSheetView : Behaviour
{
    /// <summary>
    /// Must end with the slash: FolderOf cuts exactly this prefix off a path and takes the next
    /// segment as the atlas name.
    /// </summary>
    public const string SpritesFolder = "Assets/AssetBundleRes/Main/Sprites/";
    const float Width = 1080, Margin = 40, Padding = 32, Gap = 16, SectionGap = 24;
    const float ContentTop = 196, ContentBottom = 196;
    /// <summary>
    /// 1080 less two margins of 40 and two paddings of 32 gives 936, the width that rows of cells
    /// have to fit into.
    /// </summary>
    const float InnerWidth = Width - 2 * Margin - 2 * Padding;

    static readonly Color Ink = Hex("#3B2416"), Cream = Hex("#FFF8E8"), Shadow = Hex("#2A160C");
    /// <summary>
    /// Sample captions handed out in turn to the buttons, so several scripts and word lengths are
    /// seen on the same art.
    /// </summary>
    static readonly string[] StartWords = ["开始", "Start", "開始", "Empezar", "Começar"];
    /// <summary>
    /// The enum names double as sprite names: gray looks for btn_gray and btn_gray_pressed. A new
    /// enum member thus brings its button onto the page by itself.
    /// </summary>
    static readonly string[] ButtonColours = Enum.GetNames<ConfirmeUIForm.ButtonColor>();

    readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    readonly List<Sprite> _pictures = new();
    /// <summary>
    /// Sprites already given a place. Marking one early keeps it out of every later section that
    /// asks for the unplaced ones.
    /// </summary>
    readonly HashSet<Sprite> _placed = new();
    /// <summary>
    /// Runs parallel to _pageTitles: Page adds to both, and ShowPage reads both with the same
    /// index.
    /// </summary>
    readonly List<RectTransform> _pages = new();
    readonly List<string> _pageTitles = new();
    RectTransform _root = null!;
    /// <summary>
    /// The title is an outlined text and so consists of two labels, which must be given the same
    /// words.
    /// </summary>
    TextLabel[] _title = [];
    TextLabel _pageNumber = null!;

    /// <summary>Atlases by folder name, as loaded.</summary>
    public IReadOnlyDictionary<string, SpriteAtlas> Atlases => _atlases;
    /// <summary>Whole pictures (scenery, splash) as loaded.</summary>
    public IReadOnlyList<Sprite> Pictures => _pictures;
    public int PageCount => _pages.Count;
    public int CurrentPage { get; private set; }

    /// <summary>
    /// The order is needed: frame and pages look up loaded sprites, and ShowPage writes to the
    /// labels that BuildFrame creates and needs the pages in place.
    /// </summary>
    protected override void Awake()
    {
        _root = Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        Load();
        BuildFrame();
        BuildPages();
        ShowPage(0);
    }

    /// <summary>
    /// Takes any step past either end and wraps round, so callers need no range check.
    /// </summary>
    public void ShowPage(int index)
    {
        if (_pages.Count == 0) return;
        // The remainder of a negative number is negative in C#, hence the second round: with 6
        // pages, -1 gives -1, then 5, and 5 stays 5; index 6 gives 0.
        CurrentPage = ((index % _pages.Count) + _pages.Count) % _pages.Count;
        for (int i = 0; i < _pages.Count; i++) _pages[i].GameObject.SetActive(i == CurrentPage);
        foreach (var label in _title) label.Text = _pageTitles[CurrentPage];
        _pageNumber.Text = $"{CurrentPage + 1} / {_pages.Count}";
    }

    // ---- loading ----

    void Load()
    {
        // The set merges a path offered by several sources, and its ordinal order makes the result
        // independent of the order of the sources.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var source in AssetLibrary.Sources)
            foreach (var path in ListSprites(source)) paths.Add(path);
        // Only a warning: the frame is still built, and sections without cells are left out.
        if (paths.Count == 0) Log.Warning("[StyleSheet] no sprites found under " + SpritesFolder);

        // Texture paths of the loaded atlases. Atlases must be loaded before the pictures, so that
        // an atlas's own sheet is not taken for a whole picture.
        var sheets = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths.Where(p => p.EndsWith(".spriteatlas", StringComparison.OrdinalIgnoreCase)))
        {
            if (AssetLibrary.Load<SpriteAtlas>(path) is not { } atlas) continue;
            // The folder is the key the rest of the class uses. If a folder holds two atlases, the
            // one later in ordinal order stays.
            _atlases[FolderOf(path)] = atlas;
            sheets.Add(atlas.Texture.AssetPath);
        }
        foreach (var path in paths.Where(p => p.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !sheets.Contains(p)))
            if (AssetLibrary.Load<Sprite>(path) is { } picture) _pictures.Add(picture);
    }

    /// <summary>
    /// Gives paths in one form, starting with SpritesFolder and using forward slashes, whichever
    /// kind of source they come from.
    /// </summary>
    static IEnumerable<string> ListSprites(IAssetFileSource source)
    {
        switch (source)
        {
            case AssetBundle bundle:
                return bundle.AssetPaths.Where(p => p.StartsWith(SpritesFolder, StringComparison.Ordinal));
            case FolderAssetSource folder:
                var dir = Path.Combine(folder.Root, SpritesFolder);
                if (!Directory.Exists(dir)) return [];
                // Cutting off the root and turning the slashes makes loose files look like bundle
                // paths, so that duplicates merge and FolderOf can cut the prefix.
                return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(folder.Root, f).Replace('\\', '/'));
            // Other kinds of source cannot be listed here and add nothing.
            default:
                return [];
        }
    }

    /// <summary>
    /// The first folder below SpritesFolder: "UICommon/a.png" there gives "UICommon", and a file
    /// lying directly in it gives an empty name. The path must start with SpritesFolder, which is
    /// not checked here.
    /// </summary>
    static string FolderOf(string path)
    {
        var rest = path[SpritesFolder.Length..];
        int slash = rest.IndexOf('/');
        return slash < 0 ? "" : rest[..slash];
    }

    /// <summary>
    /// Null when the atlas was not loaded. Callers test the result and leave out that piece, so
    /// incomplete art still gives a usable screen.
    /// </summary>
    Sprite? Find(string atlas, string name) => _atlases.TryGetValue(atlas, out var a) ? a.GetSprite(name) : null;

    /// <summary>
    /// Names of the whole atlas, including sprites already placed, unlike Unplaced.
    /// </summary>
    string[] All(string atlas) => _atlases.TryGetValue(atlas, out var a) ? a.Sprites.Select(s => s.Name).ToArray() : [];

    /// <summary>
    /// A deferred query that reads _placed when it is enumerated. Callers turn it into a list at
    /// the point where the filter should apply, before they mark sprites themselves.
    /// </summary>
    IEnumerable<Sprite> Unplaced(string atlas) =>
        _atlases.TryGetValue(atlas, out var a) ? a.Sprites.Where(s => !_placed.Contains(s)).OrderBy(s => s.Name, NaturalOrder.Instance) : [];

    // ---- the frame around the pages ----

    void BuildFrame()
    {
        // Falls back to the first picture, and to no backdrop at all if none was loaded. The frame
        // draws with Img rather than Show, so its sprites do not count as placed and still turn up
        // on a page.
        var backdrop = _pictures.FirstOrDefault(p => p.Name == "changjing1") ?? _pictures.FirstOrDefault();
        // Naming the type switches off aspect keeping in Img, so the picture stretches over the
        // whole screen.
        if (backdrop != null) Img(Fill("Backdrop", _root), backdrop, ImageType.Simple);
        if (Find("UICommon", "mask_dim") is { } dim) Img(Fill("Dim", _root), dim).Color = new Color(1, 1, 1, 0.82f);

        var ribbon = Node("Title", _root, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 120), new Vector2(0.5f, 1));
        if (Find("UICommon", "popup_title") is { } title) Img(ribbon, title);
        Text(Area("Text", ribbon, Vector2.Zero, Vector2.One, new Vector2(0, 10), new Vector2(-200, -20)), "", 52, Cream, TextAnchor.MiddleCenter, true);
        // Collects both the dark copy and the face that the outlined text has just created, for
        // ShowPage to update together.
        _title = ribbon.GetComponentsInChildren<TextLabel>().ToArray();

        var pill = Node("PageNumber", _root, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, 96), new Vector2(0.5f, 0));
        if (Find("UICommon", "panel_dark") is { } dark) Img(pill, dark);
        _pageNumber = Text(Fill("Text", pill), "", 36, Cream, TextAnchor.MiddleCenter, false);

        NavButton("Previous", -1, new Vector2(-300, 54), "arrow_left");
        NavButton("Next", 1, new Vector2(300, 54), "arrow_right");
    }

    void NavButton(string name, int step, Vector2 position, string arrow)
    {
        var rt = Node(name, _root, new Vector2(0.5f, 0), position, new Vector2(128, 128), new Vector2(0.5f, 0));
        // Without the round sprite a bare image is added, because the button still needs a target
        // graphic.
        var back = Find("UICommon", "btn_round") is { } round ? Img(rt, round) : rt.GameObject.AddComponent<Image>();
        // The arrow lies over the button's face and must not catch the pointer in its place.
        if (Find("UICommon", arrow) is { } a) Img(Area("Arrow", rt, Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-40, -40)), a).RaycastTarget = false;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // CurrentPage is read at the click, not now; ShowPage does the wrapping at both ends.
        button.OnClick.AddListener(() => ShowPage(CurrentPage + step));
    }

    // ---- pages ----

    void BuildPages()
    {
        var page = Page("Interface skin");
        Section(page, "Buttons", ButtonCells());
        Section(page, "Panels and popups", PanelCells());

        page = Page("Controls and heroes");
        Section(page, "Round buttons and arrows", ControlCells());
        Section(page, "Bars, badges, tabs and toasts", BarCells());
        Section(page, "Heroes and rarity", SoldierCells());

        page = Page("Board and battle");
        Section(page, "Board", BoardCells());
        Section(page, "Effects", EffectCells());
        // Names the whole ProfessionalIcon atlas on purpose: the hero cells on the page before
        // have already marked some of these icons as placed, so asking for the unplaced ones would
        // lose them here.
        Section(page, "Professions and props", Plain("ProfessionalIcon", 100, All("ProfessionalIcon")).Concat(Plain("PropIcon", 100)));

        page = Page("Treasures and talents");
        Section(page, "Treasures", TreasureCells());
        Section(page, "Talents", TalentCells());

        page = Page("Menu and shop");
        Section(page, "Menu icons", IconCells());
        Section(page, "Boxes and packs", ShopCells());
        // Listed by name because IconCells skips every sprite starting with "result_".
        Section(page, "Results", Plain("CommonIcon", 192, "result_win", "result_lose"));

        page = Page("Scenery");
        Section(page, "Waves 1 to 16 and the splash", SceneryCells());

        // Anything the pages above don't know yet (a new atlas, a new sprite) still gets shown.
        var rest = _atlases.Keys.Order(StringComparer.Ordinal).SelectMany(k => Unplaced(k)).ToList();
        var restPictures = _pictures.Where(p => !_placed.Contains(p)).ToList();
        // The extra page exists only when something is left, so the page count can differ with the
        // art.
        if (rest.Count > 0 || restPictures.Count > 0)
        {
            page = Page("More art");
            Section(page, "Not yet on a page", rest.Concat(restPictures).Select(s => Single(s, 112)).ToList());
        }
    }

    /// <summary>
    /// Stretches over the root but leaves 196 free at the top and bottom for title and buttons: the
    /// height shrinks by both, and the centre moves by half their difference, which is 0 while they
    /// are equal. Unequal values would shift the page towards the smaller one.
    /// </summary>
    RectTransform Page(string title)
    {
        var page = Area("Page " + (_pages.Count + 1), _root, Vector2.Zero, Vector2.One, new Vector2(0, (ContentBottom - ContentTop) / 2), new Vector2(0, -ContentTop - ContentBottom));
        _pages.Add(page);
        _pageTitles.Add(title);
        return page;
    }

    /// <summary>A parchment panel with a heading, its cells flowed left to right in rows, below the page's last panel.</summary>
    void Section(RectTransform page, string heading, IEnumerable<Cell> cells)
    {
        // Enumerates the cells once, since the layout goes through them several times.
        var list = cells.ToList();
        if (list.Count == 0) return;
        float top = 0;
        // Finds the next free position from the panels already there: after one panel 300 high,
        // the next starts at 324. This relies on sections being added from top to bottom and on
        // the page having no other direct children.
        foreach (Transform child in page.Children) top += ((RectTransform)child).SizeDelta.Y + SectionGap;

        var rows = new List<(List<Cell> Cells, float Height)>();
        var row = new List<Cell>();
        float x = 0, h = 0;
        foreach (var c in list)
        {
            // x already includes the gap after the last cell. Four buttons of 222 fit exactly, as
            // 3 * 238 + 222 = 936; a fifth starts a new row. A cell wider than the row still gets
            // a row to itself, because an empty row is never closed.
            if (row.Count > 0 && x + c.Width > InnerWidth)
            {
                rows.Add((row, h));
                row = new List<Cell>();
                x = h = 0;
            }
            row.Add(c);
            x += c.Width + Gap;
            h = MathF.Max(h, c.Height);
        }
        // The last row is still open when the loop ends, and it holds at least one cell because
        // empty lists returned early.
        rows.Add((row, h));

        const float headingHeight = 56;
        // One row 112 high gives 32 + 56 + 16 + 112 + 32 = 248; each further row adds its height
        // and one gap.
        float height = Padding + headingHeight + Gap + rows.Sum(r => r.Height) + Gap * (rows.Count - 1) + Padding;
        // Anchored and pivoted at its top edge, so the panel hangs down from the computed position
        // whatever its height.
        var panel = Node(heading, page, new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(Width - 2 * Margin, height), new Vector2(0.5f, 1));
        if (Find("UICommon", "panel_main") is { } back) Img(panel, back).RaycastTarget = false;
        Text(Node("Heading", panel, new Vector2(0, 1), new Vector2(Padding + 8, -Padding + 4), new Vector2(InnerWidth, headingHeight), new Vector2(0, 1)),
            heading, 44, Ink, TextAnchor.MiddleLeft, false);

        float y = Padding + headingHeight + Gap;
        foreach (var (rowCells, rowHeight) in rows)
        {
            float rowWidth = rowCells.Sum(c => c.Width) + Gap * (rowCells.Count - 1);
            // Centres the row: what the cells and their gaps leave of the inner width is split
            // between both sides.
            float cx = Padding + (InnerWidth - rowWidth) / 2;
            foreach (var c in rowCells)
            {
                // Measured from the panel's upper left corner to the cell's centre, with y
                // negative because it grows upward. Lower cells thus sit in the middle of the
                // row's height.
                var rt = Node(c.Name, panel, new Vector2(0, 1), new Vector2(cx + c.Width / 2, -(y + rowHeight / 2)), new Vector2(c.Width, c.Height));
                // Runs at once, so whatever the cell marks through Show is known before the next
                // section picks its sprites.
                c.Build(rt);
                cx += c.Width + Gap;
            }
            y += rowHeight + Gap;
        }
    }

    /// <summary>
    /// Name and size are known before any object exists, which lets Section lay out the rows first.
    /// Build then fills a rectangle of that size and position.
    /// </summary>
    sealed record Cell(string Name, float Width, float Height, Action<RectTransform> Build);

    Cell Single(Sprite s, float size) => new(s.Name, size, size, rt => Show(rt, s));

    /// <summary>
    /// Without names it takes what is still unplaced in the atlas, in natural order; with names it
    /// takes just those, in the given order, even if placed before. Names that are not found drop
    /// out.
    /// </summary>
    IEnumerable<Cell> Plain(string atlas, float size, params string[] names)
    {
        var sprites = names.Length == 0 ? Unplaced(atlas).ToList() : names.Select(n => Find(atlas, n)).OfType<Sprite>().ToList();
        foreach (var s in sprites) _placed.Add(s);
        // The sprites are already marked when this returns, not first when the cells are built.
        return sprites.Select(s => Single(s, size)).ToList();
    }

    List<Cell> ButtonCells()
    {
        var cells = new List<Cell>();
        var colours = ButtonColours.Select(c => (Normal: Find("UICommon", "btn_" + c), Pressed: Find("UICommon", "btn_" + c + "_pressed"))).ToList();
        // Two separate faces that borrow the pair: agree stands in the normal place and refuse in
        // the pressed one, which the loops below allow for.
        colours.Add((Find("SoldierUIForm", "agree"), Find("SoldierUIForm", "refuse")));
        // (936 - 3 * 16) / 4 = 222, so a group of four fills a row exactly.
        const float w = (InnerWidth - 3 * Gap) / 4;
        int word = 0;
        // Each group gives its normal buttons first and then its pressed ones, so with a full set
        // every pressed button stands right below its normal one.
        for (int first = 0; first < colours.Count; first += 4)
        {
            var group = colours.Skip(first).Take(4).ToList();
            // The list fixes the words: the query advances the counter, so running it again would
            // give the pressed button another word than its normal one.
            var labels = group.Select(_ => StartWords[word++ % StartWords.Length]).ToList();
            for (int i = 0; i < group.Count; i++)
                if (group[i].Normal is { } n) cells.Add(ButtonCell(n, w, labels[i], false));
            // The refuse picture is a face at rest, so its label must not sink like that of a
            // pressed button.
            for (int i = 0; i < group.Count; i++)
                if (group[i].Pressed is { } p) cells.Add(ButtonCell(p, w, labels[i], p.Name != "refuse"));
        }
        return cells;
    }

    Cell ButtonCell(Sprite s, float width, string label, bool pressed)
    {
        _placed.Add(s);
        // Deploy pictures are light faces: their words are the dark green and red of the hero screen.
        var colour = s.Name switch { "agree" => Hex("#045A39"), "refuse" => Hex("#5A041B"), _ => Cream };
        if (s.Name == "refuse") label = "锁定 · Locked";
        if (s.Name == "agree") label = "上阵 · Deploy";
        return new Cell(s.Name, width, 112, rt =>
        {
            Show(rt, s);
            // The face sits above a 12 px lip and sinks 9 px onto it when pressed.
            var face = Area("Label", rt, Vector2.Zero, Vector2.One, new Vector2(0, pressed ? 6 - 9 : 6), new Vector2(-24, -12));
            // Cream words get the dark copy to stay readable; the dark words on the light faces go
            // without.
            Text(face, label, s.Name is "agree" or "refuse" ? 32 : 40, colour, TextAnchor.MiddleCenter, colour == Cream);
        });
    }

    /// <summary>
    /// Starts with a small mock popup put together from frame, well, ribbon and close button, then
    /// shows the pieces on their own. The mock needs the frame; its other parts are optional.
    /// </summary>
    List<Cell> PanelCells()
    {
        var cells = new List<Cell>();
        var frame = Find("UICommon", "popup_frame");
        var ribbon = Find("UICommon", "popup_title");
        var inner = Find("UICommon", "panel_inner");
        var close = Find("UICommon", "btn_close");
        if (frame != null)
        {
            _placed.Add(frame);
            cells.Add(new Cell("popup", 440, 340, rt =>
            {
                Show(Area("Frame", rt, Vector2.Zero, Vector2.One, new Vector2(0, -20), new Vector2(0, -40)), frame);
                if (inner != null) Show(Area("Well", rt, Vector2.Zero, Vector2.One, new Vector2(0, -40), new Vector2(-120, -180)), inner);
                if (ribbon != null) Titled(Node("Ribbon", rt, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(340, 96), new Vector2(0.5f, 1)), ribbon, "设置 Settings", 40);
                if (close != null) Show(Node("Close", rt, new Vector2(1, 1), new Vector2(-28, -44), new Vector2(80, 80)), close);
                Text(Area("Body", rt, Vector2.Zero, Vector2.One, new Vector2(0, -40), new Vector2(-140, -200)), "音乐 · Música", 36, Ink, TextAnchor.MiddleCenter, false);
            }));
        }
        foreach (var (name, w, h, text) in new[] { ("panel_main", 224f, 160f, "Parchment"), ("panel_dark", 224f, 160f, "Night") })
            if (Find("UICommon", name) is { } s)
            {
                _placed.Add(s);
                cells.Add(new Cell(name, w, h, rt => { Show(rt, s); Text(Fill("Text", rt), text, 28, name == "panel_dark" ? Cream : Ink, TextAnchor.MiddleCenter, false); }));
            }
        if (inner != null)
        {
            _placed.Add(inner);
            // The same sprite in two proportions shows how it behaves when it is resized; ribbon
            // and divider get the same treatment below.
            cells.Add(new Cell("panel_inner", 300, 96, rt => Show(rt, inner)));
            cells.Add(new Cell("panel_inner_tall", 120, 96, rt => Show(rt, inner)));
        }
        if (ribbon != null)
        {
            _placed.Add(ribbon);
            cells.Add(new Cell("popup_title_wide", 480, 96, rt => Titled(rt, ribbon, "Recompensa · 奖励", 36)));
        }
        if (Find("UICommon", "mask_dim") is { } dim)
        {
            _placed.Add(dim);
            cells.Add(new Cell("mask_dim", 200, 96, rt => { Show(rt, dim); Text(Fill("Text", rt), "Dim", 28, Cream, TextAnchor.MiddleCenter, false); }));
        }
        if (Find("UICommon", "divider") is { } divider)
        {
            _placed.Add(divider);
            cells.Add(new Cell("divider", 480, 24, rt => Show(rt, divider)));
            cells.Add(new Cell("divider_short", 200, 24, rt => Show(rt, divider)));
        }
        // Marked here, while ControlCells draws it on its own by asking for it by name.
        if (close != null) _placed.Add(close);
        return cells;
    }

    List<Cell> BarCells()
    {
        var cells = new List<Cell>();
        // (936 - 16) / 2 = 460, so two bars stand side by side in a row.
        const float half = (InnerWidth - Gap) / 2;
        var bg = Find("UICommon", "progress_bg");
        var fills = new[] { ("progress_fill_green", 0.8f), ("progress_fill_blue", 0.6f), ("progress_fill_gold", 0.45f), ("progress_fill_red", 0.25f) };
        if (bg != null)
        {
            _placed.Add(bg);
            foreach (var (name, amount) in fills)
            {
                var fill = Find("UICommon", name);
                if (fill != null) _placed.Add(fill);
                // The cell is added even without its fill sprite and then shows the empty track.
                cells.Add(new Cell(name, half, 48, rt =>
                {
                    Show(rt, bg);
                    // The right anchor is the fill amount and the size adds nothing, so 0.8 gives
                    // 368 of the 460 px, starting at the left edge.
                    if (fill != null) Show(Area("Fill", rt, Vector2.Zero, new Vector2(amount, 1), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 0.5f)), fill);
                }));
            }
        }
        var track = Find("UICommon", "slider_track");
        var sfill = Find("UICommon", "slider_fill");
        var handle = Find("UICommon", "slider_handle");
        foreach (var s in new[] { track, sfill, handle }) if (s != null) _placed.Add(s);
        if (track != null)
            cells.Add(new Cell("slider", half, 64, rt =>
            {
                // Stretched in width but 32 px narrower than the cell, which leaves the handle 16
                // px at each end; the height is a fixed 40.
                var bar = Area("Track", rt, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-32, 40));
                Show(bar, track);
                if (sfill != null) Show(Area("Fill", bar, Vector2.Zero, new Vector2(0.62f, 1), Vector2.Zero, Vector2.Zero), sfill);
                // Uses the same 0.62 as the fill, so the handle sits on the fill's end. Change
                // both together.
                if (handle != null) Show(Node("Handle", bar, new Vector2(0.62f, 0.5f), Vector2.Zero, new Vector2(64, 64)), handle);
            }));
        var count = Find("UICommon", "badge_count");
        var dot = Find("UICommon", "badge_dot");
        foreach (var s in new[] { count, dot }) if (s != null) _placed.Add(s);
        if (count != null || dot != null)
            cells.Add(new Cell("badges", half, 64, rt =>
            {
                // Left edge of the next badge. Widths of 56, 72 and 96 with 32 between them put
                // the badges at 0, 88 and 192, and the dot at 320.
                float x = 0;
                if (count != null)
                    foreach (var (text, w) in new[] { ("3", 56f), ("28", 72f), ("128", 96f) })
                    {
                        var badge = Node("Badge " + text, rt, new Vector2(0, 0.5f), new Vector2(x + w / 2, 0), new Vector2(w, 48));
                        Show(badge, count);
                        Text(Area("Text", badge, Vector2.Zero, Vector2.One, new Vector2(0, 2), Vector2.Zero), text, 28, Cream, TextAnchor.MiddleCenter, true);
                        x += w + 32;
                    }
                if (dot != null) Show(Node("Dot", rt, new Vector2(0, 0.5f), new Vector2(x + 22, 0), new Vector2(44, 44)), dot);
            }));
        var on = Find("UICommon", "tab_on");
        var off = Find("UICommon", "tab_off");
        foreach (var s in new[] { on, off }) if (s != null) _placed.Add(s);
        // Needs both sprites, as the row shows one selected tab beside three others.
        if (on != null && off != null)
            cells.Add(new Cell("tabs", InnerWidth, 96, rt =>
            {
                string[] names = ["英雄", "Shop", "天賦", "Tesoros"];
                // (936 - 3 * 8) / 4 = 228, so four tabs and their gaps fill the cell, which is a
                // whole row wide.
                float w = (InnerWidth - 3 * 8) / 4;
                for (int i = 0; i < names.Length; i++)
                {
                    var tab = Node(names[i], rt, new Vector2(0, 0.5f), new Vector2(i * (w + 8) + w / 2, 0), new Vector2(w, 96));
                    Show(tab, i == 0 ? on : off);
                    Text(Area("Text", tab, Vector2.Zero, Vector2.One, new Vector2(0, -6), new Vector2(-16, -24)), names[i], 36, i == 0 ? Ink : Cream, TextAnchor.MiddleCenter, i != 0);
                }
            }));
        foreach (var (name, text) in new[] { ("toast_bg", "Boss is coming!"), ("toast_warning", "Not enough coins") })
            if (Find("UICommon", name) is { } s)
            {
                _placed.Add(s);
                cells.Add(new Cell(name, half, 96, rt => { Show(rt, s); Text(Fill("Text", rt), text, 36, Cream, TextAnchor.MiddleCenter, true); }));
            }
        return cells;
    }

    List<Cell> ControlCells()
    {
        var cells = new List<Cell>();
        // The last value is the height of the icon above the centre: it drops from 8 to -1 on the
        // pressed button, the same 9 px by which the text buttons sink.
        foreach (var (name, icon, lift) in new[] { ("btn_round", "play", 8f), ("btn_round_pressed", "pause", -1f) })
            if (Find("UICommon", name) is { } s)
            {
                _placed.Add(s);
                var glyph = Find("CommonIcon", icon);
                cells.Add(new Cell(name, 144, 144, rt =>
                {
                    Show(rt, s);
                    if (glyph != null) Show(Area("Icon", rt, Vector2.Zero, Vector2.One, new Vector2(0, lift), new Vector2(-56, -56)), glyph);
                }));
            }
        cells.AddRange(Plain("UICommon", 96, "btn_close", "arrow_left", "arrow_right", "arrow_up", "arrow_down"));
        return cells;
    }

    List<Cell> IconCells()
    {
        var round = Find("UICommon", "btn_round");
        // Play and pause are absent here, since Show marked them when ControlCells' cells were
        // built. The result pictures are left for their own section and so stay unmarked.
        var icons = Unplaced("CommonIcon").Where(s => !s.Name.StartsWith("result_", StringComparison.Ordinal)).ToList();
        foreach (var s in icons) _placed.Add(s);
        return icons.Select(s => new Cell(s.Name, 112, 112, rt =>
        {
            if (round != null) Show(rt, round);
            Show(Area("Icon", rt, Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-40, -40)), s);
        })).ToList();
    }

    List<Cell> SoldierCells()
    {
        var cells = new List<Cell>();
        // The hero shown in each quality frame, at index quality - 1. There are five frames, so
        // "8" is used twice.
        var heroes = new[] { "1", "2", "4", "8", "8" };
        for (int q = 1; q <= 5; q++)
            if (Find("SoldierUIForm", "quality" + q) is { } frame)
            {
                _placed.Add(frame);
                var hero = Find("ProfessionalIcon", heroes[q - 1]);
                cells.Add(new Cell(frame.Name, 144, 144, rt =>
                {
                    Show(rt, frame);
                    // Show marks the hero icon too, which is why the later professions section
                    // lists its atlas by name.
                    if (hero != null) Show(Area("Hero", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40)), hero);
                }));
            }
        // What remains of the atlas once the frames above and the agree and refuse buttons on the
        // first page are marked.
        cells.AddRange(Plain("SoldierUIForm", 96));
        return cells;
    }

    List<Cell> BoardCells()
    {
        var cells = new List<Cell>();
        var frame = Find("GameUIForm", "board_frame");
        var cell = Find("GameUIForm", "board_cell");
        var tiles = Enumerable.Range(0, 5).Select(i => Find("GameUIForm", "tile_" + i)).ToList();
        var icons = new[] { "1", "2", "4", "8" }.Select(n => Find("ProfessionalIcon", n)).ToList();
        var select = Find("GameUIForm", "tile_select");
        var highlight = Find("GameUIForm", "tile_highlight");
        var marks = Enumerable.Range(0, 3).Select(i => Find("GameUIForm", "boom_mark_" + i)).ToList();
        // Marks the whole set up front, so that a piece counts as placed even if the small board
        // does not use it.
        foreach (var s in tiles.Append(frame).Append(cell).Append(select).Append(highlight).Concat(marks)) if (s != null) _placed.Add(s);

        // A small board: 5 x 4 tiles of 104 px, one selected, one lit, the bottom row disabled.
        const int cols = 5, rowsCount = 4;
        const float tile = 96, gap = 8, pad = 40;
        // Columns, gaps and both borders: 5 * 96 + 4 * 8 + 80 = 592 wide, and 4 * 96 + 3 * 8 + 80
        // = 488 high. From one tile to the next it is 96 + 8 = 104.
        float bw = cols * tile + (cols - 1) * gap + 2 * pad, bh = rowsCount * tile + (rowsCount - 1) * gap + 2 * pad;
        // Tile kind of each cell, row by row from the top; it must hold cols * rowsCount = 20
        // entries. 0 to 3 have a tile and an icon, and 4 has a tile alone.
        int[] kinds = [0, 1, 2, 3, 1, 2, 3, 0, 0, 2, 1, 1, 3, 2, 0, 4, 4, 4, 4, 4];
        cells.Add(new Cell("board", bw, bh, rt =>
        {
            if (frame != null) Show(rt, frame);
            for (int i = 0; i < cols * rowsCount; i++)
            {
                int c = i % cols, r = i / cols, k = kinds[i];
                // Centre of the cell from the upper left corner. Cell 7 is column 2, row 1, and so
                // lies at (40 + 208 + 48, -(40 + 104 + 48)) = (296, -192).
                var at = new Vector2(pad + c * (tile + gap) + tile / 2, -(pad + r * (tile + gap) + tile / 2));
                var slot = Node($"Cell {c},{r}", rt, new Vector2(0, 1), at, new Vector2(tile, tile));
                if (cell != null) Show(slot, cell);
                if (tiles[k] is { } t) Show(Fill("Tile", slot), t);
                // The test on k comes first because there are just four icons; kind 4 would read
                // past the end.
                if (k < 4 && icons[k] is { } icon) Show(Area("Icon", slot, Vector2.Zero, Vector2.One, new Vector2(0, 2), new Vector2(-30, -30)), icon);
                // A positive size makes the marker larger than its cell, here by 6 px on each
                // side.
                if (i == 7 && select != null) Show(Area("Select", slot, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(12, 12)), select);
                if (i == 11 && highlight != null) Show(Area("Highlight", slot, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(24, 24)), highlight);
                // The remainders of 2, 9 and 13 by 3 are 2, 0 and 1, so these cells show each of
                // the three marks once, in the lower right corner.
                if (i is 2 or 9 or 13 && marks[i % 3] is { } mark) Show(Node("Boom", slot, new Vector2(1, 0), new Vector2(-22, 22), new Vector2(48, 48)), mark);
            }
        }));
        // The pieces on their own, beside the board.
        var side = new List<Sprite?> { cell, select, highlight };
        side.AddRange(tiles);
        side.AddRange(marks);
        var pieces = side.OfType<Sprite>().ToList();
        const int across = 3;
        // Rounds up to whole rows: a full set of 11 pieces gives 13 / 3 = 4. The cell is then 320
        // wide, and with the board's 592 and a gap comes to 928, which still fits beside it.
        int down = (pieces.Count + across - 1) / across;
        cells.Add(new Cell("pieces", across * tile + (across - 1) * Gap, down * tile + (down - 1) * Gap, rt =>
        {
            for (int i = 0; i < pieces.Count; i++)
            {
                float size = pieces[i].Name.StartsWith("boom_mark", StringComparison.Ordinal) ? 72 : tile;
                var at = new Vector2((i % across) * (tile + Gap) + tile / 2, -((i / across) * (tile + Gap) + tile / 2));
                Show(Node(pieces[i].Name, rt, new Vector2(0, 1), at, new Vector2(size, size)), pieces[i]);
            }
        }));
        return cells;
    }

    List<Cell> EffectCells()
    {
        var cells = new List<Cell>();
        if (Find("GameUIForm", "laser") is { } laser)
        {
            _placed.Add(laser);
            cells.Add(new Cell("laser", InnerWidth, 48, rt => Show(rt, laser)));
        }
        // Relies on BoardCells having run before: it marked the board's sprites, and the laser was
        // marked just above, so the remaining ones count as effects.
        var rest = Unplaced("GameUIForm").ToList();
        foreach (var s in rest)
        {
            _placed.Add(s);
            float size = s.Name.StartsWith("coin_", StringComparison.Ordinal) || s.Name == "sparkle" ? 64 : 96;
            cells.Add(Single(s, size));
        }
        return cells;
    }

    List<Cell> TreasureCells()
    {
        // The sprite names are treasure ids, which is what the lookup in the rarity table below
        // relies on.
        var treasures = Unplaced("TreasureUIForm").ToList();
        foreach (var s in treasures) _placed.Add(s);
        var rarity = TreasureRarities();
        return treasures.Select(s =>
        {
            var frame = Find("SoldierUIForm", "quality" + (rarity.TryGetValue(s.Name, out var q) ? q : DefaultRarity(s.Name)));
            return new Cell(s.Name, 100, 100, rt =>
            {
                if (frame != null) Show(rt, frame);
                Show(Area("Icon", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16)), s);
            });
        }).ToList();
    }

    static readonly string TreasureTable = cfg.Exl.AssetPathOf(cfg.Tables.FileNameOf(nameof(cfg.Tables.TbTreasureConfig)));

    /// <summary>Treasure id to rarity, from the treasure table.</summary>
    static Dictionary<string, int> TreasureRarities()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        // Looks for a source first, so a table that is not mounted gives an empty map without a
        // load attempt. Every treasure then takes its DefaultRarity.
        if (AssetLibrary.FindSource(TreasureTable) == null || AssetLibrary.Load<TextAsset>(TreasureTable) is not { } table) return map;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(table.Text);
            // Ids become strings in the invariant culture to match the sprite names. Quality is
            // held to 1 to 5, the range of the quality frames.
            foreach (var row in new cfg.treasureConfig.TbTreasureConfig(doc.RootElement).DataList)
                map[row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Math.Clamp(row.Quality, 1, 5);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or System.Runtime.Serialization.SerializationException or ArgumentException)
        {
            // A table that cannot be read costs only the rarities; the art screen still opens.
            Log.Warning($"[StyleSheet] {TreasureTable}: {e.Message}");
        }
        return map;
    }

    // Ids the table doesn't list yet get the frame the printed style sheet gives them: the hero sets (1000s and up)
    // are rare, their fifth piece legendary; the common set cycles through the first three rarities.
    static int DefaultRarity(string id)
    {
        // Accepts plain digits only; any other name gets rarity 1.
        if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) return 1;
        // 1005 gives 5 and 1003 gives 4; 101, 102, 103 and 104 give 1, 2, 3 and 1. The absolute
        // value keeps ids below 101 in range: 99 gives 1 + 2 % 3 = 3.
        return n > 1000 ? (n % 1000 == 5 ? 5 : 4) : 1 + Math.Abs(n - 101) % 3;
    }

    List<Cell> TalentCells()
    {
        var cells = new List<Cell>();
        var on = Find("TalentUIForm", "node_on");
        var off = Find("TalentUIForm", "node_off");
        foreach (var s in new[] { on, off }) if (s != null) _placed.Add(s);
        var icons = Unplaced("TalentUIForm").ToList();
        foreach (var s in icons) _placed.Add(s);
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            // The first three icons in natural order stand on the lit node and the others on the
            // unlit one, so both states are seen.
            var back = i < 3 ? on : off;
            cells.Add(new Cell(icon.Name, 136, 136, rt =>
            {
                if (back != null) Show(rt, back);
                Show(Area("Icon", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40)), icon);
            }));
        }
        return cells;
    }

    List<Cell> ShopCells()
    {
        var cells = new List<Cell>();
        for (int q = 1; q <= 5; q++)
        {
            var box = Find("ShopUIForm", "box" + q);
            var ribbon = Find("ShopUIForm", "box_title" + q);
            // The ribbon is not marked yet at this point, so without its box it still appears
            // among the leftovers below.
            if (box == null) continue;
            _placed.Add(box);
            if (ribbon != null) _placed.Add(ribbon);
            // A for loop has one variable for all its rounds, and the cells are built after the
            // loop has ended; without the copy every ribbon would read 6.
            int quality = q;
            cells.Add(new Cell(box.Name, 172, 240, rt =>
            {
                Show(Node("Box", rt, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(160, 160), new Vector2(0.5f, 1)), box);
                if (ribbon != null) Titled(Node("Ribbon", rt, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(172, 64), new Vector2(0.5f, 0)), ribbon, "★" + quality, 28);
            }));
        }
        foreach (var s in Unplaced("ShopUIForm").ToList())
        {
            _placed.Add(s);
            cells.Add(Single(s, 160));
        }
        // Draws the ribbon of the fifth box once more at 420 px, to show it with a long caption.
        if (Find("ShopUIForm", "box_title5") is { } wide)
            cells.Add(new Cell("box_title_wide", 420, 64, rt => Titled(rt, wide, "Tesoro legendario", 28)));
        return cells;
    }

    List<Cell> SceneryCells()
    {
        var pictures = _pictures.OrderBy(p => p.Name, NaturalOrder.Instance).ToList();
        foreach (var p in pictures) _placed.Add(p);
        // Five gaps leave 856 of the 936 px for six pictures, about 142.7 each, in an upright 9 to
        // 16 shape. The 40 px added to the cell hold the 36 px caption and a little air.
        const float w = (InnerWidth - 5 * Gap) / 6, h = w * 16 / 9;
        return pictures.Select(p => new Cell(p.Name, w, h + 40, rt =>
        {
            Show(Node("Picture", rt, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(w, h), new Vector2(0.5f, 1)), p);
            Text(Node("Caption", rt, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(w, 36), new Vector2(0.5f, 0)), Caption(p.Name), 28, Ink, TextAnchor.MiddleCenter, false);
        })).ToList();
    }

    /// <summary>
    /// "changjing12" becomes "Wave 12" and "splash" becomes "Splash". An empty name is returned as
    /// it is, because it has no first letter to raise.
    /// </summary>
    static string Caption(string picture) =>
        picture.StartsWith("changjing", StringComparison.Ordinal) ? "Wave " + picture["changjing".Length..]
        : picture.Length > 0 ? char.ToUpperInvariant(picture[0]) + picture[1..] : picture;

    // ---- building blocks ----

    void Titled(RectTransform rt, Sprite ribbon, string text, float size)
    {
        Show(rt, ribbon);
        Text(Area("Text", rt, Vector2.Zero, Vector2.One, new Vector2(0, 4), new Vector2(-40, 0)), text, size, Cream, TextAnchor.MiddleCenter, true);
    }

    /// <summary>
    /// The usual way for a cell to draw a sprite: it also marks the sprite as placed and keeps the
    /// image from catching the pointer. Img alone does neither.
    /// </summary>
    void Show(RectTransform rt, Sprite s)
    {
        _placed.Add(s);
        Img(rt, s).RaycastTarget = false;
    }

    static Image Img(RectTransform rt, Sprite s, ImageType? type = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = s;
        // Unless the caller names a type, a sprite with a border is sliced, so its corners keep
        // their shape at any size, and one without is drawn simple.
        img.Type = type ?? (s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple);
        // Icons keep their proportions inside the cell. A type named by the caller turns this off,
        // as the backdrop needs.
        img.PreserveAspect = img.Type == ImageType.Simple && type == null;
        return img;
    }

    /// <summary>A label; <paramref name="outlined"/> puts a dark copy under it so cream text reads on any colour.</summary>
    static TextLabel Text(RectTransform rt, string text, float size, Color color, TextAnchor align, bool outlined)
    {
        var target = rt;
        if (outlined)
        {
            // The dark copy sits on the rectangle itself and the face on a child moved 1 px left
            // and 3 px up, so the shadow shows below and to the right. The caller gets the face
            // alone; changing the words later means changing both labels.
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
        // Labels lie over buttons and must let the click through to the image below.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the real size of the rectangle and does not
    /// depend on the parent.
    /// </summary>
    static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Area(name, parent, anchor, anchor, position, size, pivot);

    /// <summary>
    /// The size is added to the span between the anchors: with anchors from zero to one, (-40, -40)
    /// leaves a border of 20 px on each side, while (0, 0) fills the parent. The pivot is the
    /// centre unless given.
    /// </summary>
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

    /// <summary>
    /// A text that is not a colour gives white instead of an error.
    /// </summary>
    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Names with numbers in them sort by the number ("tile_2" before "tile_10", "101" before "1001").</summary>
    sealed class NaturalOrder : IComparer<string>
    {
        public static readonly NaturalOrder Instance = new();

        public int Compare(string? a, string? b)
        {
            // Splits off the digits at the end: "tile_10" gives ("tile_", 10) and "101" gives an
            // empty prefix with 101. A name without such digits, or with a number too large for a
            // long, gets -1 and sorts ahead of numbered names with the same prefix.
            static (string, long) Key(string s)
            {
                int i = s.Length;
                while (i > 0 && char.IsDigit(s[i - 1])) i--;
                return (s[..i], i < s.Length && long.TryParse(s[i..], out var n) ? n : -1);
            }
            var (pa, na) = Key(a ?? "");
            var (pb, nb) = Key(b ?? "");
            // The prefix decides first, by character code, and the number only between equal
            // prefixes. Names such as "a1" and "a01" compare as equal.
            int c = string.CompareOrdinal(pa, pb);
            return c != 0 ? c : na.CompareTo(nb);
        }
    }
}
