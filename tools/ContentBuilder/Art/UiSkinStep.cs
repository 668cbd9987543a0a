/*
 * Paints the interface sprites in code and gathers them, with their stretch borders, in one atlas
 * named UICommon. Run writes the shared Painted atlas, which calls Build on first use, and Build
 * calls the painters below it. They fill their canvases from back to front, so the order of the
 * Fill calls decides what covers what. y grows downwards, and shapes with a drop shadow are inset
 * to leave room for it. The borders are plain numbers in Build, so a changed radius or inset in a
 * painter must be checked against them.
 */
using TileLegion.ContentBuilder.Art.Raster;

namespace TileLegion.ContentBuilder.Art;

/// <summary>The 9-slice interface skin: panels, popup frames, buttons, tabs, sliders, bars, badges, toasts, arrows.</summary>
public sealed class UiSkinStep : IContentStep
{
    public string Name => "ui";
    public int Order => 10;

    /// <summary>Painted once per run: the docs list the same sprites the step writes.</summary>
    public static readonly Lazy<Atlas> Painted = new(Build);

    /// <summary>
    /// Reads the lazy field instead of calling Build, so the painting is shared with any other
    /// reader of Painted. Lazy also keeps an exception thrown by Build and throws it again on later
    /// reads.
    /// </summary>
    public void Run(ContentContext context) => Painted.Value.Write(ContentOut.MainRoot(context));

    /// <summary>
    /// Each direct call paints a fresh atlas; Painted is the one to read when the shared result
    /// will do.
    /// </summary>
    public static Atlas Build()
    {
        var a = new Atlas("UICommon");
        // The first and third border come off the width, the other two off the height. Here 56
        // clears the outer corner, which ends at 6 + 34 = 40, and leaves 192 - 112 = 80 pixels to
        // stretch.
        a.Add("panel_main", Panel(192, 192), [56, 56, 56, 56]);
        a.Add("panel_inner", InnerWell(96, 96), [28, 28, 28, 28]);
        a.Add("panel_dark", DarkPanel(128, 128), [44, 44, 44, 44]);
        a.Add("popup_frame", PopupFrame(256, 256), [88, 88, 88, 88]);
        a.Add("popup_title", TitleRibbon(320, 104), [96, 36, 96, 36]);
        // The palette entry's name becomes part of the sprite name, so renaming or adding a colour
        // there changes the set of sprites. Both states share size and borders, which lets them be
        // swapped without a shift in layout.
        foreach (var (name, col) in Palette.ButtonColors)
        {
            a.Add($"btn_{name}", Button(col, false), [44, 52, 44, 40]);
            a.Add($"btn_{name}_pressed", Button(col, true), [44, 52, 44, 40]);
        }
        a.Add("tab_on", Tab(true), [40, 16, 40, 40]);
        a.Add("tab_off", Tab(false), [40, 16, 40, 40]);
        // Track and fill have the same size and borders, so one lies exactly over the other. The
        // border of 20 is the inset of 3 plus the cap radius of 17; for the 48 pixel bars it is 3
        // + 21 = 24.
        a.Add("slider_track", Bar(96, 40, Palette.WoodDark.Darken(0.2f), true), [20, 18, 20, 18]);
        a.Add("slider_fill", Bar(96, 40, Palette.Gold, false), [20, 18, 20, 18]);
        // Added without borders because it is a disc, which would turn oval if only its middle
        // were stretched.
        a.Add("slider_handle", SliderHandle(64));
        a.Add("progress_bg", Bar(96, 48, Palette.Night, true), [24, 22, 24, 22]);
        a.Add("progress_fill_green", Bar(96, 48, Palette.Archer, false), [24, 22, 24, 22]);
        a.Add("progress_fill_red", Bar(96, 48, Palette.Berserker, false), [24, 22, 24, 22]);
        a.Add("progress_fill_blue", Bar(96, 48, Palette.Saber, false), [24, 22, 24, 22]);
        a.Add("progress_fill_gold", Bar(96, 48, Palette.Gold, false), [24, 22, 24, 22]);
        a.Add("badge_dot", BadgeDot(44));
        a.Add("badge_count", BadgeCount(56, 48), [26, 22, 26, 22]);
        a.Add("toast_bg", Toast(Palette.Night, 160, 96), [48, 44, 48, 44]);
        a.Add("toast_warning", Toast(Rgba.Hex("#7A1E22"), 160, 96), [48, 44, 48, 44]);
        a.Add("btn_close", CloseButton(96));
        a.Add("btn_round", RoundButton(false));
        a.Add("btn_round_pressed", RoundButton(true));
        a.Add("arrow_left", Arrow(96, 180));
        a.Add("arrow_right", Arrow(96, 0));
        a.Add("arrow_up", Arrow(96, 270));
        a.Add("arrow_down", Arrow(96, 90));
        a.Add("divider", Divider(192, 24), [48, 0, 48, 0]);
        a.Add("mask_dim", new Canvas(16, 16, Palette.Shadow.WithA(0.72f)), [4, 4, 4, 4]);
        return a;
    }

    static Canvas Panel(int w, int h)
    {
        var c = new Canvas(w, h);
        // For a 192 pixel panel this spans y 4 to 182. The larger gap below takes the shadow,
        // which is moved down by 4.8 and grown by 3.6, reaching about 190 before its blur.
        var outer = Shape.RoundRect(6, 4, w - 12, h - 14, 34);
        Toon.Shadow(c, outer, 1.2f);
        c.Fill(outer.Grow(3), Palette.Ink);
        c.Fill(outer, Paint.Vertical(outer.Y0, outer.Y1, Palette.Wood.Lighten(0.2f), Palette.Wood.Darken(0.15f)));
        // These insets leave an even 14 pixel wooden frame on all four sides: 20 - 6 on the left,
        // 18 - 4 at the top, and the same at the right and bottom. Change them together with the
        // outer shape.
        var inner = Shape.RoundRect(20, 18, w - 40, h - 42, 22);
        c.Fill(inner.Grow(2.5f), Palette.WoodDark);
        c.Fill(inner, Paint.Vertical(inner.Y0, inner.Y1, Palette.Parchment, Palette.ParchmentShade));
        // a soft inner shadow along the top edge makes the parchment sit below the frame
        c.Fill(inner.Subtract(inner.Move(0, 7)), Palette.WoodDark, 0.28f, 3);
        // gold studs in the corners
        foreach (var (x, y) in new[] { (13f, 11f), (w - 13f, 11f), (13f, h - 18f), (w - 13f, h - 18f) })
            Stud(c, x, y, 6);
        return c;
    }

    internal static void Stud(Canvas c, float x, float y, float r)
    {
        var s = Shape.Circle(x, y, r);
        c.Fill(s.Grow(1.8f), Palette.Ink);
        // The bright centre sits up and to the left by 35% of the radius. From there the far rim
        // is about 1.5 r away, so a gradient radius of 1.6 r brings the deep gold in just at the
        // lower right.
        c.Fill(s, Paint.Radial(x - r * 0.35f, y - r * 0.35f, r * 1.6f, Palette.Gold.Lighten(0.5f), Palette.GoldDeep));
    }

    static Canvas InnerWell(int w, int h)
    {
        var c = new Canvas(w, h);
        var s = Shape.RoundRect(3, 3, w - 6, h - 6, 20);
        c.Fill(s.Grow(1.5f), Palette.ParchmentShade.Darken(0.35f));
        // Runs from dark at the top to light at the bottom, the reverse of the raised panels, so
        // that the area reads as a hollow.
        c.Fill(s, Paint.Vertical(3, h - 3, Palette.ParchmentShade.Darken(0.12f), Palette.ParchmentShade.Lighten(0.25f)));
        c.Fill(s.Subtract(s.Move(0, 6)), Palette.Wood, 0.35f, 3);
        return c;
    }

    static Canvas DarkPanel(int w, int h)
    {
        var c = new Canvas(w, h);
        var s = Shape.RoundRect(4, 4, w - 8, h - 8, 30);
        c.Fill(s.Grow(2.5f), Palette.Ink.WithA(0.9f));
        c.Fill(s, Paint.Vertical(4, h - 4, Palette.Night.Lighten(0.12f).WithA(0.9f), Palette.Night.Darken(0.2f).WithA(0.9f)));
        // Shrinking before taking the ring puts the gold hairline 5 pixels inside the edge, clear
        // of the ink outline.
        c.Fill(s.Grow(-5).Ring(1.2f), Palette.Gold, 0.55f);
        return c;
    }

    static Canvas PopupFrame(int w, int h)
    {
        var c = new Canvas(w, h);
        // Three nested shapes build the frame: 12 pixels of wood between outer and trim, then 8
        // pixels of gold between trim and inner. The radii fall from 48 to 38 to 30 so the curves
        // follow each other.
        var outer = Shape.RoundRect(10, 8, w - 20, h - 22, 48);
        Toon.Shadow(c, outer, 1.6f, 0.45f);
        c.Fill(outer.Grow(3.5f), Palette.Ink);
        c.Fill(outer, Paint.Vertical(outer.Y0, outer.Y1, Palette.Wood.Lighten(0.25f), Palette.WoodDark));
        var trim = Shape.RoundRect(22, 20, w - 44, h - 46, 38);
        c.Fill(trim.Grow(3), Palette.Ink);
        c.Fill(trim, Paint.Vertical(trim.Y0, trim.Y1, Palette.Gold.Lighten(0.35f), Palette.GoldDeep));
        var inner = Shape.RoundRect(30, 28, w - 60, h - 62, 30);
        c.Fill(inner.Grow(1.5f), Palette.GoldDeep.Darken(0.4f));
        c.Fill(inner, Paint.Vertical(inner.Y0, inner.Y1, Palette.Cream, Palette.ParchmentShade));
        c.Fill(inner.Subtract(inner.Move(0, 9)), Palette.Wood, 0.3f, 4);
        // corner ornaments: a gold leaf over each corner of the trim
        foreach (var (x, y, rot) in new[] { (26f, 24f, 0f), (w - 26f, 24f, 90f), (w - 26f, h - 40f, 180f), (26f, h - 40f, 270f) })
        {
            // The extra 45 degrees turns the star off the upright. Its reach of 15 plus the 2.2
            // outline stays well inside the 88 pixel border, so the ornament is not stretched.
            var leaf = Shape.Star(x, y, 15, 7, 4, -90 + rot + 45);
            c.Fill(leaf.Grow(2.2f), Palette.Ink);
            c.Fill(leaf, Paint.Radial(x - 4, y - 4, 18, Palette.Gold.Lighten(0.6f), Palette.GoldDeep));
            Stud(c, x, y, 4.5f);
        }
        return c;
    }

    static Canvas TitleRibbon(int w, int h)
    {
        var c = new Canvas(w, h);
        // banner with folded tails; the middle stretches
        var tailL = Shape.Polygon((4, 30), (60, 30), (60, 90), (4, 90), (24, 60));
        // Mirroring about the centre line keeps the tails symmetrical at any width, but their
        // heights are fixed numbers made for a 104 pixel canvas.
        var tailR = tailL.MirrorX(w / 2f);
        var col = Palette.Berserker;
        foreach (var t in new[] { tailL, tailR })
        {
            c.Fill(t.Grow(3), Palette.Ink);
            c.Fill(t, col.Darken(0.35f));
        }
        // Painted after the tails, so it covers their inner ends from x 36 to 60 and drops its
        // shadow on them. Its bottom is at 84 while the tails reach 90, which makes them look
        // folded behind.
        var body = Shape.RoundRect(36, 12, w - 72, h - 32, 14);
        Toon.Shadow(c, body, 1);
        Toon.Part(c, body, col);
        c.Fill(Shape.Rect(44, 20, w - 88, 2.5f), Palette.Gold, 0.8f);
        c.Fill(Shape.Rect(44, h - 31, w - 88, 2.5f), Palette.Gold, 0.8f);
        return c;
    }

    /// <summary>A chunky cartoon button: coloured face on a darker lip; pressed sinks the face onto the lip.</summary>
    public static Canvas Button(Rgba col, bool pressed, int w = 144, int h = 112)
    {
        var c = new Canvas(w, h);
        const float lip = 12, r = 30;
        // The face drops 9 of the lip's 12 pixels, so a 3 pixel lip still shows when pressed.
        float sink = pressed ? lip - 3 : 0;
        // Outline and lip use this shape in both states; only the face, gloss and glint move by
        // the sink. At the default height it spans y 4 to 104, and the face covers 4 to 92 when up
        // or 13 to 101 when pressed.
        var whole = Shape.RoundRect(6, 4, w - 12, h - 12, r);
        if (!pressed) Toon.Shadow(c, whole, 1f, 0.3f);
        c.Fill(whole.Grow(3.5f), Palette.OutlineOf(col));
        c.Fill(whole, col.Darken(0.38f));
        var face = Shape.RoundRect(6, 4 + sink, w - 12, h - 12 - lip, r);
        var fc = pressed ? col.Darken(0.1f) : col;
        c.Fill(face, Paint.Vertical(face.Y0, face.Y1, fc.Lighten(0.22f), fc.Darken(0.06f)));
        // gloss band in the upper half of the face
        var gloss = Shape.RoundRect(16, 10 + sink, w - 32, (h - 12 - lip) * 0.42f, 18);
        c.Fill(gloss, Paint.Vertical(gloss.Y0, gloss.Y1, Rgba.White.WithA(0.55f), Rgba.White.WithA(0.12f)));
        // thin dark seam where face meets lip
        c.Fill(face.Subtract(face.Move(0, -3)), fc.Darken(0.3f), 0.5f);
        c.Fill(Shape.Circle(22, 20 + sink, 4), Rgba.White, 0.8f);
        return c;
    }

    static Canvas Tab(bool on)
    {
        int w = 144, h = 96;
        var c = new Canvas(w, h);
        var col = on ? Palette.Parchment : Palette.Wood;
        float top = on ? 4 : 14;
        // The rounded rectangle runs 30 pixels past the canvas, the same as its radius, so the
        // lower curves begin exactly at the bottom edge. Cutting it there leaves a square foot,
        // and the ink grown below it falls off the canvas, so no line closes the tab.
        var s = Shape.RoundRect(6, top, w - 12, h - top + 30, 30).Intersect(Shape.Rect(0, 0, w, h));
        c.Fill(s.Grow(3), Palette.Ink);
        c.Fill(s, Paint.Vertical(top, h, col.Lighten(on ? 0.1f : 0.15f), on ? Palette.ParchmentShade : col.Darken(0.2f)));
        var inner = s.Grow(-1.5f);
        // Leaves a thin light strip along the top, from 1.5 to 6 pixels below the edge, because
        // the lowered copy removes the rest.
        c.Fill(inner.Subtract(s.Move(0, 6)), Rgba.White, on ? 0.6f : 0.25f);
        if (on) c.Fill(Shape.RoundRect(40, top + 8, w - 80, 5, 2.5f), Palette.Gold, 0.9f);
        return c;
    }

    static Canvas Bar(int w, int h, Rgba col, bool sunken)
    {
        var c = new Canvas(w, h);
        // A radius of half the height gives full round caps. The two branches then differ in
        // light: a sunken bar is flat with a shadow under its top edge, a raised one gets the
        // shaded body and a shine.
        var s = Shape.RoundRect(3, 3, w - 6, h - 6, (h - 6) / 2f);
        if (sunken)
        {
            c.Fill(s.Grow(2), Palette.Ink);
            c.Fill(s, col);
            c.Fill(s.Subtract(s.Move(0, 5)), Palette.Shadow, 0.55f, 2);
        }
        else
        {
            c.Fill(s.Grow(1.5f), Palette.OutlineOf(col));
            Toon.Body(c, s, col, 0.6f);
            var shine = Shape.RoundRect(12, 8, w - 24, (h - 6) * 0.22f, 3);
            c.Fill(shine, Rgba.White, 0.55f);
        }
        return c;
    }

    static Canvas SliderHandle(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f;
        // The centre is 2 pixels above the middle to make room for the shadow underneath; the
        // shapes on top repeat the same offset.
        var s = Shape.Circle(m, m - 2, m - 8);
        Toon.Shadow(c, s, 0.8f);
        c.Fill(s.Grow(3), Palette.Ink);
        c.Fill(s, Paint.Radial(m - 7, m - 10, m, Palette.Gold.Lighten(0.55f), Palette.GoldDeep));
        c.Fill(Shape.Circle(m, m - 2, m - 17), Paint.Radial(m, m + 4, m - 14, Palette.Gold, Palette.Gold.Lighten(0.4f)));
        Toon.Glint(c, m - 8, m - 12, 5);
        return c;
    }

    internal static Canvas BadgeDot(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f;
        // The sizes are tight: at 44 pixels the disc has radius 17, and the outer ring, grown by
        // 5, reaches 22, which is the canvas edge. A wider rim needs a smaller disc.
        var s = Shape.Circle(m, m, m - 5);
        c.Fill(s.Grow(3.5f), Rgba.White);
        c.Fill(s.Grow(5f).Ring(1.2f), Palette.Ink, 0.5f);
        c.Fill(s, Paint.Radial(m - 4, m - 5, m, Rgba.Hex("#FF7A6A"), Rgba.Hex("#D2232A")));
        Toon.Glint(c, m - 4, m - 5, 4, 0.5f);
        return c;
    }

    static Canvas BadgeCount(int w, int h)
    {
        var c = new Canvas(w, h);
        var s = Shape.RoundRect(5, 5, w - 10, h - 10, (h - 10) / 2f);
        c.Fill(s.Grow(3.5f), Rgba.White);
        c.Fill(s.Grow(5f).Ring(1.2f), Palette.Ink, 0.5f);
        c.Fill(s, Paint.Vertical(5, h - 5, Rgba.Hex("#FF7A6A"), Rgba.Hex("#D2232A")));
        c.Fill(Shape.RoundRect(12, 9, w - 24, 6, 3), Rgba.White, 0.45f);
        return c;
    }

    static Canvas Toast(Rgba col, int w, int h)
    {
        var c = new Canvas(w, h);
        var s = Shape.RoundRect(6, 6, w - 12, h - 14, (h - 14) / 2f);
        Toon.Shadow(c, s, 1f, 0.4f);
        c.Fill(s.Grow(2.5f), Palette.Gold.Darken(0.2f).WithA(0.95f));
        // The gradient ends at h - 8, which is the bottom of the shape: 6 + (h - 14).
        c.Fill(s, Paint.Vertical(6, h - 8, col.Lighten(0.15f).WithA(0.94f), col.Darken(0.2f).WithA(0.94f)));
        c.Fill(s.Grow(-2).Subtract(s.Move(0, 5)), Rgba.White, 0.18f);
        return c;
    }

    /// <summary>The round gold-rimmed backing of menu and battle-screen icon buttons.</summary>
    static Canvas RoundButton(bool pressed)
    {
        const int size = 144;
        var c = new Canvas(size, size);
        // The sink is added to the centres of rim, face and both gradients, so the light moves
        // with the button. The rim keeps its width of 10, from radius 60 to 50.
        float m = size / 2f, sink = pressed ? 5 : 0;
        var rim = Shape.Circle(m, m - 4 + sink, m - 12);
        if (!pressed) Toon.Shadow(c, rim, 1.2f);
        c.Fill(rim.Grow(3.5f), Palette.Ink);
        c.Fill(rim, Paint.Radial(m - 20, m - 30 + sink, m * 1.4f, Palette.Gold.Lighten(0.5f), Palette.GoldDeep));
        var face = Shape.Circle(m, m - 4 + sink, m - 22);
        c.Fill(face.Grow(2), Palette.GoldDeep.Darken(0.45f));
        var col = pressed ? Palette.Saber.Darken(0.2f) : Palette.Saber;
        c.Fill(face, Paint.Radial(m - 14, m - 26 + sink, m * 1.2f, col.Lighten(0.35f), col.Darken(0.25f)));
        c.Fill(face.Grow(-3).Subtract(face.Move(0, 14)), Rgba.White, 0.3f);
        return c;
    }

    static Canvas CloseButton(int size)
    {
        var c = new Canvas(size, size);
        float m = size / 2f;
        var s = Shape.Circle(m, m - 2, m - 10);
        Toon.Shadow(c, s, 1);
        // Each later disc is smaller and leaves a ring of the one below: ink from radius 42 to
        // 39.5, white from there to 36, then the coloured body.
        c.Fill(s.Grow(4), Palette.Ink);
        c.Fill(s.Grow(1.5f), Rgba.White);
        // The colour is picked by position, so the palette needs at least seven button colours,
        // and reordering them recolours this button.
        Toon.Body(c, s.Grow(-2), Palette.ButtonColors[6].Color);
        float k = 13;
        // The strokes are joined before outlining. Drawn one by one, the outline of the second
        // would cut across the first at the crossing.
        var x = Shape.Capsule(m - k, m - 2 - k, m + k, m - 2 + k, 5.5f).Union(Shape.Capsule(m + k, m - 2 - k, m - k, m - 2 + k, 5.5f));
        c.Fill(x.Grow(2.5f), Palette.OutlineOf(Palette.ButtonColors[6].Color));
        c.Fill(x, Rgba.White);
        return c;
    }

    static Canvas Arrow(int size, float rotDeg)
    {
        var c = new Canvas(size, size);
        float m = size / 2f;
        // The points describe an arrow to the right; with y downwards, 90 turns it down, 180 left
        // and 270 up. The lift of 2 comes after the rotation so that it is upward for every
        // direction.
        var s = Shape.Polygon((m - 28, m - 9), (m - 4, m - 9), (m - 4, m - 26), (m + 26, m), (m - 4, m + 26), (m - 4, m + 9), (m - 28, m + 9))
            .Grow(4).Rotate(m, m, rotDeg).Move(0, -2);
        Toon.Part(c, s, Palette.Gold, 1, shadow: true);
        return c;
    }

    static Canvas Divider(int w, int h)
    {
        var c = new Canvas(w, h);
        float m = h / 2f;
        c.Fill(Shape.Capsule(10, m, w - 10, m, 2.2f), Palette.Wood, 0.9f);
        // Radius 9 plus the outline of 2 gives 11, just inside the 12 pixels available above and
        // below the centre line.
        var gem = Shape.Star(w / 2f, m, 9, 9, 4);
        c.Fill(gem.Grow(2), Palette.Ink);
        c.Fill(gem, Palette.Gold);
        return c;
    }
}
