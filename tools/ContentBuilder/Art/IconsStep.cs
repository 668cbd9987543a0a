/*
 * Paints the game's icon atlases in memory and writes them below the main content root. Run takes
 * the atlases from Painted, which fills itself once from Build, and Build yields one atlas per
 * topic. Most sprites go through Icon, which hands a motif a pen scaled from the 128-unit design
 * space to the wanted size; frames, ribbons and talent nodes are painted straight on a canvas in
 * pixels. Treasure and Profession take a pen themselves, so other drawings can embed them at any
 * scale.
 */
using TileLegion.ContentBuilder.Art.Raster;
using static TileLegion.ContentBuilder.Art.Raster.Shape;

namespace TileLegion.ContentBuilder.Art;

/// <summary>Icon atlases: professions, props, treasures, rarity frames, shop boxes and packs, talents, menu icons.</summary>
public sealed class IconsStep : IContentStep
{
    public string Name => "icons";
    public int Order => 11;

    /// <summary>
    /// Default sprite size in pixels. It equals the design space, so a motif is drawn at scale 1
    /// unless the caller asks for another size.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>Every treasure id the game knows: 101..138 and five skills per profession.</summary>
    public static readonly int[] TreasureIds =
        Enumerable.Range(101, 38).Concat(new[] { 1000, 2000, 3000, 4000 }.SelectMany(b => Enumerable.Range(b + 1, 5))).ToArray();

    /// <summary>Painted once per run: the docs list the same sprites the step writes.</summary>
    public static readonly Lazy<Atlas[]> Painted = new(() => Build().ToArray());

    /// <summary>
    /// Reading Painted.Value triggers the painting if nothing has asked for it yet; otherwise the
    /// finished atlases are reused and just written.
    /// </summary>
    public void Run(ContentContext context)
    {
        string root = ContentOut.MainRoot(context);
        foreach (var atlas in Painted.Value) atlas.Write(root);
    }

    /// <summary>
    /// An iterator, so the painting happens while it is enumerated, and a second enumeration would
    /// paint everything again. Painted stores the result in an array to avoid that. As a Lazy it
    /// also runs after the static tables declared further down have been filled.
    /// </summary>
    public static IEnumerable<Atlas> Build()
    {
        yield return Professions();
        yield return Props();
        yield return Treasures();
        yield return SoldierForm();
        yield return Shop();
        yield return Talents();
        yield return CommonIcons();
        yield return SettingIcons.Build();
    }

    internal static Canvas Icon(Action<Pen> draw, int size = IconSize)
    {
        var c = new Canvas(size, size);
        // The float divisor matters: 160 gives a scale of 1.25 and 96 gives 0.75, whereas
        // whole-number division would give 1 and 0.
        draw(new Pen(c, 0, 0, size / 128f));
        return c;
    }

    /// <summary>A profession's motif; the silhouettes differ (arrow, axe, hat, sword) as well as the colours.</summary>
    public static void Profession(Pen p, int profession)
    {
        // Professions are numbered 1, 2, 4 and 8, one bit apiece; any other number throws instead
        // of drawing a blank icon. The bow and the axe go through a smaller sub-pen because they
        // reach further into the corners.
        switch (profession)
        {
            case 1: Glyphs.Bow(p.Sub(8, 6, 0.88f), Rgba.Hex("#B8F060")); break;
            case 2: Glyphs.Axe(p.Sub(8, 10, 0.88f), Palette.Berserker); break;
            case 4: Glyphs.WizardHat(p, Palette.Caster); break;
            case 8: Glyphs.Sword(p, Palette.Saber, -45); break;
            default: throw new ArgumentOutOfRangeException(nameof(profession));
        }
    }

    static Atlas Professions()
    {
        var a = new Atlas("ProfessionalIcon");
        // The number itself becomes the sprite's name, so these four values must match the cases
        // in Profession.
        foreach (int id in new[] { 1, 2, 4, 8 }) a.Add(id.ToString(), Icon(p => Profession(p, id)));
        return a;
    }

    static Atlas Props()
    {
        var a = new Atlas("PropIcon");
        a.Add("1", Icon(Glyphs.CoinStack));
        a.Add("2", Icon(p => Glyphs.Soul(p, Palette.Soul)));
        a.Add("3", Icon(p => Glyphs.Soul(p, Palette.SoulPurple)));
        a.Add("4", Icon(Glyphs.AdCard));
        return a;
    }

    // ---- treasures ---------------------------------------------------------------------------------

    static readonly Action<Pen, int>[] BuffMotifs =
    [
        (p, v) => Glyphs.Sword(p, v == 0 ? Palette.Ruby : Palette.Gold, -45),
        (p, v) => Glyphs.ShieldShape(p, v == 0 ? Palette.Sapphire : Palette.Emerald, Palette.Steel, cross: v == 1),
        (p, v) => Glyphs.Heart(p, v == 0 ? Palette.Ruby : Rgba.Hex("#FF7FB0")),
        (p, v) => Glyphs.Potion(p, v == 0 ? Palette.Ruby : Palette.Emerald),
        (p, v) => Glyphs.Boot(p, v == 0 ? Palette.Leather : Palette.Sapphire, wing: v == 1),
        (p, v) => Glyphs.Gem(p, v == 0 ? Palette.Ruby : Palette.Amethyst),
        (p, v) => Glyphs.RingJewel(p, Palette.Gold, v == 0 ? Palette.Sapphire : Palette.Emerald),
        (p, v) => Glyphs.Crown(p, v == 0 ? Palette.Gold : Palette.Steel, v == 0 ? Palette.Ruby : Palette.Sapphire),
        (p, v) => Glyphs.Book(p, v == 0 ? Palette.Sapphire : Palette.Ruby),
        (p, v) => Glyphs.Scroll(p, v == 0 ? Palette.Ruby : Palette.Amethyst),
        (p, v) => Glyphs.Hourglass(p, v == 0 ? Palette.Gold : Palette.Ice),
        (p, v) => Glyphs.Skull(p, v == 0 ? Palette.Cream : Rgba.Hex("#C7E88A")),
        (p, v) => Glyphs.Bolt(p, v == 0 ? Palette.Gold : Palette.Ice),
        (p, v) => Glyphs.StarMotif(p, v == 0 ? Palette.Gold : Palette.Amethyst),
        (p, v) => Glyphs.Flame(p, v == 0 ? Palette.Fire : Rgba.Hex("#4FA8FF")),
        (p, v) => Glyphs.Clover(p, v == 0 ? Palette.Emerald : Palette.Gold),
        (p, v) => Glyphs.Amulet(p, v == 0 ? Palette.Ruby : Palette.Sapphire),
        (p, v) => Glyphs.Feather(p, v == 0 ? Palette.Ice : Palette.Fire),
    ];

    /// <summary>
    /// Indexed by element, 0 to 4. Treasure tints the weapon with the same entry that Element uses
    /// for the badge, so a skill's two parts agree in colour.
    /// </summary>
    static readonly Rgba[] ElementColors = [Palette.Ruby, Palette.Ice, Palette.Sapphire, Palette.Gold, Rgba.Hex("#FFE680")];

    /// <summary>
    /// Draws the badge for a skill treasure. The default branch stands for element 4; Treasure
    /// reads ElementColors with the same index first, so a number outside 0 to 4 fails there before
    /// it gets here.
    /// </summary>
    static void Element(Pen p, int element)
    {
        switch (element)
        {
            case 0: Glyphs.Droplet(p, ElementColors[0]); break;
            case 1: Glyphs.Snowflake(p, ElementColors[1]); break;
            case 2: Glyphs.ShieldShape(p, ElementColors[2], Palette.Steel); break;
            case 3: Glyphs.Bolt(p, ElementColors[3]); break;
            default: Glyphs.StarMotif(p, ElementColors[4]); break;
        }
    }

    /// <summary>A treasure's picture: buff treasures pick a motif and tint; skill treasures show their profession's weapon and an element.</summary>
    public static void Treasure(Pen p, int id)
    {
        // treasures the tables already name get a picture of what they are
        switch (id)
        {
            // These cases come before the general rules and return, so a listed id skips the motif
            // table or the weapon and element scheme below.
            case 101: Glyphs.Banner(p, Palette.Berserker); return;
            case 102: Glyphs.IronHeart(p); return;
            case 105: Glyphs.LuckyCoin(p); return;
            case 106: Glyphs.WaxSeal(p); return;
            case 107: Glyphs.Hammer(p, Rgba.Hex("#FF9A3C")); return;
            case 108: Glyphs.SparkStone(p); return;
            case 109: Glyphs.Meat(p); return;
            case 120: Glyphs.Horn(p); return;
            case 1001:
                Glyphs.SerratedArrows(p.Sub(0, 0, 0.9f));
                Glyphs.Droplet(p.Sub(70, 70, 0.42f), Palette.Ruby);
                return;
        }
        // Separates the buff ids, which count from 101, from the skill ids, which start at 1001.
        if (id < 1000)
        {
            // The quotient picks the variant and the remainder the motif. With 18 motifs, id 103
            // gives i = 2, the plain heart, and id 121 gives i = 20, which is variant 1 of the
            // same heart. Adding a motif to the table therefore shifts the pictures of later ids.
            int i = id - 101, variant = i / BuffMotifs.Length;
            if (variant == 0) { BuffMotifs[i % BuffMotifs.Length](p, 0); return; }
            // the second treasure of a motif differs by more than its tint: it is drawn a little smaller
            // with a star seal in the corner, so the pair stays apart for colour-blind players too
            BuffMotifs[i % BuffMotifs.Length](p.Sub(0, 0, 0.9f), variant);
            // At scale 0.36 the seal's 128 units shrink to about 46, so it fills the lower right
            // corner from 80 to 126.
            var seal = p.Sub(80, 80, 0.36f);
            seal.Part(Circle(64, 64, 52), Palette.Cream, shadow: true);
            seal.Part(Star(64, 68, 38, 17, 5).Grow(3), Palette.Gold);
            return;
        }
        // The thousands pick the profession's bit and the last digits the element. Id 3002 gives 1
        // << 2 = 4 and element 1, so it shows the wizard hat with ice-coloured trim and a
        // snowflake.
        int profession = 1 << (id / 1000 - 1), element = id % 1000 - 1;
        // the bow and the axe reach into the corners, so they get a little more room
        var weapon = profession is 1 or 2 ? p.Sub(4, 10, 0.8f) : p.Sub(0, 2, 0.86f);
        var accent = ElementColors[element];
        switch (profession)
        {
            case 1: Glyphs.Bow(weapon, accent); break;
            case 2: Glyphs.Axe(weapon, accent); break;
            case 4: Glyphs.WizardHat(weapon, Palette.Caster, accent); break;
            default: Glyphs.Sword(weapon, accent, -45); break;
        }
        // Painted after the weapon, so that the badge lies on top of it in the lower right corner,
        // from 68 to about 124.
        Element(p.Sub(68, 68, 0.44f), element);
    }

    static Atlas Treasures()
    {
        var a = new Atlas("TreasureUIForm");
        // Names the sprites after their ids. There are 58 of them: 38 buff treasures and 4 times 5
        // skill treasures.
        foreach (int id in TreasureIds) a.Add(id.ToString(), Icon(p => Treasure(p, id)));
        return a;
    }

    // ---- rarity frames and hero screen -------------------------------------------------------------

    public static Canvas QualityFrame(int q, int size = 144)
    {
        // Draws the frame for rarity q, which must lie between 1 and 5. Margins, corner radius and
        // gem offsets are fixed in pixels, so another size changes the proportions of the frame.
        var c = new Canvas(size, size);
        var col = Palette.Quality[q - 1];
        var outer = RoundRect(6, 5, size - 12, size - 14, 26);
        Toon.Shadow(c, outer, 1f, 0.35f);
        // The fills stack from the outside in: the outline reaches 3.5 beyond the frame, then come
        // the coloured rim, a dark groove and the bright field, each leaving an edge of the one
        // before it.
        c.Fill(outer.Grow(3.5f), Palette.OutlineOf(col));
        c.Fill(outer, Paint.Vertical(outer.Y0, outer.Y1, col.Lighten(0.35f), col.Darken(0.15f)));
        var inner = outer.Grow(-9);
        c.Fill(inner.Grow(1.5f), col.Darken(0.4f), 0.8f);
        c.Fill(inner, Paint.Radial(size / 2f, size * 0.4f, size * 0.62f, col.Lighten(0.55f), col.Darken(0.05f)));
        // Taking away the same outline moved down by 6 leaves a thin sliver along the top edge,
        // which reads as a highlight.
        c.Fill(outer.Grow(-1.5f).Subtract(outer.Move(0, 6)), Rgba.White, 0.5f);
        var metal = q >= 4 ? Palette.Gold : Palette.Steel;
        float[][] corners = [[14, 13], [size - 14, 13], [14, size - 22], [size - 14, size - 22]];
        // The number of gems shows the rarity without relying on colour: none at 1, one at 2, up
        // to four at 5. They fill the corners in the order top left, top right, bottom left,
        // bottom right.
        for (int i = 0; i < Math.Min(q - 1, 4); i++)
        {
            float x = corners[i][0], y = corners[i][1];
            var gem = Star(x, y, 8, 8, 4).Grow(1);
            c.Fill(gem.Grow(2.2f), Palette.Ink);
            c.Fill(gem, Paint.Radial(x - 2, y - 3, 10, metal.Lighten(0.6f), metal.Darken(0.1f)));
        }
        // The top rarity also gets a gold star at the middle of the upper edge, added last so that
        // it covers the rim.
        if (q == 5)
        {
            var crown = Star(size / 2f, 7, 12, 5.5f, 5).Grow(1);
            c.Fill(crown.Grow(2.5f), Palette.Ink);
            c.Fill(crown, Paint.Radial(size / 2f - 3, 3, 14, Palette.Gold.Lighten(0.6f), Palette.GoldDeep));
        }
        return c;
    }

    static Atlas SoldierForm()
    {
        var a = new Atlas("SoldierUIForm");
        for (int q = 1; q <= 5; q++) a.Add($"quality{q}", QualityFrame(q));
        a.Add("agree", UiSkinStep.Button(Rgba.Hex("#8EE06A"), false), [44, 52, 44, 40]);
        a.Add("refuse", UiSkinStep.Button(Rgba.Hex("#F09A8C"), false), [44, 52, 44, 40]);
        a.Add("lock", Icon(p => Glyphs.Padlock(p, Palette.Gold), 96));
        a.Add("deployed", Icon(Check, 96));
        return a;
    }

    static void Check(Pen p)
    {
        // Both strokes share the end point (52, 92), which gives a round elbow, and the union lets
        // the tick take one shadow and one outline.
        var s = Capsule(26, 66, 52, 92, 10).Union(Capsule(52, 92, 102, 34, 10));
        p.Shadow(s);
        p.Part(s, Palette.Archer);
    }

    // ---- shop -------------------------------------------------------------------------------------

    static readonly (Rgba Wood, Rgba Metal)[] BoxLooks =
    [
        (Palette.Wood, Palette.SteelDark),
        (Rgba.Hex("#3E9A4A"), Palette.Steel),
        (Rgba.Hex("#2F6FC6"), Palette.Steel),
        (Rgba.Hex("#7A3FC2"), Palette.Gold),
        (Rgba.Hex("#C8362E"), Palette.Gold),
    ];

    static Atlas Shop()
    {
        var a = new Atlas("ShopUIForm");
        for (int q = 1; q <= 5; q++)
        {
            // BoxLooks and Palette.Quality are both read at q - 1, so box and title keep the same
            // rank. The comparison in the next line makes the fifth chest the one that glows.
            var (wood, metal) = BoxLooks[q - 1];
            a.Add($"box{q}", Icon(p => Glyphs.Chest(p, wood, metal, q == 5), 160));
            a.Add($"box_title{q}", Ribbon(Palette.Quality[q - 1]), [60, 20, 60, 20]);
        }
        a.Add("gift1", Icon(p => Glyphs.GiftBox(p, Palette.Saber, Palette.Gold), 160));
        a.Add("gift2", Icon(p => Glyphs.GiftBox(p, Palette.Caster, Rgba.Hex("#FF7FB0")), 160));
        a.Add("gift3", Icon(p => Glyphs.GiftBox(p, Palette.Berserker, Palette.Gold), 160));
        a.Add("coin_pile", Icon(Glyphs.CoinStack, 160));
        return a;
    }

    static Canvas Ribbon(Rgba col)
    {
        // The banner is wide, not square, so it is painted with Toon in pixels and not through
        // Icon. The body stops at x 230 and y 52, which leaves space for the shadow below.
        int w = 240, h = 64;
        var c = new Canvas(w, h);
        var body = RoundRect(10, 8, w - 20, h - 20, 14);
        Toon.Shadow(c, body, 0.8f);
        Toon.Part(c, body, col, 0.8f);
        c.Fill(Rect(24, 14, w - 48, 2), Rgba.White, 0.6f);
        return c;
    }

    // ---- talents and menu ---------------------------------------------------------------------------

    static Atlas Talents()
    {
        var a = new Atlas("TalentUIForm");
        // the talent node's image array is indexed by attribute: attack, critical, health, speed, critical damage, attack speed
        a.Add("talent0", Icon(p => Glyphs.Sword(p, Palette.Ruby, -45)));
        // The number in the name is the attribute's place in the list above, so swapping two
        // motifs would show players the wrong attribute.
        a.Add("talent1", Icon(p => Glyphs.Crosshair(p, Palette.Fire)));
        a.Add("talent2", Icon(p => Glyphs.Heart(p, Palette.Ruby)));
        a.Add("talent3", Icon(p => Glyphs.Boot(p, Palette.Sapphire, true)));
        a.Add("talent4", Icon(p => Glyphs.Skull(p, Palette.Cream)));
        a.Add("talent5", Icon(p => Glyphs.Bolt(p, Palette.Gold)));
        a.Add("node_on", Node(true));
        a.Add("node_off", Node(false));
        return a;
    }

    /// <summary>
    /// Both states share the same geometry and differ in colour alone, so switching a talent on
    /// does not make its node shift. The centre sits at y 76, 4 above the middle, to leave room for
    /// the shadow.
    /// </summary>
    static Canvas Node(bool on)
    {
        var c = new Canvas(160, 160);
        var s = Circle(80, 76, 66);
        Toon.Shadow(c, s, 1.2f);
        var col = on ? Palette.Gold : Palette.Disabled;
        c.Fill(s.Grow(4), Palette.OutlineOf(col));
        c.Fill(s, Paint.Radial(64, 54, 90, col.Lighten(0.5f), col.Darken(0.15f)));
        var inner = Circle(80, 76, 54);
        c.Fill(inner.Grow(2), col.Darken(0.45f));
        c.Fill(inner, Paint.Radial(80, 60, 70, on ? Palette.Night.Lighten(0.35f) : Rgba.Hex("#5B5650"), on ? Palette.Night : Rgba.Hex("#3E3A36")));
        return c;
    }

    static Atlas CommonIcons()
    {
        var a = new Atlas("CommonIcon");
        a.Add("settings", Icon(p => Glyphs.Gear(p, Palette.Steel)));
        a.Add("shop", Icon(p => Glyphs.Chest(p, Palette.Wood, Palette.Gold, false)));
        a.Add("hero", Icon(Helmet));
        a.Add("treasure", Icon(p => Glyphs.Gem(p, Palette.Amethyst)));
        a.Add("talent", Icon(p => Glyphs.Book(p, Palette.Emerald)));
        a.Add("battle", Icon(CrossedSwords));
        a.Add("home", Icon(p => Glyphs.Castle(p, Rgba.Hex("#C9BFAE"), Palette.Saber)));
        a.Add("pause", Icon(Pause));
        a.Add("play", Icon(Play));
        a.Add("speed1", Icon(p => Chevrons(p, 1)));
        a.Add("speed2", Icon(p => Chevrons(p, 2)));
        a.Add("music", Icon(Note));
        a.Add("sound", Icon(Speaker));
        a.Add("language", Icon(Globe));
        a.Add("lock", Icon(p => Glyphs.Padlock(p, Palette.Gold)));
        a.Add("ad", Icon(Glyphs.AdCard));
        a.Add("gift", Icon(p => Glyphs.GiftBox(p, Palette.Berserker, Palette.Gold)));
        a.Add("idle", Icon(p => Glyphs.Hourglass(p, Palette.Gold)));
        // Coin has optional parameters, so its name cannot be passed directly as an Action<Pen> as
        // with AdCard; the lambda fills in the defaults.
        a.Add("coin", Icon(p => Glyphs.Coin(p)));
        a.Add("plus", Icon(Plus));
        a.Add("check", Icon(Check));
        a.Add("info", Icon(Info));
        a.Add("castle_hp", Icon(p => Glyphs.Heart(p, Palette.Ruby)));
        a.Add("result_win", Icon(Glyphs.Trophy, 192));
        a.Add("result_lose", Icon(Glyphs.BrokenShield, 192));
        return a;
    }

    static void Helmet(Pen p)
    {
        var dome = Circle(64, 64, 44).Intersect(Rect(0, 0, 128, 84)).Union(RoundRect(20, 60, 88, 44, 14));
        p.Shadow(dome);
        // The plume goes first, so the dome hides its lower end and it seems to rise from behind
        // the helmet.
        p.Part(Polygon((56, 8), (72, 8), (80, 28), (48, 28)).Grow(3), Palette.Berserker);
        p.Part(dome, Palette.Steel);
        p.Flat(RoundRect(32, 62, 64, 12, 5), Palette.Ink);
        p.Flat(RoundRect(58, 62, 12, 36, 4), Palette.SteelDark);
        p.Glint(42, 36, 6);
    }

    static void CrossedSwords(Pen p)
    {
        // The two swords lean 40 degrees to opposite sides, and the shifts of 4 units set them
        // slightly apart. The second one is drawn whole, shadow included, over the first.
        Glyphs.Sword(p.Sub(-4, 0, 1), Palette.Saber, -40);
        Glyphs.Sword(p.Sub(4, 0, 1), Palette.Berserker, 40);
    }

    static void Pause(Pen p)
    {
        var s = RoundRect(30, 22, 24, 84, 8).Union(RoundRect(74, 22, 24, 84, 8));
        p.Shadow(s);
        p.Part(s, Palette.Cream);
    }

    static void Play(Pen p)
    {
        var s = Polygon((38, 20), (106, 64), (38, 108)).Grow(6);
        p.Shadow(s);
        p.Part(s, Palette.Archer);
    }

    static void Chevrons(Pen p, int n)
    {
        // Builds one arrowhead at a horizontal offset. A single one at 24 spans x 44 to 100 before
        // growth; the pair at 6 and 44 spans 26 to 120, and at mid-height 18 units stay free
        // between them.
        Shape one(float dx) => Polygon((dx + 20, 26), (dx + 56, 64), (dx + 20, 102), (dx + 40, 102), (dx + 76, 64), (dx + 40, 26)).Grow(3);
        var s = n == 1 ? one(24) : one(6).Union(one(44));
        p.Shadow(s);
        p.Part(s, n == 1 ? Palette.Gold : Palette.Fire);
    }

    internal static void Note(Pen p)
    {
        var s = Ellipse(40, 96, 20, 15).Rotate(40, 96, -20).Union(Ellipse(92, 84, 20, 15).Rotate(92, 84, -20))
            .Union(Rect(54, 22, 8, 72)).Union(Rect(106, 12, 8, 70)).Union(Polygon((54, 22), (114, 10), (114, 32), (54, 44)));
        p.Shadow(s);
        p.Part(s, Palette.Caster);
    }

    internal static void Speaker(Pen p)
    {
        var s = Polygon((16, 48), (40, 48), (70, 20), (70, 108), (40, 80), (16, 80)).Grow(4);
        var wedge = Polygon((70, 64), (128, 14), (128, 114));
        // The wedge opens to the right from (70, 64) and cuts two full rings down to arcs. They
        // are painted before the speaker, so its body covers anything that reaches under it.
        var waves = Circle(66, 64, 26).Ring(5).Intersect(wedge).Union(Circle(66, 64, 44).Ring(5).Intersect(wedge));
        p.Shadow(s.Union(waves));
        p.Part(waves, Palette.Saber);
        p.Part(s, Palette.Cream);
    }

    internal static void Globe(Pen p)
    {
        var g = Circle(64, 64, 48);
        p.Shadow(g);
        p.Part(g, Palette.Sapphire);
        // The land is clipped to a globe smaller by 2, so it does not run over the outline.
        var land = Circle(46, 50, 18).SmoothUnion(Circle(58, 70, 12), 6).Union(Circle(88, 82, 14)).Intersect(g.Grow(-2));
        p.Body(land, Palette.Emerald);
        // The narrow ellipse is as tall as the globe, so its ring meets both poles and reads as
        // meridians, while the thin bar forms the equator.
        p.Flat(Ellipse(64, 64, 20, 48).Ring(1.6f).Union(Rect(16, 63, 96, 2.5f)).Intersect(g), Rgba.White, 0.5f);
        p.Glint(44, 36, 7);
    }

    static void Plus(Pen p)
    {
        var s = RoundRect(50, 16, 28, 96, 10).Union(RoundRect(16, 50, 96, 28, 10));
        p.Shadow(s);
        p.Part(s, Palette.Archer);
    }

    static void Info(Pen p)
    {
        var c = Circle(64, 64, 50);
        p.Shadow(c);
        p.Part(c, Palette.Saber);
        p.Flat(Circle(64, 36, 9).Union(RoundRect(55, 52, 18, 46, 7)), Rgba.White);
    }
}
