using TileLegion.ContentBuilder.Art.Raster;
using static TileLegion.ContentBuilder.Art.Raster.Shape;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// Portrait scenery (1080 x 1920): one picture per wave, grouped in chapters of three waves that share a
/// landscape, plus the splash. Layout: sky and far hills on top, the open battlefield in the middle with the
/// castle at its foot, quiet ground at the bottom where the board panel sits.
/// </summary>
public sealed class SceneryStep : IContentStep
{
    public string Name => "scenery";
    public int Order => 13;

    public const int W = 1080, H = 1920;
    /// <summary>Thirty finite waves and the endless one.</summary>
    public const int WaveCount = 31;

    public void Run(ContentContext context)
    {
        string dir = Path.Combine(ContentOut.MainRoot(context), "Sprites", "MainMenuBackground");
        string cards = Path.Combine(ContentOut.MainRoot(context), "Sprites", "MainMenuLevel");
        Directory.CreateDirectory(cards);
        // pictures are independent, so building them side by side changes nothing in the output
        Parallel.For(0, 2 * WaveCount + 2, n =>
        {
            if (n == 0) CastlePicture.Value.SavePng(Path.Combine(dir, "castle.png"));
            else if (n <= WaveCount) Scene(n).SavePng(Path.Combine(dir, $"changjing{n}.png"));
            else if (n <= 2 * WaveCount) Card(n - WaveCount).SavePng(Path.Combine(cards, $"level{n - WaveCount}.png"));
            else Splash().SavePng(Path.Combine(ContentOut.MainRoot(context), "Sprites", "Splash", "splash.png"));
        });
    }

    /// <summary>A landscape's colours.</summary>
    public sealed record Theme(string Name, Rgba SkyTop, Rgba SkyLow, Rgba Sun, Rgba Far, Rgba Near, Rgba Ground, Rgba GroundLow,
        Rgba Path, Rgba Foliage, Rgba Trunk, bool Pines, bool Snow, bool Moon, Rgba Accent);

    public static readonly Theme[] Themes =
    [
        new("meadow", Rgba.Hex("#5FB8F0"), Rgba.Hex("#CDEFFF"), Rgba.Hex("#FFF2B0"), Rgba.Hex("#8FC3D8"), Rgba.Hex("#7CC46A"),
            Rgba.Hex("#8ED25C"), Rgba.Hex("#5FA641"), Rgba.Hex("#E3C58C"), Rgba.Hex("#4FAE4A"), Rgba.Hex("#8A5A34"), false, false, false, Rgba.Hex("#FF8FB0")),
        new("autumn", Rgba.Hex("#F59B5E"), Rgba.Hex("#FFE3A8"), Rgba.Hex("#FFF0C0"), Rgba.Hex("#C98A7A"), Rgba.Hex("#C7823E"),
            Rgba.Hex("#D7A24C"), Rgba.Hex("#A8712F"), Rgba.Hex("#EED3A0"), Rgba.Hex("#E2682E"), Rgba.Hex("#6E4324"), false, false, false, Rgba.Hex("#FFD23A")),
        new("desert", Rgba.Hex("#4FA3E8"), Rgba.Hex("#FFE6B8"), Rgba.Hex("#FFF6D0"), Rgba.Hex("#E0A877"), Rgba.Hex("#D98F52"),
            Rgba.Hex("#F0C27A"), Rgba.Hex("#D39A55"), Rgba.Hex("#FAE0AE"), Rgba.Hex("#6DAF4A"), Rgba.Hex("#7E5A3A"), false, false, false, Rgba.Hex("#E25C3A")),
        new("snow", Rgba.Hex("#6E9FE0"), Rgba.Hex("#E6F2FF"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#B8CCE8"), Rgba.Hex("#DDE8F5"),
            Rgba.Hex("#EEF4FB"), Rgba.Hex("#C4D4EA"), Rgba.Hex("#B9C7DB"), Rgba.Hex("#2F7A63"), Rgba.Hex("#5E4330"), true, true, false, Rgba.Hex("#7FD8F5")),
        new("dusk", Rgba.Hex("#2C2353"), Rgba.Hex("#8E5BB8"), Rgba.Hex("#F4E9FF"), Rgba.Hex("#5A4683"), Rgba.Hex("#463A6E"),
            Rgba.Hex("#5E7A5A"), Rgba.Hex("#3E5644"), Rgba.Hex("#8C7C9E"), Rgba.Hex("#3E6B58"), Rgba.Hex("#3C2C2A"), true, false, true, Rgba.Hex("#8CF5C8")),
        new("volcano", Rgba.Hex("#3A1E2E"), Rgba.Hex("#E2683A"), Rgba.Hex("#FFD08A"), Rgba.Hex("#6B3A3E"), Rgba.Hex("#54323A"),
            Rgba.Hex("#6E5050"), Rgba.Hex("#4A3438"), Rgba.Hex("#9E6A4E"), Rgba.Hex("#6A5A3A"), Rgba.Hex("#3A2422"), false, false, false, Rgba.Hex("#FF7A1F")),
    ];

    /// <summary>Chapters of three waves go round the five daytime-to-dusk landscapes; the endless wave burns.</summary>
    public static Theme ThemeOfWave(int wave) => wave >= WaveCount ? Themes[5] : Themes[(wave - 1) / 3 % 5];

    const float Horizon = 560, FieldTop = 620, CastleY = 1180, GroundTop = 1250;

    /// <summary>
    /// A wave's card on the main menu: its landscape without the castle, from the sky down the road, at half size.
    /// The menu's own background holds the one castle.
    /// </summary>
    public static Canvas Card(int wave) => Scene(wave, castle: false).Shrunk(190, 70, CardW * 2, CardH * 2, 2);

    public const int CardW = 350, CardH = 531;

    public static Canvas Scene(int wave, bool castle = true)
    {
        var t = ThemeOfWave(wave);
        var rnd = new Random(9001 + wave * 37);
        var c = new Canvas(W, H);
        // sky
        c.Fill(Rect(0, 0, W, Horizon + 200), Paint.Vertical(0, Horizon + 60, t.SkyTop, t.SkyLow));
        float sunX = 200 + rnd.Next(680), sunY = 180 + rnd.Next(140);
        c.Fill(Circle(sunX, sunY, 150), t.Sun, 0.35f, 140);
        var sun = Circle(sunX, sunY, t.Moon ? 60 : 78);
        c.Fill(t.Moon ? sun.Subtract(Circle(sunX + 28, sunY - 18, 52)) : sun, t.Sun);
        if (t.Moon || t.Name == "volcano")
            for (int i = 0; i < 60; i++)
                c.Fill(Circle(rnd.Next(W), rnd.Next((int)Horizon - 80), 1.5f + (float)rnd.NextDouble() * 2), t.Name == "volcano" ? t.Accent : Rgba.White, 0.7f);
        // clouds (ash in the volcano)
        for (int i = 0; i < 4; i++) Cloud(c, rnd.Next(-100, W), 110 + rnd.Next(330), 0.7f + (float)rnd.NextDouble() * 0.7f,
            t.Name == "volcano" ? Rgba.Hex("#5A3E44") : t.Moon ? Rgba.Hex("#6C5A9A") : Rgba.White, rnd);

        // far ridges with the sky colour mixed in for depth
        bool desert = t.Name == "desert";
        if (desert) Mesas(c, rnd, Horizon - 60, Rgba.Lerp(t.Far, t.SkyLow, 0.35f));
        else Ridge(c, rnd, Horizon - 120, 150, 7, Rgba.Lerp(t.Far, t.SkyLow, 0.45f), t.Snow || t.Name == "meadow" ? Rgba.White : (Rgba?)null);
        if (t.Name == "volcano") Volcano(c, 760, Horizon - 40, t);
        if (desert) Mesas(c, rnd, Horizon + 10, t.Far);
        else Ridge(c, rnd, Horizon - 20, 90, 5, t.Far, t.Snow ? Rgba.White : (Rgba?)null);
        // rolling near hills
        Hills(c, rnd, Horizon + 40, 60, t.Near);
        // the field
        Hills(c, rnd, FieldTop, 24, t.Ground, H - FieldTop, Paint.Vertical(FieldTop, GroundTop + 300, t.Ground.Lighten(0.12f), t.GroundLow));
        // scattered background trees along the horizon
        for (int i = 0; i < 14; i++)
        {
            float x = rnd.Next(-40, W + 40), y = FieldTop + 10 + rnd.Next(60);
            if (desert) Cactus(c, x, y, 0.4f + (float)rnd.NextDouble() * 0.2f, t, 0.25f);
            else Tree(c, x, y, 0.45f + (float)rnd.NextDouble() * 0.2f, t, rnd, 0.25f);
        }
        // the road from the monster side (top) down to the castle gate
        // With the castle standing, the road ends under its keep; a card shows the road running on out of the picture.
        Road(c, t, rnd, castle ? CastleY - 80 : CastleY);
        // tufts and flowers on the field, kept sparse so units stay readable
        for (int i = 0; i < 70; i++)
        {
            float x = rnd.Next(W), y = FieldTop + 80 + rnd.Next((int)(GroundTop - FieldTop));
            Tuft(c, x, y, t, rnd);
        }
        // framing trees on both edges
        for (int i = 0; i < 3; i++)
        {
            float k1 = 1f + (float)rnd.NextDouble() * 0.3f, k2 = 1f + (float)rnd.NextDouble() * 0.3f;
            float x1 = 20 + rnd.Next(70), x2 = W - 20 - rnd.Next(70);
            if (desert) { Cactus(c, x1, FieldTop + 160 + i * 150, k1 * 0.9f, t, 0); Cactus(c, x2, FieldTop + 100 + i * 170, k2 * 0.9f, t, 0); }
            else { Tree(c, x1, FieldTop + 160 + i * 150, k1, t, rnd, 0); Tree(c, x2, FieldTop + 100 + i * 170, k2, t, rnd, 0); }
        }
        for (int i = 0; i < 5; i++) Rock(c, rnd.Next(W), FieldTop + 120 + rnd.Next(400), 0.6f + (float)rnd.NextDouble() * 0.6f, t);
        if (castle) Castle(c);
        // bottom ground under the board: calmer and darker so the panel stands out
        c.Fill(Rect(0, GroundTop + 120, W, H - GroundTop), Paint.Vertical(GroundTop + 120, H, t.GroundLow, t.GroundLow.Darken(0.35f)), 0.85f, 60);
        // night chapters: the whole land sits in the sky's shadow
        if (t.Moon || t.Name == "volcano") c.Fill(Rect(0, Horizon - 200, W, H), t.SkyTop.Darken(0.3f), 0.34f, 200);
        // warm vignette
        c.Fill(Rect(-400, -400, W + 800, H + 800).Subtract(Ellipse(W / 2f, H * 0.42f, W * 0.78f, H * 0.62f)), t.SkyTop.Darken(0.6f), 0.35f, 240);
        return c;
    }

    static void Mesas(Canvas c, Random rnd, float baseY, Rgba col)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = -80 + i * 320 + rnd.Next(120), w = 180 + rnd.Next(160), h = 80 + rnd.Next(90);
            var m = Polygon((x - 40, baseY + 60), (x, baseY - h), (x + w, baseY - h), (x + w + 40, baseY + 60)).Grow(-6).Grow(6);
            c.Fill(m.Grow(5), col.Darken(0.18f));
            c.Fill(m, Paint.Vertical(baseY - h, baseY + 60, col.Lighten(0.1f), col));
            for (int b = 1; b < 3; b++) c.Fill(Rect(x - 40, baseY - h + b * h * 0.33f, w + 80, 6).Intersect(m), col.Darken(0.1f), 0.7f);
        }
    }

    static void Cactus(Canvas c, float x, float y, float k, Theme t, float haze)
    {
        var col = Rgba.Lerp(t.Foliage, t.Far, haze);
        c.Fill(Ellipse(x, y + 4 * k, 40 * k, 10 * k), Palette.Shadow, 0.25f * (1 - haze), 6 * k);
        var s = Capsule(x, y, x, y - 150 * k, 18 * k)
            .Union(Capsule(x - 44 * k, y - 60 * k, x - 44 * k, y - 110 * k, 12 * k)).Union(Capsule(x - 44 * k, y - 60 * k, x, y - 60 * k, 12 * k))
            .Union(Capsule(x + 40 * k, y - 80 * k, x + 40 * k, y - 125 * k, 11 * k)).Union(Capsule(x + 40 * k, y - 80 * k, x, y - 80 * k, 11 * k));
        Toon.Part(c, s, col, k);
        if (haze == 0) c.Fill(Circle(x, y - 170 * k, 9 * k), t.Accent);
    }

    static void Cloud(Canvas c, float x, float y, float k, Rgba col, Random rnd)
    {
        Shape s = Ellipse(x, y + 20 * k, 120 * k, 34 * k);
        for (int i = 0; i < 4; i++)
            s = s.SmoothUnion(Circle(x - 80 * k + i * 52 * k + rnd.Next(-10, 10) * k, y - rnd.Next(5, 30) * k, (38 + rnd.Next(22)) * k), 16 * k);
        c.Fill(s.Move(0, 10 * k), col.Darken(0.15f), 0.35f, 6);
        c.Fill(s, Paint.Vertical(s.Y0, s.Y1, col, col.Darken(0.06f)), 0.92f, 1.5f);
    }

    /// <summary>Height field a0 + sum of sines; the shape is everything below the curve.</summary>
    static Shape Below(Func<float, float> h, float top, float bottom) =>
        new((x, y) => (h(x) - y) * 0.9f, 0, top, W, bottom);

    static Func<float, float> Waves(Random rnd, float baseY, float amp, int octaves)
    {
        var ph = Enumerable.Range(0, octaves).Select(_ => (float)(rnd.NextDouble() * Math.PI * 2)).ToArray();
        var fr = Enumerable.Range(0, octaves).Select(i => (float)(0.004 * (i + 1) * (0.8 + rnd.NextDouble() * 0.5))).ToArray();
        return x =>
        {
            float v = 0, a = amp;
            for (int i = 0; i < octaves; i++) { v += MathF.Sin(x * fr[i] + ph[i]) * a; a *= 0.5f; }
            return baseY + v;
        };
    }

    static void Ridge(Canvas c, Random rnd, float baseY, float amp, int peaks, Rgba col, Rgba? caps)
    {
        // a chain of triangular peaks, rounded, reads as mountains at this scale
        var pts = new List<(float, float)> { (-60, baseY + 200) };
        float step = (W + 120f) / peaks;
        for (int i = 0; i <= peaks; i++)
        {
            float x = -60 + i * step + (float)(rnd.NextDouble() - 0.5) * step * 0.4f;
            float top = baseY - amp * (0.55f + 0.45f * (float)rnd.NextDouble());
            pts.Add((x - step * 0.5f, baseY - amp * 0.15f * (float)rnd.NextDouble()));
            pts.Add((x, top));
        }
        pts.Add((W + 60, baseY + 200));
        var s = Polygon(pts.ToArray()).Grow(-6).Grow(6);
        c.Fill(s.Grow(10), col, 1, 2);
        c.Fill(s.Grow(10), Paint.Vertical(baseY - amp, baseY + 60, col.Lighten(0.12f), col.Darken(0.05f)));
        if (caps is { } capCol)
            for (int i = 2; i < pts.Count - 1; i += 2)
            {
                var (x, y) = pts[i];
                if (y > baseY - amp * 0.7f) continue;
                var cap = Polygon((x - 38, y + 40), (x, y - 4), (x + 38, y + 40), (x + 14, y + 30), (x, y + 44), (x - 16, y + 30)).Intersect(s.Grow(10));
                c.Fill(cap, capCol, 0.92f);
            }
    }

    static void Hills(Canvas c, Random rnd, float baseY, float amp, Rgba col, float depth = 400, Paint? paint = null)
    {
        var h = Waves(rnd, baseY, amp, 3);
        var s = Below(h, baseY - amp * 2, baseY + depth);
        c.Fill(s.Move(0, -6), col.Lighten(0.25f));
        c.Fill(s, paint ?? Paint.Vertical(baseY - amp, baseY + depth * 0.5f, col, col.Darken(0.12f)));
    }

    static void Volcano(Canvas c, float x, float baseY, Theme t)
    {
        var cone = Polygon((x - 260, baseY + 40), (x - 60, baseY - 300), (x + 60, baseY - 300), (x + 260, baseY + 40));
        c.Fill(cone.Grow(6), t.Far.Darken(0.2f));
        c.Fill(cone, Paint.Vertical(baseY - 300, baseY, t.Far.Lighten(0.1f), t.Far.Darken(0.1f)));
        var lava = Polygon((x - 50, baseY - 296), (x + 50, baseY - 296), (x + 20, baseY - 200), (x + 36, baseY - 120), (x, baseY - 60), (x - 14, baseY - 180));
        c.Fill(lava.Grow(6), t.Accent, 0.5f, 18);
        c.Fill(lava, Paint.Vertical(baseY - 300, baseY - 60, Rgba.Hex("#FFE27A"), t.Accent));
        c.Fill(Circle(x, baseY - 340, 90), Rgba.Hex("#4A2E34"), 0.6f, 50);
    }

    static void Tree(Canvas c, float x, float y, float k, Theme t, Random rnd, float haze)
    {
        var fol = Rgba.Lerp(t.Foliage, t.Far, haze);
        var trunkCol = Rgba.Lerp(t.Trunk, t.Far, haze);
        var ink = Rgba.Lerp(Palette.OutlineOf(fol), t.Far, haze);
        c.Fill(Ellipse(x, y + 4 * k, 46 * k, 12 * k), Palette.Shadow, 0.25f * (1 - haze), 6 * k);
        if (t.Name == "volcano")
        {
            // scorched land: bare, crooked trees
            var dead = Capsule(x, y, x + 4 * k, y - 110 * k, 8 * k)
                .Union(Capsule(x + 2 * k, y - 60 * k, x - 34 * k, y - 100 * k, 5 * k))
                .Union(Capsule(x - 34 * k, y - 100 * k, x - 40 * k, y - 124 * k, 4 * k))
                .Union(Capsule(x + 3 * k, y - 80 * k, x + 36 * k, y - 118 * k, 5 * k))
                .Union(Capsule(x + 4 * k, y - 110 * k, x - 8 * k, y - 140 * k, 4 * k));
            c.Fill(dead.Grow(3 * k), ink);
            c.Fill(dead, Paint.Vertical(dead.Y0, dead.Y1, trunkCol.Lighten(0.15f), trunkCol));
            return;
        }
        var trunk = RoundRect(x - 9 * k, y - 60 * k, 18 * k, 64 * k, 6 * k);
        c.Fill(trunk.Grow(3 * k), ink);
        c.Fill(trunk, trunkCol);
        Shape crown;
        if (t.Pines)
        {
            crown = Polygon((x - 52 * k, y - 40 * k), (x, y - 150 * k), (x + 52 * k, y - 40 * k))
                .Union(Polygon((x - 42 * k, y - 90 * k), (x, y - 190 * k), (x + 42 * k, y - 90 * k))).Grow(-4 * k).Grow(4 * k);
        }
        else
        {
            crown = Circle(x, y - 100 * k, 44 * k).SmoothUnion(Circle(x - 34 * k, y - 70 * k, 32 * k), 10 * k)
                .SmoothUnion(Circle(x + 34 * k, y - 72 * k, 34 * k), 10 * k);
        }
        c.Fill(crown.Grow(3.5f * k), ink);
        c.Fill(crown, Paint.Vertical(crown.Y0, crown.Y1, fol.Lighten(0.18f), fol.Darken(0.15f)));
        c.Fill(crown.Subtract(crown.Move(-8 * k, -12 * k)), fol.Darken(0.3f), 0.5f);
        if (t.Snow) c.Fill(crown.Subtract(crown.Move(0, 14 * k)), Rgba.White, 0.9f);
        else c.Fill(crown.Grow(-6 * k).Subtract(crown.Move(6 * k, 14 * k)), Rgba.White, 0.25f);
        if (!t.Pines && haze == 0 && rnd.Next(3) == 0)
            for (int i = 0; i < 4; i++)
                c.Fill(Circle(x - 30 * k + rnd.Next(60) * k, y - 110 * k + rnd.Next(60) * k, 6 * k), t.Accent, 0.95f);
    }

    static void Road(Canvas c, Theme t, Random rnd, float gateY)
    {
        // a gentle S from the top of the field to the castle gate, wider as it nears the viewer
        float x0 = W * (0.35f + 0.3f * (float)rnd.NextDouble());
        // the road's middle at u along the way, 0 at the top of the field and 1 at the gate
        float MidX(float u) => Lerp(x0, W / 2f, u) + MathF.Sin(u * 5.5f) * 90 * (1 - u);
        Shape road = Circle(x0, FieldTop + 20, 20);
        int n = 24;
        for (int i = 1; i <= n; i++)
        {
            float u0 = (i - 1) / (float)n, u1 = i / (float)n;
            float ya = FieldTop + 20 + u0 * (gateY - FieldTop), yb = FieldTop + 20 + u1 * (gateY - FieldTop);
            road = road.Union(Capsule(MidX(u0), ya, MidX(u1), yb, 22 + 60 * u1));
        }
        c.Fill(road.Grow(6), t.GroundLow, 0.6f, 4);
        c.Fill(road, Paint.Vertical(FieldTop, gateY, t.Path.Darken(0.05f), t.Path));
        c.Fill(road.Subtract(road.Move(0, -8)), t.Path.Darken(0.18f), 0.7f);
        for (int i = 0; i < 18; i++)
        {
            float y = FieldTop + 60 + rnd.Next((int)(gateY - FieldTop - 80));
            float u = (y - FieldTop - 20) / (gateY - FieldTop);
            float x = MidX(u) + rnd.Next(-30, 30) * u;
            c.Fill(Ellipse(x, y, 7 + 6 * u, 4 + 3 * u), t.Path.Darken(0.22f), 0.6f);
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static void Tuft(Canvas c, float x, float y, Theme t, Random rnd)
    {
        float k = 0.7f + 0.6f * (y - FieldTop) / (GroundTop - FieldTop);
        var col = t.Snow ? t.GroundLow : t.Ground.Darken(0.25f);
        var s = Polygon((x - 12 * k, y), (x - 8 * k, y - 16 * k), (x - 3 * k, y - 4 * k), (x, y - 22 * k), (x + 4 * k, y - 4 * k), (x + 10 * k, y - 15 * k), (x + 12 * k, y));
        c.Fill(s, col, 0.8f);
        if (!t.Snow && rnd.Next(4) == 0) c.Fill(Circle(x + 10 * k, y - 14 * k, 4.5f * k), t.Accent, 0.95f);
    }

    static void Rock(Canvas c, float x, float y, float k, Theme t)
    {
        var s = Polygon((x - 34 * k, y), (x - 26 * k, y - 26 * k), (x - 4 * k, y - 38 * k), (x + 24 * k, y - 28 * k), (x + 36 * k, y)).Grow(-5 * k).Grow(5 * k);
        var col = Rgba.Lerp(Rgba.Hex("#A59C90"), t.Ground, 0.25f);
        c.Fill(Ellipse(x, y + 2, 40 * k, 9 * k), Palette.Shadow, 0.25f, 5);
        Toon.Part(c, s, col, k);
        if (t.Snow) c.Fill(s.Subtract(s.Move(0, 10 * k)), Rgba.White, 0.9f);
    }

    // One picture of the battle's castle serves every scene; the scenes are painted side by side.
    static readonly Lazy<Canvas> CastlePicture = new(() => CastlePortrait.Render(CastleWidth, CastleHeight), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The castle's picture in every scene: its size, and the top-left corner it is painted at. The menu lays the same
    /// picture at the same place over its wave cards, so the castle stands in front of them and lines up with the
    /// scene behind.
    /// </summary>
    public const int CastleWidth = 400, CastleHeight = 360, CastleLeft = (W - CastleWidth) / 2, CastleTop = (int)CastleY + 18 - CastleHeight;

    /// <summary>The player's castle at the foot of the field, as the battle draws it, standing on its shadow.</summary>
    static void Castle(Canvas c)
    {
        c.Fill(Ellipse(W / 2f, CastleY - 10, CastleWidth * 0.56f, 56), Palette.Shadow, 0.3f, 40);
        c.Draw(CastlePicture.Value, CastleLeft, CastleTop);
    }

    public static Canvas Splash()
    {
        var c = Scene(1);
        // dim the scene and put the crest in the middle: crossed swords behind a shield carrying the four profession tiles
        c.Fill(Rect(0, 0, W, H), Palette.Night, 0.5f);
        float cx = W / 2f, cy = 800;
        c.Fill(Circle(cx, cy, 430), Palette.Gold, 0.35f, 300);
        // a ring of sparkles around the crest
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            float r = i % 2 == 0 ? 400 : 370, x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
            var spark = Star(x, y, i % 2 == 0 ? 22 : 14, i % 2 == 0 ? 6 : 4, 4);
            c.Fill(spark.Grow(4), Rgba.Hex("#FFE680"), 0.6f, 8);
            c.Fill(spark, Rgba.White);
        }
        const float shieldSize = 600;
        Glyphs.ShieldShape(new Pen(c, cx - shieldSize / 2, cy - shieldSize / 2, shieldSize / 128f), Palette.Saber, Palette.Gold, boss: false);
        int[] prof = [1, 2, 4, 8];
        const float tileSize = 156, gap = 14;
        float x0 = cx - tileSize - gap / 2, y0 = cy - tileSize - 40;
        for (int i = 0; i < 4; i++)
        {
            float x = x0 + (i % 2) * (tileSize + gap), y = y0 + (i / 2) * (tileSize + gap);
            var tile = RoundRect(x, y, tileSize, tileSize, 36);
            Toon.Part(c, tile, BoardStep.TileColors[i], 1.5f, shadow: true);
            IconsStep.Profession(new Pen(c, x + 12, y + 8, (tileSize - 24) / 128f), prof[i]);
        }
        return c;
    }
}
