/*
 * Paints the sprites of the GameUIForm atlas in code and writes them as one packed sheet with its
 * description. Run takes the shared atlas from Painted, which calls Build on first use; Build
 * calls a painter for each sprite or animation frame and registers the returned canvas under a
 * name. The painters keep no state between calls and lay their fills back to front, so the order
 * of fills decides what covers what. Sprite names must stay unique, because Atlas.Add throws on a
 * repeat.
 */
using TileLegion.ContentBuilder.Art.Raster;
using static TileLegion.ContentBuilder.Art.Raster.Shape;

namespace TileLegion.ContentBuilder.Art;

/// <summary>The battle board: tile backgrounds, states, boom marks, and the fireball, laser and coin-flight sprites.</summary>
public sealed class BoardStep : IContentStep
{
    public string Name => "board";
    public int Order => 12;

    /// <summary>
    /// Side of a tile in pixels. Corner radii and several offsets below are plain numbers chosen
    /// against 144, so changing this alone would alter the proportions of the shapes.
    /// </summary>
    public const int Tile = 144;

    /// <summary>Tile background colours by image-array index: the four professions, then the disabled board.</summary>
    public static readonly Rgba[] TileColors = [Palette.Archer, Palette.Berserker, Palette.Caster, Palette.Saber, Palette.Disabled];

    /// <summary>Painted once per run: the docs list the same sprites the step writes.</summary>
    public static readonly Lazy<Atlas> Painted = new(Build);

    public void Run(ContentContext context) => Painted.Value.Write(ContentOut.MainRoot(context));

    /// <summary>
    /// A direct call paints a new atlas; Painted hands out one shared, mutable instance, so adding
    /// to that one changes it for its other readers too.
    /// </summary>
    public static Atlas Build()
    {
        var a = new Atlas("GameUIForm");
        // The array index becomes the sprite name, so reordering TileColors gives existing names
        // other colours: tile_0 is Archer and tile_4 is Disabled.
        for (int i = 0; i < TileColors.Length; i++) a.Add($"tile_{i}", TileBack(TileColors[i]));
        a.Add("tile_highlight", Highlight());
        a.Add("tile_select", Selection());
        // Dividing by 3 makes the four frames run from t = 0 to t = 1 inclusive.
        for (int f = 0; f < 4; f++) a.Add($"tile_dissolve_{f}", Dissolve(f / 3f));
        Rgba[] bombs = [Rgba.Hex("#3A3550"), Rgba.Hex("#B3261E"), Rgba.Hex("#1E5FB3")];
        for (int i = 0; i < bombs.Length; i++) a.Add($"boom_mark_{i}", Bomb(bombs[i]));
        a.Add("boom_glow", BoomGlow());
        a.Add("boom_line_h", LineArrows(0));
        a.Add("boom_line_v", LineArrows(90));
        for (int f = 0; f < 6; f++) a.Add($"fireball_{f}", Fireball(f / 5f));
        // Insets of 24 at both ends of the 64 pixel length leave 16 pixels in the middle to
        // stretch.
        a.Add("laser", Laser(), [24, 0, 24, 0]);
        a.Add("laser_v", LaserVertical(), [0, 24, 0, 24]);
        // Dividing by 6, not 5, leaves out phase 1, which would repeat phase 0 and make the
        // looping spin pause for a frame.
        for (int f = 0; f < 6; f++) a.Add($"coin_{f}", SpinCoin(f / 6f));
        a.Add("sparkle", Sparkle());
        a.Add("board_frame", BoardFrame(), [48, 48, 48, 48]);
        a.Add("board_cell", Cell());
        return a;
    }

    static Canvas TileBack(Rgba col)
    {
        var c = new Canvas(Tile, Tile);
        var s = RoundRect(8, 6, Tile - 16, Tile - 18, 28);
        Toon.Shadow(c, s, 1f, 0.4f);
        c.Fill(s.Grow(3.5f), Palette.OutlineOf(col));
        c.Fill(s, col.Darken(0.3f));
        // The face is 8 pixels shorter than the body (bottom at 124 against 132), which leaves the
        // darker body showing as a lip beneath it.
        var face = RoundRect(8, 6, Tile - 16, Tile - 26, 28);
        c.Fill(face, Paint.Radial(Tile * 0.42f, Tile * 0.3f, Tile * 0.75f, col.Lighten(0.42f), col.Darken(0.05f)));
        c.Fill(face.Grow(-7).Ring(1.3f), Rgba.White, 0.35f);
        c.Fill(RoundRect(22, 13, Tile - 44, 18, 9), Rgba.White, 0.35f);
        c.Fill(Circle(25, 22, 4.5f), Rgba.White, 0.8f);
        return c;
    }

    static Canvas Highlight()
    {
        var c = new Canvas(Tile + 32, Tile + 32);
        // The 16 is the canvas margin; in tile coordinates the outline spans 6 to 138 across, 2
        // pixels outside the body that TileBack draws at 8 to 136.
        var s = RoundRect(16 + 6, 16 + 4, Tile - 12, Tile - 14, 30);
        c.Fill(s.Ring(4), Rgba.Hex("#FFF3B0"), 0.9f, 10);
        c.Fill(s.Ring(2.5f), Rgba.White, 0.95f);
        return c;
    }

    static Canvas Selection()
    {
        var c = new Canvas(Tile + 16, Tile + 16);
        float lo = 6, hi = Tile + 10, len = 34;
        // The signs point each arm inward: the top right corner at (154, 6) runs left to x = 120
        // and down to y = 40.
        foreach (var (x, y, sx, sy) in new[] { (lo, lo, 1, 1), (hi, lo, -1, 1), (lo, hi, 1, -1), (hi, hi, -1, -1) })
        {
            var corner = Capsule(x, y, x + sx * len, y, 5).Union(Capsule(x, y, x, y + sy * len, 5));
            c.Fill(corner.Grow(3), Palette.Ink);
            c.Fill(corner, Paint.Vertical(y - 6, y + 6, Palette.Gold.Lighten(0.5f), Palette.Gold));
        }
        return c;
    }

    static Canvas Dissolve(float t)
    {
        var c = new Canvas(Tile, Tile);
        float m = Tile / 2f;
        // Falls from 1 to 0.15, so the last frame is faint but not empty. The star's 1.4 factor,
        // capped at 1, keeps it solid for the first two frames, then about 0.61 and 0.21.
        float fade = 1 - t * 0.85f;
        c.Fill(Circle(m, m, 20 + 44 * t).Ring(3 + 6 * (1 - t)), Rgba.White, fade * 0.9f, 2);
        c.Fill(Circle(m, m, 30 + 20 * t), Rgba.Hex("#FFF3B0"), fade * 0.45f, 16);
        var star = Star(m, m, 26 + 30 * t, 7 + 4 * t, 4, -90 + 30 * t);
        c.Fill(star.Grow(4), Rgba.Hex("#FFE680"), fade * 0.8f, 4);
        c.Fill(star, Rgba.Lerp(Rgba.White, Rgba.Hex("#FFF0A0"), t), MathF.Min(1, fade * 1.4f));
        for (int i = 0; i < 6; i++)
        {
            double a = (i * 60 + 15) * Math.PI / 180;
            // The sparks fly from 24 to 66 pixels out while shrinking, so they end inside the
            // tile's half width of 72.
            float r = 24 + 42 * t;
            float x = m + r * (float)Math.Cos(a), y = m + r * (float)Math.Sin(a);
            c.Fill(Star(x, y, 7 * fade + 2, 2.5f, 4), Rgba.Hex("#FFF7C8"), fade);
        }
        return c;
    }

    static Canvas Bomb(Rgba body)
    {
        var c = new Canvas(96, 96);
        // The parts use coordinates beyond the 96 pixel canvas because the pen scales them by
        // 0.75: the ball's lower edge at 112 lands at 84.
        var p = new Pen(c, 0, 0, 0.75f);
        var ball = Circle(60, 72, 40);
        p.Shadow(ball);
        // Fuse and collar come before the ball so that it covers their lower ends.
        p.Part(Capsule(76, 40, 94, 22, 5), Palette.Leather);
        p.Part(RoundRect(72, 28, 26, 22, 6).Rotate(85, 39, 45), Palette.SteelDark);
        p.Part(ball, body);
        p.Glint(44, 56, 9);
        var spark = Star(102, 16, 16, 6, 6);
        p.Flat(spark.Grow(3), Palette.Fire, 0.9f);
        p.Flat(spark, Rgba.Hex("#FFF3A0"));
        return c;
    }

    static Canvas BoomGlow()
    {
        var c = new Canvas(Tile + 40, Tile + 40);
        float m = (Tile + 40) / 2f;
        // The shape is exactly tile sized; the 20 pixel margin on each side holds the glow that
        // spills over the neighbours.
        c.Fill(RoundRect(20, 20, Tile, Tile, 34), Paint.Radial(m, m, m, Rgba.Hex("#FFE680"), Palette.Fire), 0.75f, 18);
        return c;
    }

    static Canvas LineArrows(float rot)
    {
        var c = new Canvas(Tile, Tile);
        float m = Tile / 2f;
        var s = Polygon((8, m), (38, m - 24), (38, m - 9), (Tile - 38, m - 9), (Tile - 38, m - 24), (Tile - 8, m),
            (Tile - 38, m + 24), (Tile - 38, m + 9), (38, m + 9), (38, m + 24)).Grow(2).Rotate(m, m, rot);
        // The gradient below uses the bounds taken after the rotation, so both directions run from
        // white at the top to yellow at the bottom.
        c.Fill(s, Rgba.Hex("#FFF3B0"), 0.8f, 10);
        c.Fill(s.Grow(3), Palette.Ink);
        c.Fill(s, Paint.Vertical(s.Y0, s.Y1, Rgba.White, Rgba.Hex("#FFE06A")));
        return c;
    }

    static Canvas Fireball(float t)
    {
        var c = new Canvas(128, 128);
        float m = 64;
        // A fresh generator with a fixed seed gives each frame the same puff layout, so the blast
        // grows instead of flickering. Each puff draws twice, angle then size; changing that
        // sequence rearranges the puffs.
        var rnd = new Random(1234);
        // The square root makes growth fast at first: 18, about 35 at t = 0.2, and 56 at the end.
        // There the farthest puff with its outline can reach nearly 64, the canvas's half width,
        // so a larger radius would be clipped.
        float r = 18 + 38 * MathF.Sqrt(t);
        // the blast cools from white-yellow through orange into grey smoke that thins out
        var hot = Rgba.Hex("#FFC23A");
        var smoke = Rgba.Hex("#7A6A66");
        var puffCol = t < 0.5f ? Rgba.Lerp(hot, Palette.Fire, t * 2) : Rgba.Lerp(Palette.Fire, smoke, (t - 0.5f) * 2);
        // Opaque through frame 3, then 0.6 and 0.2 in the last two frames.
        float alpha = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.5f;
        Shape puffs = Circle(m, m, r * 0.62f);
        for (int i = 0; i < 7; i++)
        {
            double a = i * Math.PI * 2 / 7 + rnd.NextDouble() * 0.5;
            float d = r * 0.62f, pr = r * (0.38f + 0.1f * (float)rnd.NextDouble());
            puffs = puffs.Union(Circle(m + d * (float)Math.Cos(a), m + d * (float)Math.Sin(a), pr));
        }
        c.Fill(puffs.Grow(2), puffCol.Darken(0.35f), alpha * 0.9f, 2);
        c.Fill(puffs, Paint.Radial(m - r * 0.3f, m - r * 0.4f, r * 1.5f, puffCol.Lighten(0.35f), puffCol.Darken(0.1f)), alpha);
        // Only frames 0 to 3 get the hot core, at strengths 1, 0.75, 0.5 and 0.25; the halo below
        // is limited to frames 0 and 1.
        if (t < 0.8f)
        {
            float heat = 1 - t / 0.8f;
            var core = Circle(m, m, r * (0.75f - 0.35f * t));
            c.Fill(core, Paint.Radial(m, m - 4, r, (0, Rgba.Hex("#FFFBE0")), (0.5f, Rgba.Hex("#FFE27A")), (1, hot)), heat, 6);
        }
        if (t < 0.4f) c.Fill(Circle(m, m, r + 8), Rgba.Hex("#FFE680"), 0.55f * (1 - t / 0.4f), 14);
        return c;
    }

    static Canvas Laser()
    {
        var c = new Canvas(64, 48);
        var glow = Rect(0, 8, 64, 32);
        // The colours vary only across the beam and reach zero alpha at both edges, so stretching
        // it lengthwise shows no seam.
        c.Fill(glow, Paint.Linear(0, 8, 0, 40, (0, Rgba.Hex("#FF6BD6").WithA(0)), (0.5f, Rgba.Hex("#FF6BD6")), (1, Rgba.Hex("#FF6BD6").WithA(0))), 0.8f);
        c.Fill(Rect(0, 17, 64, 14), Paint.Linear(0, 17, 0, 31, (0, Rgba.Hex("#FFC4F0")), (0.5f, Rgba.White), (1, Rgba.Hex("#FFC4F0"))));
        return c;
    }

    // The UI draws rectangles unturned, so a column's beam has a sprite of its own: the row beam on its side.
    static Canvas LaserVertical()
    {
        // Same sizes and colours as Laser with x and y swapped; change both together or row and
        // column beams will differ.
        var c = new Canvas(48, 64);
        var glow = Rect(8, 0, 32, 64);
        c.Fill(glow, Paint.Linear(8, 0, 40, 0, (0, Rgba.Hex("#FF6BD6").WithA(0)), (0.5f, Rgba.Hex("#FF6BD6")), (1, Rgba.Hex("#FF6BD6").WithA(0))), 0.8f);
        c.Fill(Rect(17, 0, 14, 64), Paint.Linear(17, 0, 31, 0, (0, Rgba.Hex("#FFC4F0")), (0.5f, Rgba.White), (1, Rgba.Hex("#FFC4F0"))));
        return c;
    }

    static Canvas SpinCoin(float phase)
    {
        var c = new Canvas(64, 64);
        // Width follows the cosine of the turn: 1, 0.87, 0.5, 0.12, 0.5, 0.87. The floor of 0.12
        // keeps the edge-on coin visible as a sliver, and that frame alone skips the inner ring
        // and star.
        float w = MathF.Max(0.12f, MathF.Abs(MathF.Cos(phase * MathF.PI)));
        var s = Ellipse(32, 32, 26 * w, 26);
        c.Fill(s.Grow(3), Palette.OutlineOf(Palette.Gold));
        c.Fill(s, Paint.Radial(32 - 8 * w, 22, 34, Palette.Gold.Lighten(0.55f), Palette.GoldDeep));
        if (w > 0.4f)
        {
            c.Fill(Ellipse(32, 32, 17 * w, 17).Ring(1.5f), Palette.GoldDeep.Darken(0.1f), 0.8f);
            c.Fill(Star(32, 33, 10, 4.5f, 5).Scale(32, 33, 1), Palette.Gold.Lighten(0.4f), w);
        }
        c.Fill(Ellipse(32 - 10 * w, 20, 5 * w, 3.5f), Rgba.White, 0.85f);
        return c;
    }

    static Canvas Sparkle()
    {
        var c = new Canvas(48, 48);
        var s = Star(24, 24, 20, 4, 4);
        c.Fill(s.Grow(3), Rgba.Hex("#FFF3B0"), 0.7f, 6);
        c.Fill(s, Rgba.White);
        return c;
    }

    static Canvas BoardFrame()
    {
        // With 48 pixel insets only the middle 64 pixels stretch, so the studs, centred 16 pixels
        // from the sides, keep their shape in the corners.
        var c = new Canvas(160, 160);
        var outer = RoundRect(6, 4, 148, 148, 40);
        Toon.Shadow(c, outer, 1.4f, 0.45f);
        c.Fill(outer.Grow(3.5f), Palette.Ink);
        c.Fill(outer, Paint.Vertical(4, 152, Palette.Wood.Lighten(0.15f), Palette.WoodDark));
        var well = RoundRect(20, 18, 120, 120, 28);
        c.Fill(well.Grow(2), Palette.Ink, 0.8f);
        c.Fill(well, Paint.Vertical(18, 138, Rgba.Hex("#3A2A44"), Rgba.Hex("#4B3A55")));
        // Subtracting the well moved 8 pixels down leaves a strip along its top edge, which reads
        // as a shadow cast into the recess.
        c.Fill(well.Subtract(well.Move(0, 8)), Palette.Shadow, 0.5f, 4);
        UiSkinStep.Stud(c, 16, 14, 5); UiSkinStep.Stud(c, 144, 14, 5); UiSkinStep.Stud(c, 16, 142, 5); UiSkinStep.Stud(c, 144, 142, 5);
        return c;
    }

    static Canvas Cell()
    {
        var c = new Canvas(Tile, Tile);
        // Spans 6 to 138 across, slightly wider than a tile's body, so a rim of the cell stays
        // outside it.
        var s = RoundRect(6, 6, Tile - 12, Tile - 12, 26);
        c.Fill(s, Rgba.Hex("#5A4866"), 0.55f);
        c.Fill(s.Subtract(s.Move(0, 6)), Palette.Shadow, 0.4f, 3);
        return c;
    }
}
