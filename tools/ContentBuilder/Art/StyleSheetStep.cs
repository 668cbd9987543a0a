/*
 * Composes one large PNG from finished sprite sheets and pictures, and refuses to write it while
 * any sprite listed by DocsStep.AllAtlases is absent. Run sets the asset root, loads the label
 * glyphs, creates the sheet image, lets Compose paint it, then checks, encodes and releases.
 * Sprite and Slice fetch their sheet through the Atlas cache and note each name in _drawn, which
 * is what the check reads; Picture does neither. All painting goes onto the shared _sheet, so the
 * order of calls decides what covers what. The images and glyphs are native memory that Run has to
 * free.
 */
using Raylib_cs;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// docs/style-sheet.png: every sprite of the skin laid out as the game uses them (9-slices stretched,
/// icons on their frames, a board mock-up, the scenery), composed with raylib's CPU image functions.
/// </summary>
public sealed unsafe class StyleSheetStep : IContentStep
{
    public string Name => "stylesheet";
    /// <summary>
    /// Sprite sheets, scenery and the splash are read back from disk here, so the steps that write
    /// them, such as SceneryStep at 13, must have run first.
    /// </summary>
    public int Order => 90;

    /// <summary>
    /// Compose places everything at fixed pixels within this size. The lowest row, the scenery,
    /// starts at 3430 and is 235 high, so it ends at 3665; anything added below needs a taller
    /// sheet.
    /// </summary>
    const int SheetW = 2400, SheetH = 3700;
    static readonly Color Ink = new(59, 36, 22, 255);
    static readonly Color Cream = new(255, 248, 232, 255);

    string _main = "";
    /// <summary>
    /// The folder belongs to the key because names repeat between sheets: "lock" is drawn from both
    /// CommonIcon and SoldierUIForm, and each has to be counted by itself.
    /// </summary>
    readonly HashSet<(string Folder, string Name)> _drawn = new();
    /// <summary>
    /// Sheets loaded so far, by folder. The cache owns the native images, so callers of Atlas must
    /// not unload them; Run does that at the end.
    /// </summary>
    readonly Dictionary<string, (Image Img, AtlasFile Atlas)> _atlases = new();
    Image _sheet;
    /// <summary>
    /// Native glyph array in which entry i holds character 32 + i. It stays null when no font file
    /// is found, and Text then draws nothing.
    /// </summary>
    GlyphInfo* _glyphs;
    int _glyphCount;
    const int FontSize = 34;

    public void Run(ContentContext context)
    {
        _main = ContentOut.MainRoot(context);
        string outPath = Path.Combine(ContentOut.DocsRoot(context), "style-sheet.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        LoadFont();
        _sheet = Raylib.GenImageColor(SheetW, SheetH, new Color(74, 58, 85, 255));
        // Compose throws on an image that can't be loaded, and the check below throws on a
        // left-out sprite, so the native memory is released in the finally block either way.
        try
        {
            Compose();
            // the sheet is the one place every sprite is seen together, so it must not skip any
            var missing = DocsStep.AllAtlases().SelectMany(a => a.Sprites.Select(sp => (a.Folder, sp.Name))).Where(k => !_drawn.Contains(k)).ToList();
            // Throwing before the write keeps an incomplete sheet from replacing an earlier one.
            // The message lists each sprite as folder/name, for example UICommon/btn_red.
            if (missing.Count > 0)
                throw new InvalidOperationException("style sheet leaves out: " + string.Join(", ", missing.Select(m => $"{m.Folder}/{m.Name}")));
            Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
            // our own encoder compresses far better than the stock one, which matters for a file kept in docs/
            var px = Raylib.LoadImageColors(_sheet);
            // Four bytes per pixel in the order R, G, B, A, which is also how raylib's Color lies
            // in memory, so the pixels can be copied as one block: 2400 x 3700 x 4 = 35,520,000
            // bytes. The copy must come before the native buffer is unloaded.
            var rgba = new byte[SheetW * SheetH * 4];
            new ReadOnlySpan<byte>(px, rgba.Length).CopyTo(rgba);
            Raylib.UnloadImageColors(px);
            Raster.Png.Write(outPath, SheetW, SheetH, rgba);
        }
        finally
        {
            // The images are freed first and the cache is then emptied, so that no later lookup
            // can return a sheet whose pixels are gone.
            foreach (var (img, _) in _atlases.Values) Raylib.UnloadImage(img);
            _atlases.Clear();
            Raylib.UnloadImage(_sheet);
            if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _glyphCount);
        }
    }

    void LoadFont()
    {
        string[] candidates = ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];
        var file = candidates.FirstOrDefault(File.Exists);
        if (file == null) return; // labels are a nicety; the sheet still shows every sprite without them
        var bytes = File.ReadAllBytes(file);
        // Codes 32 to 126, the printable ASCII characters, without gaps. Text finds a glyph by
        // subtracting 32, so a changed start or a hole in this range would make it pick wrong
        // letters.
        var cps = Enumerable.Range(32, 95).ToArray();
        // The native loader takes raw pointers, so both arrays are pinned for the length of the
        // call to keep the garbage collector from moving them.
        fixed (byte* b = bytes)
        fixed (int* cp = cps)
            _glyphs = Raylib.LoadFontData(b, bytes.Length, FontSize, cp, cps.Length, FontType.Default);
        _glyphCount = cps.Length;
    }

    void Text(string s, int x, int y, Color col, float scale = 1f)
    {
        if (_glyphs == null) return;
        float pen = x;
        foreach (char ch in s)
        {
            // 'A' is 65 and gives index 33. A character outside the loaded range is skipped
            // without moving the pen, so it leaves no gap in the label.
            int i = ch - 32;
            if (i < 0 || i >= _glyphCount) continue;
            var g = _glyphs[i];
            if (g.Image.Width > 0)
            {
                // The glyph bitmap holds only coverage, so a plain tile in the text colour takes
                // it as its alpha mask. The mask has to match the tile's size, hence a new tile
                // for each glyph, unloaded right after drawing.
                var tile = Raylib.GenImageColor(g.Image.Width, g.Image.Height, col);
                Raylib.ImageAlphaMask(ref tile, g.Image);
                var src = new Rectangle(0, 0, g.Image.Width, g.Image.Height);
                var dst = new Rectangle(pen + g.OffsetX * scale, y + g.OffsetY * scale, g.Image.Width * scale, g.Image.Height * scale);
                Raylib.ImageDraw(ref _sheet, tile, src, dst, Color.White);
                Raylib.UnloadImage(tile);
            }
            // A glyph that reports no advance moves the pen by its bitmap width instead, so that
            // letters don't pile up on one spot.
            pen += (g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width) * scale;
        }
    }

    /// <summary>Cream label with a dark outline, as labels sit on buttons in the game.</summary>
    void Label(string s, int x, int y, Color outline)
    {
        // Eight copies shifted by 2 pixels form the outline. The centre is left out because the
        // cream text goes there, and it must be drawn last to stay on top.
        for (int dy = -2; dy <= 2; dy += 2)
            for (int dx = -2; dx <= 2; dx += 2)
                if (dx != 0 || dy != 0) Text(s, x + dx, y + dy, outline);
        Text(s, x, y, Cream);
    }

    static Color OutlineColor(Raster.Rgba c)
    {
        // The Art prefix is needed: inside this class the bare name Palette means the swatch
        // method below. Channels run from 0 to 1 and the cast cuts off the fraction, so 0.5
        // becomes 127.
        var o = Art.Palette.OutlineOf(c);
        return new Color((byte)(o.R * 255), (byte)(o.G * 255), (byte)(o.B * 255), (byte)255);
    }

    void Title(string s, int x, int y)
    {
        Text(s, x + 2, y + 3, new Color(20, 12, 8, 160));
        Text(s, x, y, Cream);
    }

    (Image Img, AtlasFile Atlas) Atlas(string folder)
    {
        if (_atlases.TryGetValue(folder, out var a)) return a;
        string dir = Path.Combine(_main, "Sprites", folder);
        var img = Raylib.LoadImage(Path.Combine(dir, folder + ".png"));
        // LoadImage reports a failure by returning an empty image, not by throwing, so the width
        // is tested here to stop with the folder's name.
        if (img.Width == 0) throw new InvalidOperationException($"could not load the {folder} sheet");
        a = (img, AtlasFile.Load(Path.Combine(dir, folder + ".spriteatlas")));
        _atlases[folder] = a;
        return a;
    }

    /// <summary>Draws a sprite at its own size (or scaled to the given width).</summary>
    void Sprite(string folder, string name, float x, float y, float w = 0, float h = 0)
    {
        var (img, atlas) = Atlas(folder);
        var e = atlas[name];
        _drawn.Add((folder, name));
        // Without a width the sprite keeps its own size and h is ignored. With only a width the
        // height follows the proportions: a 100 x 50 sprite at w = 80 becomes 40 high.
        if (w <= 0) { w = e.W; h = e.H; }
        else if (h <= 0) h = w * e.H / e.W;
        Raylib.ImageDraw(ref _sheet, img, new Rectangle(e.X, e.Y, e.W, e.H), new Rectangle(x, y, w, h), Color.White);
    }

    /// <summary>Draws a 9-slice sprite stretched to w x h using its recorded insets.</summary>
    void Slice(string folder, string name, float x, float y, float w, float h)
    {
        var (img, atlas) = Atlas(folder);
        var e = atlas[name];
        _drawn.Add((folder, name));
        // The insets are stored as left, bottom, right, top, so the top one is the last entry and
        // not the second.
        int l = e.Border[0], b = e.Border[1], r = e.Border[2], t = e.Border[3];
        // Four cut lines per axis bound three bands. A sprite at X = 10, 60 wide with insets of
        // 20, is cut at 10, 30, 50 and 70.
        float[] sx = [e.X, e.X + l, e.X + e.W - r, e.X + e.W];
        float[] sy = [e.Y, e.Y + t, e.Y + e.H - b, e.Y + e.H];
        // Insets keep their pixel size in the target, so corners aren't scaled and the middle
        // takes the rest: at w = 270 with insets of 20, the middle is 230 wide.
        float[] dx = [x, x + l, x + w - r, x + w];
        float[] dy = [y, y + t, y + h - b, y + h];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j], dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
                // An inset of zero gives an empty band, and a target narrower than its two insets
                // gives a negative one: w = 30 with insets of 20 leaves -10. Such pieces are
                // skipped.
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Raylib.ImageDraw(ref _sheet, img, new Rectangle(sx[i], sy[j], sw, sh), new Rectangle(dx[i], dy[j], dw, dh), Color.White);
            }
    }

    /// <summary>
    /// Loads a whole file, scales it to w x h without keeping proportions, and frees it at once. It
    /// isn't noted in _drawn, so the check for left-out sprites doesn't cover pictures. What
    /// reaches past the sheet is cut off, as with the backdrop, which is 4266 high.
    /// </summary>
    void Picture(string relPath, int x, int y, int w, int h)
    {
        var img = Raylib.LoadImage(Path.Combine(_main, relPath));
        if (img.Width == 0) throw new InvalidOperationException($"could not load {relPath}");
        Raylib.ImageDraw(ref _sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x, y, w, h), Color.White);
        Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Frames and tracks have to be drawn before what lies on them. A sprite added to an atlas
    /// listed by DocsStep.AllAtlases also needs a Sprite or Slice call here, or Run throws.
    /// </summary>
    void Compose()
    {
        // backdrop: the first chapter's scenery, dimmed, so the skin is seen on the kind of picture it sits on
        Picture("Sprites/MainMenuBackground/changjing1.png", 0, 0, SheetW, SheetW * 1920 / 1080);
        Raylib.ImageDrawRectangle(ref _sheet, 0, 0, SheetW, SheetH, new Color(44, 35, 70, 200));

        Title("TileLegion  -  style sheet", 60, 40);
        Palette(60, 110);

        // ---- UI skin ----
        Slice("UICommon", "popup_frame", 60, 220, 760, 560);
        Slice("UICommon", "popup_title", 180, 190, 520, 104);
        Label("Settings", 372, 212, OutlineColor(Art.Palette.Berserker));
        Slice("UICommon", "panel_inner", 130, 330, 620, 120);
        Sprite("CommonIcon", "music", 150, 350, 80);
        Slice("UICommon", "slider_track", 250, 372, 440, 40);
        Slice("UICommon", "slider_fill", 250, 372, 300, 40);
        // The handle starts 32 pixels before the end of the fill: 250 + 300 - 32 = 518 here, and
        // 250 + 200 - 32 = 418 on the slider below.
        Sprite("UICommon", "slider_handle", 518, 358);
        Slice("UICommon", "panel_inner", 130, 470, 620, 120);
        Sprite("CommonIcon", "sound", 150, 490, 80);
        Slice("UICommon", "slider_track", 250, 512, 440, 40);
        Slice("UICommon", "slider_fill", 250, 512, 200, 40);
        Sprite("UICommon", "slider_handle", 418, 498);
        Slice("UICommon", "btn_red", 150, 620, 270, 112);
        // The outline is looked up by position, 6 here and 2 for the green button, so reordering
        // ButtonColors would change these outlines without any error.
        Label("Cancel", 222, 648, OutlineColor(Art.Palette.ButtonColors[6].Color));
        Slice("UICommon", "btn_green", 460, 620, 270, 112);
        Label("OK", 568, 648, OutlineColor(Art.Palette.ButtonColors[2].Color));
        Sprite("UICommon", "btn_close", 740, 200);

        // buttons in all seven colours, normal and pressed
        for (int i = 0; i < Art.Palette.ButtonColors.Length; i++)
        {
            var (name, colour) = Art.Palette.ButtonColors[i];
            // Four colours per row: i = 5 lands in column 1, row 1, at x = 1250, y = 490. The
            // pressed look sits 130 lower and ends at 242, within the row height of 290.
            int x = 880 + (i % 4) * 370, y = 200 + (i / 4) * 290;
            Slice("UICommon", $"btn_{name}", x, y, 330, 112);
            Label(name, x + 120, y + 28, OutlineColor(colour));
            Slice("UICommon", $"btn_{name}_pressed", x, y + 130, 330, 112);
        }
        // tabs, bars, badges, toasts, arrows
        int ty = 790;
        for (int i = 0; i < 4; i++) Slice("UICommon", i == 1 ? "tab_on" : "tab_off", 60 + i * 200, ty, 190, 96);
        Slice("UICommon", "panel_main", 60, ty + 90, 790, 210);
        Slice("UICommon", "progress_bg", 110, ty + 130, 690, 48);
        Slice("UICommon", "progress_fill_green", 110, ty + 130, 480, 48);
        Slice("UICommon", "progress_bg", 110, ty + 200, 690, 48);
        Slice("UICommon", "progress_fill_red", 110, ty + 200, 260, 48);
        Slice("UICommon", "divider", 110, ty + 252, 690, 24);

        Slice("UICommon", "progress_bg", 1180, 800, 520, 48);
        Slice("UICommon", "progress_fill_blue", 1180, 800, 340, 48);
        Slice("UICommon", "progress_bg", 1180, 860, 520, 48);
        Slice("UICommon", "progress_fill_gold", 1180, 860, 420, 48);
        Sprite("UICommon", "badge_dot", 1740, 800);
        Slice("UICommon", "badge_count", 1800, 800, 80, 48);
        Label("12", 1821, 804, OutlineColor(Art.Palette.Berserker));
        Slice("UICommon", "toast_bg", 1180, 924, 600, 96);
        Text("Boss is coming!", 1330, 952, Cream);
        Slice("UICommon", "toast_warning", 1180, 1024, 600, 96);
        Text("Not enough coins", 1320, 1052, Cream);
        Sprite("UICommon", "arrow_left", 1820, 930);
        Sprite("UICommon", "arrow_right", 1920, 930);
        Sprite("UICommon", "arrow_up", 2020, 930);
        Sprite("UICommon", "arrow_down", 2120, 930);
        Slice("UICommon", "panel_dark", 1820, 1040, 400, 96);
        Sprite("UICommon", "btn_close", 2240, 1040);

        // ---- board mock-up ----
        int bx = 60, by = 1130;
        Title("Board", bx, by);
        Slice("GameUIForm", "board_frame", bx, by + 60, 800, 800);
        int[] prof = [1, 2, 4, 8];
        // The fixed seed gives the same board on each run, so the picture doesn't change without
        // cause.
        var rnd = new Random(5);
        for (int gy = 0; gy < 6; gy++)
            for (int gx = 0; gx < 6; gx++)
            {
                float x = bx + 40 + gx * 120, y = by + 100 + gy * 120;
                Sprite("GameUIForm", "board_cell", x, y, 120, 120);
                // The glow goes under the tile and is 152 wide against the cell's 120, so 16
                // pixels show on each side. The marks and selection frames further down come after
                // the tile and its icon to lie on top.
                if (gx == 2 && gy == 1) Sprite("GameUIForm", "boom_glow", x - 16, y - 16, 152);
                int k = rnd.Next(4);
                bool disabled = gy == 5 && gx == 5;
                Sprite("GameUIForm", $"tile_{(disabled ? 4 : k)}", x, y, 120, 120);
                Sprite("ProfessionalIcon", prof[k].ToString(), x + 16, y + 10, 88);
                if (gx == 2 && gy == 1) Sprite("GameUIForm", "boom_mark_0", x + 60, y + 56, 56);
                if (gx == 4 && gy == 3) Sprite("GameUIForm", "boom_line_h", x + 10, y + 10, 100);
                if (gx == 1 && gy == 4) Sprite("GameUIForm", "boom_line_v", x + 10, y + 10, 100);
                if (gx == 3 && gy == 2) Sprite("GameUIForm", "tile_select", x - 6, y - 6, 132);
                if (gx == 0 && gy == 0) Sprite("GameUIForm", "tile_highlight", x - 13, y - 13, 146);
            }
        // effects
        int ex = 900, ey = 1190;
        Title("Effects", ex, ey - 60);
        for (int f = 0; f < 4; f++) Sprite("GameUIForm", $"tile_dissolve_{f}", ex + f * 150, ey);
        for (int f = 0; f < 6; f++) Sprite("GameUIForm", $"fireball_{f}", ex + f * 135, ey + 160);
        for (int f = 0; f < 6; f++) Sprite("GameUIForm", $"coin_{f}", ex + 640 + f * 72, ey + 40);
        Sprite("GameUIForm", "sparkle", ex + 1080, ey + 48);
        Slice("GameUIForm", "laser", ex, ey + 310, 1000, 48);
        for (int i = 0; i < 3; i++) Sprite("GameUIForm", $"boom_mark_{i}", ex + 1040 + i * 100, ey + 190);

        // professions and props
        int px = 900, py = 1590;
        Title("Professions and props", px, py);
        for (int i = 0; i < 4; i++)
        {
            Sprite("GameUIForm", $"tile_{i}", px + i * 190, py + 60, 170, 170);
            Sprite("ProfessionalIcon", prof[i].ToString(), px + 20 + i * 190, py + 72, 130);
        }
        for (int i = 1; i <= 4; i++) Sprite("PropIcon", i.ToString(), px + 780 + (i - 1) * 150, py + 70);

        // ---- treasures on their rarity frames ----
        int tx = 60, tyy = 2010;
        Title("Treasures (rarity frames 1-5)", tx, tyy);
        for (int q = 1; q <= 5; q++) Sprite("SoldierUIForm", $"quality{q}", tx + 1440 + (q - 1) * 160, tyy - 6, 140);
        var ids = IconsStep.TreasureIds;
        var quality = TableQualities();
        for (int i = 0; i < ids.Length; i++)
        {
            // The table decides first. For ids it doesn't list, those above 1000 get frame 4, or 5
            // when they end in 005 (1003 gives 4, 1005 gives 5). The others cycle through 1 to 3
            // from 101 on: 103 gives 3, 104 gives 1.
            int q = quality.TryGetValue(ids[i], out var tq) ? tq : ids[i] > 1000 ? 4 + (ids[i] % 1000 == 5 ? 1 : 0) : 1 + (ids[i] - 101) % 3;
            // Fifteen per row: i = 17 lands at x = 364, y = 2312. Four rows, or 60 treasures, fit
            // above the next title at 2820; a fifth would run into it.
            float x = tx + (i % 15) * 152, y = tyy + 150 + (i / 15) * 152;
            Sprite("SoldierUIForm", $"quality{q}", x, y, 144);
            Sprite("TreasureUIForm", ids[i].ToString(), x + 14, y + 10, 116);
        }

        // ---- shop, talents, menu ----
        int sy = 2880;
        Title("Shop, packs, talents, menu", 60, sy - 60);
        for (int q = 1; q <= 5; q++)
        {
            Slice("ShopUIForm", $"box_title{q}", 60 + (q - 1) * 200, sy, 180, 64);
            Sprite("ShopUIForm", $"box{q}", 70 + (q - 1) * 200, sy + 70);
        }
        for (int i = 1; i <= 3; i++) Sprite("ShopUIForm", $"gift{i}", 1060 + (i - 1) * 170, sy + 70);
        for (int i = 0; i < 6; i++)
        {
            float x = 1640 + (i % 4) * 175, y = sy - 20 + (i / 4) * 165;
            Sprite("TalentUIForm", i < 5 ? "node_on" : "node_off", x, y, 150);
            Sprite("TalentUIForm", $"talent{i}", x + 27, y + 24, 96);
        }
        Slice("SoldierUIForm", "agree", 1990, sy + 160, 190, 112);
        Slice("SoldierUIForm", "refuse", 2190, sy + 160, 190, 112);
        string[] menu = ["settings", "shop", "hero", "treasure", "talent", "battle", "home", "pause", "play", "speed1", "speed2", "music", "sound", "language", "lock", "ad", "gift", "idle", "coin", "plus", "check", "info", "castle_hp"];
        for (int i = 0; i < menu.Length; i++)
        {
            float x = 60 + (i % 12) * 125, y = sy + 250 + (i / 12) * 125;
            // The first seven names are shown on round buttons and the rest bare and larger, so
            // the order of the menu array matters, not just its content.
            if (i < 7) { Sprite("UICommon", "btn_round", x - 6, y - 6, 124); Sprite("CommonIcon", menu[i], x + 22, y + 16, 68); }
            else Sprite("CommonIcon", menu[i], x, y, 112);
        }
        // Takes the twelfth place of the second icon row, left free by the 23 names above. A 24th
        // name would be drawn underneath it.
        Sprite("UICommon", "btn_round_pressed", 1430, sy + 369, 124);
        Sprite("CommonIcon", "pause", 1458, sy + 391, 68);
        Sprite("ShopUIForm", "coin_pile", 1560, sy + 230, 120);
        // the dimming mask behind popups, shown as a swatch
        Slice("UICommon", "mask_dim", 2240, sy + 380, 120, 80);
        Sprite("CommonIcon", "result_win", 1800, sy + 300, 150);
        Sprite("CommonIcon", "result_lose", 1980, sy + 300, 150);
        Sprite("SoldierUIForm", "lock", 1560, sy + 380);
        Sprite("SoldierUIForm", "deployed", 1660, sy + 380);

        // ---- scenery: every wave's picture and the splash ----
        int scy = 3430;
        for (int n = 1; n <= 17; n++)
        {
            // Places 1 to 16 hold the pictures of waves 1 to 16, and place 17 the splash. The last
            // one starts at 40 + 16 x 138 = 2248 and ends at 2380, so the 2400 wide sheet has no
            // room for another.
            string path = n <= 16 ? $"Sprites/MainMenuBackground/changjing{n}.png" : "Sprites/Splash/splash.png";
            Picture(path, 40 + (n - 1) * 138, scy, 132, 235);
        }
    }

    /// <summary>Rarity of the treasures the tables already list, so the sheet frames them as the game will.</summary>
    Dictionary<int, int> TableQualities()
    {
        var path = Path.Combine(_main, "Config", "treasureconfig_tbtreasureconfig.json");
        var map = new Dictionary<int, int>();
        // Without the table the map is empty and Compose falls back on its rule by id. A row
        // lacking Id or Quality throws, and if an Id occurs twice the later row wins.
        if (!File.Exists(path)) return map;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        foreach (var row in doc.RootElement.EnumerateArray())
            map[row.GetProperty("Id").GetInt32()] = row.GetProperty("Quality").GetInt32();
        return map;
    }

    void Palette(int x, int y)
    {
        var swatches = new[]
        {
            Art.Palette.Ink, Art.Palette.Wood, Art.Palette.Parchment, Art.Palette.Gold, Art.Palette.Night,
            Art.Palette.Archer, Art.Palette.Berserker, Art.Palette.Caster, Art.Palette.Saber, Art.Palette.Disabled,
        }.Concat(Art.Palette.ButtonColors.Select(b => b.Color)).Concat(Art.Palette.Quality).ToArray();
        for (int i = 0; i < swatches.Length; i++)
        {
            var c = swatches[i];
            // Adding 0.5 before the cast rounds to the nearest byte, so 0.5 becomes 128.
            var col = new Color((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f), (byte)255);
            // The ink disc of radius 32 goes first and the colour of radius 28 over it, which
            // leaves a rim of 4 pixels. At a pitch of 72 neighbouring swatches stay 8 pixels
            // apart.
            Raylib.ImageDrawCircle(ref _sheet, x + 30 + i * 72, y + 34, 32, Ink);
            Raylib.ImageDrawCircle(ref _sheet, x + 30 + i * 72, y + 34, 28, col);
        }
    }
}
