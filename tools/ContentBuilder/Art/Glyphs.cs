/*
 * Builds pictures from circles, boxes, capsules and polygons and paints them through a pen,
 * keeping no state between calls. A motif generally lays down its glow and shadow first, then
 * outlined parts and flat details from back to front, and a glint near the end, so the order of
 * the pen calls decides what hides what. Sword, Axe and Hammer leave the shadow and parts to
 * Compose and turn their glint with Rotate2. ShieldOutline and HeartShape each serve two motifs,
 * so an edit there changes both. Larger motifs reuse smaller ones, as LuckyCoin does with Coin and
 * a Clover drawn through a sub-pen.
 */
using TileLegion.ContentBuilder.Art.Raster;
using static TileLegion.ContentBuilder.Art.Raster.Shape;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// The motif library: each motif draws itself in the 128 x 128 design space of a pen, with a drop shadow
/// under its whole silhouette and the house outline on every part.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// Centre of the design space and the pivot for turning a whole motif. Compose and Rotate2 both
    /// use it, because a glint must turn about the same point as the shape it sits on.
    /// </summary>
    const float C = 64;

    /// <summary>Shadow under the union of all parts, then the parts in order.</summary>
    static void Compose(Pen p, float rot, params (Shape S, Rgba Col)[] parts)
    {
        // One turned set of shapes serves both the shadow and the painting, so the two cannot
        // drift apart. The array keeps the order of the parts, which lets the loop below pair a
        // shape with its colour by index.
        var all = parts.Select(x => x.S.Rotate(C, C, rot)).ToArray();
        p.Shadow(Union(all));
        // Later parts cover earlier ones, so callers list them back to front. In Sword the guard
        // starts at y 78 and follows the blade, which hides the blade's lower edge at y 80.
        for (int i = 0; i < parts.Length; i++) p.Part(all[i], parts[i].Col);
    }

    /// <summary>
    /// Samples a quadratic curve that starts at a, is pulled towards b without normally touching
    /// it, and ends at c. It returns n + 1 points because both ends are included; n must be at
    /// least 1, since zero would divide 0 by 0 and give NaN coordinates.
    /// </summary>
    static (float, float)[] Bezier((float X, float Y) a, (float X, float Y) b, (float X, float Y) c, int n)
    {
        var o = new (float, float)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            // The weights u², 2ut and t² add up to 1. For (108, 18), (110, 84), (64, 118) at t =
            // 0.5 they are 0.25, 0.5 and 0.25, which gives (98, 76).
            o[i] = (u * u * a.X + 2 * u * t * b.X + t * t * c.X, u * u * a.Y + 2 * u * t * b.Y + t * t * c.Y);
        }
        return o;
    }

    // ---- weapons: the four professions ---------------------------------------------------------

    public static void Sword(Pen p, Rgba hilt, float rot = 0)
    {
        var b = Palette.Steel;
        // The coordinates describe an upright sword with its tip at (64, 6). A negative angle
        // leans it to the left: at -45 the tip lands near (23, 23).
        Compose(p, rot,
            (Polygon((64, 6), (76, 22), (76, 80), (52, 80), (52, 22)), b),
            (RoundRect(30, 78, 68, 14, 7), hilt),
            (RoundRect(57, 92, 14, 20, 4), Palette.Leather),
            (Circle(64, 116, 8), hilt));
        // fuller down the blade
        p.Flat(Polygon((64, 20), (67, 26), (67, 74), (61, 74), (61, 26)).Rotate(C, C, rot), b.Darken(0.25f), 0.6f);
        // A glint is placed by a point and not cut from a shape, so it has to be turned separately
        // to stay on the blade. At -45 degrees (60, 30) becomes about (37, 43).
        var g = Rotate2(60, 30, rot);
        p.Glint(g.X, g.Y, 4);
    }

    public static void Axe(Pen p, Rgba wrap, float rot = -18)
    {
        var h = Palette.Steel;
        var left = Polygon((58, 26), (34, 8), (16, 36), (16, 56), (34, 82), (58, 64)).Grow(3);
        // Mirroring about x 64 turns the left blade's span of 16 to 58, before growth, into 70 to
        // 112, so editing the left points reshapes both sides.
        var right = left.MirrorX(64);
        Compose(p, rot,
            (Capsule(64, 18, 64, 118, 7), Palette.Leather),
            (left, h), (right, h),
            (RoundRect(52, 26, 24, 40, 7), wrap),
            (RoundRect(56, 92, 16, 20, 5), wrap));
        // Taking away a copy shrunk by 7 leaves a band along the blade's edge, which is whitened
        // like a bevel. The band is cut upright and then turned by the same angle that Compose
        // used, so it lines up with the painted blades.
        foreach (var s in new[] { left, right })
            p.Flat(s.Subtract(s.Grow(-7)).Intersect(Rect(0, 0, 128, 128)).Rotate(C, C, rot), Rgba.White, 0.28f);
        var g = Rotate2(30, 30, rot);
        p.Glint(g.X, g.Y, 4.5f);
    }

    public static void Bow(Pen p, Rgba fletch, float rot = -45)
    {
        // The cut at x 74 keeps the left part of the ring. There the circle stands at about y 10
        // and y 118, so the string at x 73, running from y 12 to 116, meets both ends of the bow.
        var arc = Circle(90, 64, 56).Ring(8.5f).Intersect(Rect(0, 0, 74, 128));
        var shaft = Capsule(16, 64, 100, 64, 4.5f);
        var tip = Polygon((96, 46), (126, 64), (96, 82)).Grow(2);
        var feather1 = Polygon((8, 64), (20, 42), (40, 42), (32, 64)).Grow(2);
        var feather2 = Polygon((8, 64), (20, 86), (40, 86), (32, 64)).Grow(2);
        var str = Capsule(73, 12, 73, 116, 2f);
        // Compose does not fit here, because the string goes between the shadow and the parts and
        // the grip between the arc and the feathers. The calls below pick shapes by index, so the
        // order arc, shaft, tip, feather, feather must hold.
        var all = new[] { arc, shaft, tip, feather1, feather2 }.Select(s => s.Rotate(C, C, rot)).ToArray();
        p.Shadow(Union(all));
        // The slightly fatter ink copy goes first and shows as a thin dark edge around the cream
        // string, which is painted flat and so gets no outline from Part.
        p.Flat(str.Rotate(C, C, rot).Grow(1.2f), Palette.Ink, 0.6f);
        p.Flat(str.Rotate(C, C, rot), Palette.Cream);
        p.Part(all[0], Palette.Leather);
        p.Part(RoundRect(27, 50, 14, 28, 5).Rotate(C, C, rot), fletch);
        p.Part(all[3], fletch); p.Part(all[4], fletch);
        p.Part(all[1], Palette.Wood.Lighten(0.25f));
        p.Part(all[2], Palette.Steel);
        var g = Rotate2(104, 58, rot);
        p.Glint(g.X, g.Y, 3.5f);
    }

    public static void WizardHat(Pen p, Rgba cloth, Rgba? trim = null)
    {
        // Without a trim the hat falls back to gold. The same colour serves the band, the star and
        // the ball at the tip.
        var t = trim ?? Palette.Gold;
        var cone = Polygon((70, 6), (84, 20), (98, 88), (30, 88), (52, 26)).Grow(2);
        var brim = Ellipse(64, 94, 56, 15);
        p.Shadow(cone.Union(brim));
        p.Part(brim, cloth.Darken(0.15f));
        p.Part(cone, cloth);
        // Clipping to the cone makes the ends of the band follow the sloping sides. The next strip
        // lightens the top 4 of the band's 14 units.
        p.Flat(cone.Intersect(Rect(0, 70, 128, 14)), t.Darken(0.1f));
        p.Flat(cone.Intersect(Rect(0, 70, 128, 4)), t.Lighten(0.5f), 0.8f);
        var star = Star(62, 48, 13, 6, 5).Grow(1.5f);
        p.Part(star, t);
        p.Part(Circle(84, 20, 7), t);
        p.Glint(48, 40, 4, 0.6f);
    }

    // ---- general motifs --------------------------------------------------------------------------

    public static void ShieldShape(Pen p, Rgba face, Rgba rim, bool cross = false, bool boss = true)
    {
        var outer = ShieldOutline();
        p.Shadow(outer);
        p.Part(outer, rim);
        // Shrinking the outline by 10 leaves that much of the rim colour showing. The cross bars
        // are clipped to this inner shape so that they stop at the rim.
        var inner = outer.Grow(-10);
        p.Body(inner, face);
        if (cross)
        {
            p.Flat(Rect(56, 22, 16, 88).Intersect(inner), rim.Lighten(0.2f));
            p.Flat(Rect(24, 44, 80, 16).Intersect(inner), rim.Lighten(0.2f));
        }
        // The boss comes after the bars because it sits at (64, 54), on top of their crossing
        // around (64, 52).
        if (boss) { p.Part(Circle(64, 54, 11), rim); p.Glint(60, 50, 3.5f); }
        p.Glint(34, 32, 5, 0.7f);
    }

    /// <summary>A flat top with curved sides meeting in a point; the broken shield is cut from the same outline.</summary>
    static Shape ShieldOutline()
    {
        var pts = new List<(float, float)> { (20, 18), (108, 18) };
        // Each curve starts at a point already in the list, so Skip(1) drops the repeat, and
        // SkipLast(1) below drops the return to (20, 18). That leaves 2 + 10 + 9 = 21 distinct
        // points and no edge of zero length.
        pts.AddRange(Bezier((108, 18), (110, 84), (64, 118), 10).Skip(1));
        pts.AddRange(Bezier((64, 118), (18, 84), (20, 18), 10).Skip(1).SkipLast(1));
        return Polygon(pts.ToArray()).Grow(2);
    }

    /// <summary>
    /// The lobes span x 18 to 70 and 58 to 110, so they overlap by 12 at the centre line. The
    /// smooth unions soften the notch between them and their join with the triangle that forms the
    /// point.
    /// </summary>
    static Shape HeartShape() =>
        Circle(44, 50, 26).SmoothUnion(Circle(84, 50, 26), 6).SmoothUnion(Polygon((24, 64), (104, 64), (64, 112)), 10);

    public static void Heart(Pen p, Rgba col)
    {
        var s = HeartShape();
        p.Shadow(s);
        p.Part(s, col);
        p.Glint(40, 40, 7);
    }

    public static void Potion(Pen p, Rgba liquid)
    {
        var body = Circle(64, 80, 36);
        var neck = RoundRect(52, 22, 24, 36, 5);
        var glass = body.SmoothUnion(neck, 8);
        // The stopper is painted later but counted in here, since a shadow added after the glass
        // would fall on top of it.
        p.Shadow(glass.Union(RoundRect(46, 10, 36, 18, 6)));
        p.Part(glass, Rgba.Hex("#CFEFF5"));
        // The shrink by 6 keeps a wall of glass around the liquid, and the top of the rectangle
        // sets the fill level at y 66.
        var liq = body.Grow(-6).Intersect(Rect(0, 66, 128, 60));
        p.Body(liq, liquid);
        // At y 68 the inside of the bottle is about 27.5 wide on either side of the centre, a
        // little less than the ellipse's 28, so the surface is clipped to stay within the glass.
        p.Flat(Ellipse(64, 68, 28, 5).Intersect(body.Grow(-6)), liquid.Lighten(0.45f), 0.9f);
        p.Part(RoundRect(46, 10, 36, 18, 6), Palette.Leather);
        p.Flat(Circle(54, 92, 5), Rgba.White, 0.5f); p.Flat(Circle(72, 100, 3), Rgba.White, 0.5f);
        p.Glint(44, 70, 6);
    }

    public static void Boot(Pen p, Rgba col, bool wing)
    {
        var boot = Polygon((34, 14), (78, 14), (78, 76), (108, 84), (114, 110), (28, 110)).Grow(4);
        p.Shadow(boot);
        if (wing)
        {
            var w = Ellipse(30, 44, 26, 12).Rotate(30, 44, -30).Union(Ellipse(24, 60, 22, 10).Rotate(24, 60, -15));
            // Painted before the boot, so that the leg, which begins near x 30, hides the inner
            // part of the wing and makes it look attached behind.
            p.Part(w, Palette.Cream);
        }
        p.Part(boot, col);
        p.Part(RoundRect(28, 8, 56, 18, 7), col.Lighten(0.3f));
        p.Part(RoundRect(26, 104, 92, 12, 5), Palette.WoodDark);
        p.Glint(46, 40, 5, 0.6f);
    }

    public static void Gem(Pen p, Rgba col)
    {
        var s = Polygon((38, 26), (90, 26), (112, 54), (64, 114), (16, 54)).Grow(2);
        p.Shadow(s);
        p.Part(s, col);
        // The facets reuse the corners of the outline before its growth by 2, so a thin margin of
        // the base colour stays around them. If the outline moves, these points must move with it.
        p.Flat(Polygon((38, 26), (90, 26), (80, 54), (48, 54)), col.Lighten(0.4f), 0.8f);
        p.Flat(Polygon((16, 54), (48, 54), (64, 114)), col.Darken(0.2f), 0.6f);
        p.Flat(Polygon((112, 54), (80, 54), (64, 114)), col.Darken(0.35f), 0.6f);
        p.Glint(48, 36, 6);
    }

    public static void RingJewel(Pen p, Rgba band, Rgba stone)
    {
        var ring = Circle(64, 76, 34).Ring(8);
        p.Shadow(ring.Union(Circle(64, 34, 18)));
        p.Part(ring, band);
        // Equal inner and outer radii leave the star without spikes, which makes it a faceted,
        // nearly round stone.
        var g = Star(64, 34, 20, 20, 6, 0);
        p.Part(RoundRect(50, 40, 28, 10, 4), band);
        p.Part(g, stone);
        p.Glint(58, 28, 5);
    }

    public static void Crown(Pen p, Rgba metal, Rgba stone)
    {
        var s = Polygon((16, 96), (14, 36), (40, 64), (64, 24), (88, 64), (114, 36), (112, 96)).Grow(3);
        p.Shadow(s);
        p.Part(s, metal);
        p.Part(RoundRect(14, 88, 100, 20, 6), metal.Darken(0.1f));
        // The stones sit 2 units above the polygon's points at (14, 36), (64, 24) and (114, 36),
        // so the two lists have to change together.
        foreach (var (x, y) in new[] { (14f, 34f), (64f, 22f), (114f, 34f) }) p.Part(Circle(x, y, 7), stone);
        p.Part(Circle(64, 98, 7), stone);
        p.Glint(36, 70, 4);
    }

    public static void Book(Pen p, Rgba cover)
    {
        var back = RoundRect(22, 16, 84, 100, 10);
        p.Shadow(back);
        p.Part(back, cover.Darken(0.2f));
        // The pages reach x 106 and y 108 while the front cover ends at x 98 and y 104, so a strip
        // 8 wide on the right and 4 high below stays visible as paper.
        p.Part(RoundRect(28, 14, 78, 94, 8), Palette.Cream);
        p.Part(RoundRect(22, 10, 76, 94, 10), cover);
        p.Flat(RoundRect(30, 10, 8, 94, 3), cover.Darken(0.3f), 0.7f);
        var star = Star(66, 56, 18, 8, 4);
        p.Part(star, Palette.Gold);
    }

    public static void Scroll(Pen p, Rgba seal)
    {
        var sheet = RoundRect(28, 24, 72, 80, 6);
        // The grown sheet stands in for the rollers: it covers y 14 to 114, exactly the height
        // they reach with their radius of 10.
        p.Shadow(sheet.Grow(10));
        p.Part(sheet, Palette.Parchment);
        p.Part(Capsule(22, 24, 106, 24, 10), Palette.ParchmentShade);
        p.Part(Capsule(22, 104, 106, 104, 10), Palette.ParchmentShade);
        // The lines start at x 40 and end at 88, 80 and 72, so the text seems to run out and
        // leaves room for the seal.
        for (int i = 0; i < 3; i++) p.Flat(Capsule(40, 48 + i * 14, 88 - i * 8, 48 + i * 14, 2.5f), Palette.Wood, 0.7f);
        p.Part(Circle(86, 92, 12), seal);
    }

    public static void Hourglass(Pen p, Rgba sand)
    {
        // The inner points at x 62 and 66 leave a neck 4 wide, which the growth by 4 opens to
        // about 12.
        var glass = Polygon((30, 24), (98, 24), (66, 64), (98, 104), (30, 104), (62, 64)).Grow(4);
        p.Shadow(glass.Grow(8));
        p.Part(glass, Rgba.Hex("#D8F1F6"));
        p.Body(Polygon((46, 92), (82, 92), (90, 102), (38, 102)), sand);
        p.Body(Polygon((40, 32), (88, 32), (64, 58)), sand);
        p.Part(RoundRect(20, 12, 88, 14, 6), Palette.Wood);
        p.Part(RoundRect(20, 102, 88, 14, 6), Palette.Wood);
    }

    public static void Skull(Pen p, Rgba bone)
    {
        var head = Circle(64, 56, 40).SmoothUnion(RoundRect(42, 70, 44, 36, 10), 6);
        p.Shadow(head);
        p.Part(head, bone);
        var eyes = Circle(48, 60, 11).Union(Circle(80, 60, 11));
        p.Flat(eyes, Palette.Ink);
        p.Flat(Polygon((64, 72), (70, 84), (58, 84)), Palette.Ink);
        for (int i = 0; i < 3; i++) p.Flat(Rect(50 + i * 11, 94, 3, 12), Palette.Ink, 0.8f);
        p.Glint(46, 34, 6, 0.6f);
    }

    public static void Bolt(Pen p, Rgba col)
    {
        var s = Polygon((74, 6), (28, 70), (58, 70), (46, 122), (102, 50), (70, 50), (88, 6)).Grow(2);
        // The glow goes below the shadow and the bolt; painted later it would wash over both.
        p.Glow(s, col, 14, 0.45f);
        p.Shadow(s);
        p.Part(s, col);
        p.Glint(70, 20, 4);
    }

    public static void StarMotif(Pen p, Rgba col)
    {
        var s = Star(64, 66, 52, 24, 5).Grow(4);
        p.Shadow(s);
        p.Part(s, col);
        p.Glint(54, 46, 6);
    }

    public static void Flame(Pen p, Rgba col)
    {
        var s = Circle(64, 82, 32).SmoothUnion(Polygon((38, 70), (70, 6), (92, 70)), 14).SmoothUnion(Polygon((84, 66), (104, 34), (96, 84)), 8);
        p.Glow(s, col, 16, 0.4f);
        p.Shadow(s);
        p.Part(s, col);
        var inner = Circle(64, 90, 18).SmoothUnion(Polygon((50, 86), (66, 48), (78, 86)), 8);
        p.Body(inner, Rgba.Hex("#FFE36A"));
    }

    public static void Snowflake(Pen p, Rgba col)
    {
        Shape s = Capsule(64, 12, 64, 116, 7);
        // One bar through the centre and two copies turned by 60 and -60 give six arms. Both
        // copies are made from the single bar, because s is replaced once the whole expression has
        // been worked out.
        s = s.Union(s.Rotate(C, C, 60)).Union(s.Rotate(C, C, -60));
        Shape tips = Capsule(64, 30, 50, 18, 5).Union(Capsule(64, 30, 78, 18, 5));
        // The two barbs are modelled on the upper arm, and turning them in steps of 60 degrees
        // puts a pair on each arm.
        for (int i = 0; i < 6; i++) s = s.Union(tips.Rotate(C, C, i * 60));
        p.Glow(s, col, 12, 0.4f);
        p.Shadow(s);
        p.Part(s, col);
    }

    public static void Droplet(Pen p, Rgba col)
    {
        var s = Circle(64, 80, 34).SmoothUnion(Polygon((36, 68), (64, 10), (92, 68)), 12);
        p.Shadow(s);
        p.Part(s, col);
        p.Glint(50, 72, 7);
    }

    public static void Clover(Pen p, Rgba col)
    {
        Shape s = Circle(64, 38, 22);
        s = s.Union(Circle(38, 64, 22)).Union(Circle(90, 64, 22)).Union(Circle(64, 88, 22));
        p.Shadow(s);
        p.Part(Capsule(64, 70, 90, 120, 5), col.Darken(0.2f));
        p.Part(s, col);
        // The leaves have a radius of 22 but their centres lie 24 to 26 from the middle, so they
        // leave a small hole there. This disc of radius 7 is wide enough to cover it.
        p.Flat(Circle(64, 64, 7), col.Lighten(0.35f), 0.8f);
    }

    public static void Hammer(Pen p, Rgba head, float rot = -30)
    {
        Compose(p, rot,
            (Capsule(64, 40, 64, 120, 7), Palette.Leather),
            (RoundRect(24, 14, 80, 40, 9), head),
            (RoundRect(54, 50, 20, 12, 3), Palette.Gold));
        var g = Rotate2(36, 24, rot);
        p.Glint(g.X, g.Y, 5);
    }

    public static void Coin(Pen p, float cx = 64, float cy = 64, float r = 46)
    {
        // Sizes and offsets below are fractions of r, so the coin keeps its look at any radius.
        // CoinStack draws it at 40 and LuckyCoin at 46.
        var s = Circle(cx, cy, r);
        p.Shadow(s);
        p.Outline(s, Palette.Gold);
        p.Flat(s, p.Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.5f, Palette.Gold.Lighten(0.55f), Palette.GoldDeep));
        p.Flat(Circle(cx, cy, r * 0.74f).Ring(r * 0.045f), Palette.GoldDeep.Darken(0.15f), 0.8f);
        var mark = Star(cx, cy + r * 0.02f, r * 0.42f, r * 0.2f, 5).Grow(r * 0.04f);
        // The dark copy sits lower by 5% of the radius, 2.3 units at r 46, and shows below the
        // light star as a raised edge.
        p.Flat(mark.Move(0, r * 0.05f), Palette.GoldDeep.Darken(0.3f), 0.8f);
        p.Flat(mark, Palette.Gold.Lighten(0.4f));
        p.Glint(cx - r * 0.45f, cy - r * 0.45f, r * 0.14f);
    }

    public static void CoinStack(Pen p)
    {
        for (int i = 0; i < 3; i++)
        {
            // The ellipses rise from y 104 to 92 and 80, so a later coin overlaps the one beneath
            // it.
            var s = Ellipse(52, 104 - i * 12, 38, 13);
            p.Part(s, Palette.GoldDeep.Lighten(0.15f));
        }
        Coin(p, 76, 58, 40);
    }

    public static void Soul(Pen p, Rgba col)
    {
        var s = Circle(64, 78, 34).SmoothUnion(Polygon((34, 70), (58, 8), (70, 34), (84, 16), (94, 70)), 12);
        p.Glow(s, col, 18, 0.5f);
        p.Shadow(s);
        p.Part(s, col);
        p.Flat(Circle(64, 84, 20), col.Lighten(0.5f), 0.45f, 8);
        // a friendly face makes the soul read as a creature rather than a flame
        p.Flat(Ellipse(52, 78, 5, 8), Palette.Ink);
        p.Flat(Ellipse(76, 78, 5, 8), Palette.Ink);
        p.Flat(Circle(50, 75, 2), Rgba.White);
        p.Flat(Circle(74, 75, 2), Rgba.White);
        p.Glint(44, 58, 5);
    }

    public static void AdCard(Pen p)
    {
        // Card, inner panel and play sign turn by the same -8 degrees about the same centre, which
        // keeps them aligned; a new tilt must be entered in all three.
        var card = RoundRect(16, 26, 96, 76, 14).Rotate(C, C, -8);
        p.Shadow(card);
        p.Part(card, Rgba.Hex("#FFD24A"));
        p.Flat(RoundRect(24, 34, 80, 60, 10).Rotate(C, C, -8), Rgba.Hex("#FF9F1C"), 0.6f);
        var play = Polygon((52, 44), (86, 64), (52, 84)).Grow(4).Rotate(C, C, -8);
        p.Part(play, Rgba.White);
    }

    public static void Chest(Pen p, Rgba wood, Rgba metal, bool glow)
    {
        var body = RoundRect(16, 56, 96, 58, 10);
        // The cut at y 62 takes off the bottom of the rounded box, giving the lid a flat lower
        // edge while its top stays curved.
        var lid = RoundRect(16, 22, 96, 44, 22).Intersect(Rect(0, 0, 128, 62));
        if (glow) p.Glow(body.Union(lid), Palette.Gold, 20, 0.55f);
        p.Shadow(body.Union(lid));
        p.Part(body, wood);
        p.Part(lid, wood.Lighten(0.1f));
        foreach (float x in new[] { 30f, 90f })
        {
            // The straps start at y 24, but at x 24 the curve of the lid only begins at about y
            // 27; the clipping stops them from sticking out there.
            p.Flat(Rect(x - 6, 24, 12, 88).Intersect(body.Union(lid)), metal.Darken(0.05f));
            p.Flat(Rect(x - 6, 24, 3, 88).Intersect(body.Union(lid)), metal.Lighten(0.4f), 0.7f);
        }
        p.Flat(Rect(16, 56, 96, 6), metal.Darken(0.1f));
        p.Part(RoundRect(52, 52, 24, 28, 6), metal);
        p.Flat(Circle(64, 62, 4).Union(Rect(62, 62, 4, 10)), Palette.Ink);
        p.Glint(34, 32, 5, 0.7f);
    }

    public static void GiftBox(Pen p, Rgba box, Rgba ribbon)
    {
        var body = RoundRect(20, 56, 88, 60, 8);
        var lid = RoundRect(14, 42, 100, 22, 8);
        var bow = Ellipse(46, 30, 20, 12).Rotate(46, 30, 20).Union(Ellipse(82, 30, 20, 12).Rotate(82, 30, -20));
        p.Shadow(body.Union(lid).Union(bow));
        // The bow goes first so that the lid, starting at y 42, covers its lower part. The
        // vertical ribbon and the knot come after the box because they lie on top of it.
        p.Part(bow, ribbon);
        p.Part(body, box);
        p.Part(lid, box.Lighten(0.1f));
        p.Body(Rect(56, 42, 16, 74), ribbon);
        p.Part(Circle(64, 38, 9), ribbon);
        p.Glint(30, 48, 4);
    }

    public static void Gear(Pen p, Rgba col)
    {
        Shape s = Circle(64, 64, 38);
        // A tooth spans y 8 to 34 and the wheel's edge is at y 26, so the overlap of 8 units joins
        // them without a gap. Eight steps of 45 degrees close the circle.
        for (int i = 0; i < 8; i++) s = s.Union(RoundRect(54, 8, 20, 26, 5).Rotate(C, C, i * 45));
        s = s.Subtract(Circle(64, 64, 16));
        p.Shadow(s);
        p.Part(s, col);
        p.Flat(Circle(64, 64, 16).Ring(2), col.Darken(0.4f), 0.5f);
    }

    public static void Amulet(Pen p, Rgba stone)
    {
        var chain = Capsule(28, 12, 64, 62, 3).Union(Capsule(100, 12, 64, 62, 3));
        // The chain goes below the pendant, whose disc reaches up to y 50 and so hides the place
        // at y 62 where the two strands meet.
        p.Flat(chain.Grow(1.5f), Palette.GoldDeep.Darken(0.3f));
        p.Flat(chain, Palette.Gold);
        var pend = Circle(64, 80, 30);
        p.Shadow(pend);
        p.Part(pend, Palette.Gold);
        p.Part(Circle(64, 80, 18), stone);
        p.Glint(58, 72, 5);
    }

    public static void Feather(Pen p, Rgba col)
    {
        var f = Ellipse(64, 56, 20, 50).Rotate(64, 64, 35);
        p.Shadow(f);
        // The quill is painted before the vane and shows at the ends; the thinner dark line
        // further down draws it again over the vane.
        p.Part(Capsule(40, 104, 88, 26, 3).Intersect(Rect(0, 0, 128, 120)), Palette.Cream);
        p.Part(f, col);
        p.Flat(Capsule(46, 96, 84, 30, 1.6f), col.Darken(0.35f), 0.8f);
        p.Glint(62, 40, 4);
    }

    public static void Crosshair(Pen p, Rgba col)
    {
        var ring = Circle(64, 64, 38).Ring(6);
        Shape ticks = Capsule(64, 8, 64, 34, 6);
        // The loop starts at 1 because the upright tick is already in the union. Joined with the
        // ring and dot into one shape, the parts share a single outline without seams.
        for (int i = 1; i < 4; i++) ticks = ticks.Union(Capsule(64, 8, 64, 34, 6).Rotate(C, C, i * 90));
        var s = ring.Union(ticks).Union(Circle(64, 64, 10));
        p.Shadow(s);
        p.Part(s, col);
    }

    public static void Castle(Pen p, Rgba stone, Rgba roof)
    {
        var keep = Rect(28, 50, 72, 64);
        var towerL = Rect(14, 40, 26, 74);
        var towerR = Rect(88, 40, 26, 74);
        p.Shadow(keep.Union(towerL).Union(towerR));
        p.Part(keep, stone);
        p.Part(towerL, stone.Lighten(0.08f));
        p.Part(towerR, stone.Lighten(0.08f));
        p.Part(Polygon((10, 42), (27, 12), (44, 42)), roof);
        p.Part(Polygon((84, 42), (101, 12), (118, 42)), roof);
        p.Part(Polygon((44, 52), (64, 22), (84, 52)), roof);
        p.Flat(RoundRect(52, 80, 24, 34, 12).Intersect(Rect(0, 0, 128, 114)), Palette.WoodDark);
        p.Flat(Circle(27, 62, 5), Palette.Ink); p.Flat(Circle(101, 62, 5), Palette.Ink);
    }

    public static void Padlock(Pen p, Rgba col)
    {
        // The straight legs are centred on x 38 and 90, where the circle of radius 26 is widest,
        // so they continue the arc. They end at y 64, hidden by the body that begins at y 56.
        var shackle = Circle(64, 50, 26).Ring(7).Intersect(Rect(0, 0, 128, 60)).Union(Rect(31, 48, 14, 16)).Union(Rect(83, 48, 14, 16));
        var body = RoundRect(24, 56, 80, 60, 14);
        p.Shadow(body.Union(shackle));
        p.Part(shackle, Palette.Steel);
        p.Part(body, col);
        p.Flat(Circle(64, 80, 8).Union(RoundRect(60, 80, 8, 20, 3)), Palette.Ink);
    }

    public static void Trophy(Pen p)
    {
        // The circle is widest at y 40, from x 24 to 104, which matches the rectangle's sides, so
        // straight walls run into the round bowl without a step.
        var cup = Circle(64, 40, 40).Intersect(Rect(0, 20, 128, 60)).Union(Rect(24, 12, 80, 30));
        var handles = Circle(22, 40, 14).Ring(4.5f).Union(Circle(106, 40, 14).Ring(4.5f));
        var stem = Polygon((56, 76), (72, 76), (78, 96), (50, 96));
        var foot = RoundRect(34, 94, 60, 22, 6);
        p.Glow(cup.Union(foot), Palette.Gold, 18, 0.45f);
        p.Shadow(cup.Union(handles).Union(foot));
        p.Part(handles, Palette.Gold);
        p.Part(stem, Palette.GoldDeep.Lighten(0.2f));
        p.Part(foot, Palette.Wood);
        p.Part(cup, Palette.Gold);
        p.Part(Star(64, 44, 14, 6, 5).Grow(1), Palette.Cream);
        p.Glint(40, 24, 6);
    }

    public static void BrokenShield(Pen p)
    {
        var shield = ShieldOutline();
        var crack = Polygon((60, 10), (72, 40), (58, 62), (74, 90), (62, 124), (54, 92), (40, 62), (56, 40), (48, 10));
        // Each half loses the other side of x 64 and the zigzag crack, then tilts 8 degrees
        // outwards about a point near its foot and shifts 4 units away, which opens the gap at the
        // top.
        var left = shield.Subtract(Rect(64, 0, 80, 128).Union(crack)).Rotate(40, 100, -8).Move(-4, 4);
        var right = shield.Subtract(Rect(-16, 0, 80, 128).Union(crack)).Rotate(88, 100, 8).Move(4, 4);
        p.Shadow(left.Union(right));
        p.Part(left, Rgba.Hex("#8C8A92"));
        p.Part(right, Rgba.Hex("#8C8A92"));
    }

    public static void Banner(Pen p, Rgba cloth)
    {
        var pole = Capsule(30, 10, 30, 120, 5);
        var flag = Polygon((34, 18), (110, 18), (96, 44), (110, 70), (34, 70)).Grow(2);
        p.Shadow(pole.Union(flag));
        p.Part(pole, Palette.Wood);
        p.Part(flag, cloth);
        p.Part(Star(64, 44, 14, 6, 5).Grow(1), Palette.Gold);
        p.Part(Circle(30, 10, 7), Palette.Gold);
        p.Glint(44, 28, 4, 0.6f);
    }

    public static void IronHeart(Pen p)
    {
        var s = HeartShape();
        p.Shadow(s);
        p.Part(s, Palette.Steel);
        p.Flat(s.Grow(-9).Ring(1.6f), Palette.SteelDark, 0.8f);
        foreach (var (x, y) in new[] { (36f, 44f), (92f, 44f), (64f, 96f), (40f, 70f), (88f, 70f) })
        {
            p.Flat(Circle(x, y, 4.5f), Palette.SteelDark);
            p.Flat(Circle(x - 1, y - 1, 2.5f), Rgba.White, 0.8f);
        }
        p.Part(Circle(64, 62, 13), Palette.Ruby);
        p.Glint(40, 38, 6);
    }

    public static void LuckyCoin(Pen p)
    {
        Coin(p, 58, 62, 46);
        // The sub-pen shrinks the clover's 128 units to about 54 and starts them at (70, 70),
        // which puts it in the lower right corner, over the coin.
        Clover(p.Sub(70, 70, 0.42f), Palette.Emerald);
    }

    public static void WaxSeal(Pen p)
    {
        var tails = Polygon((44, 76), (60, 80), (52, 122), (42, 110), (30, 116)).Union(Polygon((84, 76), (68, 80), (76, 122), (86, 110), (98, 116)));
        Shape wax = Circle(64, 56, 40);
        // The blob at (64, 16) lies on the wax's edge and is turned about the seal's own centre at
        // y 56, not the design centre. Ten steps of 36 degrees make an even, wavy rim.
        for (int i = 0; i < 10; i++) wax = wax.SmoothUnion(Circle(64, 16, 8).Rotate(C, 56, i * 36), 6);
        p.Shadow(wax.Union(tails));
        p.Part(tails, Palette.Saber);
        p.Part(wax, Rgba.Hex("#C7303A"));
        p.Flat(Circle(64, 56, 27).Ring(2.5f), Rgba.Hex("#8E1C26"), 0.8f);
        p.Part(Crown(64, 58), Palette.Gold);
        p.Glint(44, 36, 6);

        // Inside this method the local function hides the class's Crown motif. It returns a bare
        // shape around a centre point, so the caller can paint it as one small part.
        static Shape Crown(float x, float y) =>
            Polygon((x - 18, y + 10), (x - 20, y - 10), (x - 9, y), (x, y - 16), (x + 9, y), (x + 20, y - 10), (x + 18, y + 10)).Grow(1);
    }

    public static void SparkStone(Pen p)
    {
        var stone = Polygon((30, 60), (46, 32), (78, 26), (102, 48), (104, 82), (80, 106), (42, 100), (24, 80)).Grow(-4).Grow(4);
        p.Glow(stone, Palette.Fire, 14, 0.35f);
        p.Shadow(stone);
        p.Part(stone, Rgba.Hex("#7E8794"));
        p.Flat(Polygon((46, 32), (78, 26), (70, 52), (48, 56)), Rgba.White, 0.25f);
        p.Flat(Capsule(56, 62, 74, 80, 3).Union(Capsule(74, 80, 66, 94, 3)), Palette.Fire, 0.9f);
        foreach (var (x, y, r) in new[] { (100f, 22f, 13f), (20f, 36f, 9f), (108f, 100f, 8f) })
        {
            var spark = Star(x, y, r, r * 0.35f, 4);
            p.Flat(spark.Grow(2.5f), Palette.Fire, 0.8f, 2);
            p.Flat(spark, Rgba.Hex("#FFF3A0"));
        }
    }

    public static void Meat(Pen p)
    {
        var bone = Capsule(34, 94, 80, 48, 7).Union(Circle(26, 96, 9)).Union(Circle(34, 104, 9));
        var meat = Ellipse(78, 46, 36, 30).Rotate(78, 46, -40);
        p.Shadow(bone.Union(meat));
        p.Part(bone, Palette.Cream);
        p.Part(meat, Rgba.Hex("#B4502E"));
        p.Flat(Ellipse(74, 42, 22, 16).Rotate(74, 42, -40), Rgba.Hex("#D9774A"), 0.8f);
        p.Glint(70, 30, 6);
    }

    public static void Horn(Pen p)
    {
        // a swept cone: circles along an upward arc, growing towards the bell
        Shape horn = Circle(24, 40, 5);
        (float X, float Y) At(float t)
        {
            // The angle falls from 171 to 36 degrees as t goes from 0 to 1. The sine is subtracted
            // because y grows downwards, so the arc peaks at (62, 36) for t = 0.6 and ends near
            // (96, 61).
            float a = MathF.PI * (0.95f - 0.75f * t);
            return (62 + 42 * MathF.Cos(a), 96 - 60 * MathF.Sin(a));
        }
        for (int i = 1; i <= 16; i++)
        {
            float t = i / 16f;
            var (x, y) = At(t);
            // The squared t keeps the horn thin for long and flares it late: the radius is about
            // 9.8 at t = 0.5 and 24 at t = 1.
            horn = horn.SmoothUnion(Circle(x, y, 5 + 19 * t * t), 4);
        }
        var (bx, by) = At(1);
        p.Shadow(horn);
        p.Part(horn, Rgba.Hex("#EAD6AC"));
        p.Part(Ellipse(bx + 6, by, 9, 23), Palette.Gold);
        p.Flat(Ellipse(bx + 7, by, 4, 15), Palette.WoodDark);
        p.Glint(48, 52, 5, 0.6f);
    }

    public static void SerratedArrows(Pen p)
    {
        for (int k = -1; k <= 1; k++)
        {
            float dx = k * 16;
            var shaft = Capsule(40 + dx, 108, 80 + dx, 28, 3.5f);
            var head = Polygon((80 + dx, 12), (94 + dx, 34), (88 + dx, 34), (90 + dx, 42), (74 + dx, 34), (70 + dx, 26)).Grow(1.5f);
            var fl = Polygon((36 + dx, 100), (30 + dx, 118), (46 + dx, 114)).Grow(2);
            // The shadow is cast inside the loop, so that the middle and right arrows also darken
            // the one drawn before them.
            p.Shadow(shaft.Union(head));
            p.Part(fl, Palette.Archer);
            p.Part(shaft, Palette.Wood.Lighten(0.25f));
            p.Part(head, Palette.Steel);
        }
    }

    // rotation helper for glint positions on rotated motifs
    static (float X, float Y) Rotate2(float x, float y, float deg)
    {
        double a = deg * Math.PI / 180;
        // Must turn the same way as the shapes do, or glints slide off their motif. With y
        // pointing down a positive angle is clockwise on screen.
        float c = (float)Math.Cos(a), s = (float)Math.Sin(a), px = x - C, py = y - C;
        return (C + px * c - py * s, C + px * s + py * c);
    }
}
