/*
 * Moves a ring of walkers to and fro across a circle and draws them with raylib, the motion being
 * worked out off the main thread. Start builds the rocks, the simulation and the per-walker
 * arrays, which are looked up by an agent's Index. Update takes in a finished step, chooses goals
 * and wanted velocities, and schedules the next step, so agents are touched only while no step is
 * running. Render draws from _shown and _trails, which hold collected positions, so it works in a
 * frame whether or not a step is in flight. On one chosen frame it also saves a picture and quits.
 */
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Avoidance;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using RColor = Raylib_cs.Color;

namespace TileLegion.AvoidanceDemo;

/// <summary>
/// Agents start on a circle and walk to the opposite side, round three rocks in the middle, then turn back.
/// The avoidance step runs on workers across frames exactly as the battle drives it: collected when it has
/// finished, then the next one is scheduled with the frame's time, and the frame never waits.
/// </summary>
public sealed class CrowdCrossing : Behaviour, IRenderPass
{
    /// <summary>
    /// Must stay as it is after Start: the arrays are sized from it there, while Update and Draw
    /// loop up to its current value.
    /// </summary>
    public int AgentCount = 150;
    public float RingRadius = 18f;
    public int Workers = 4;

    internal static string? ScreenshotPath;
    /// <summary>
    /// Compared with _frames, which counts Update calls, not avoidance steps.
    /// </summary>
    internal static int ScreenshotFrame = 600;

    const int TrailLength = 14;
    const float BodyRadius = 0.4f;

    ObstacleSet _obstacles = null!;
    AvoidanceSimulation _simulation = null!;
    Vector2[] _goals = [];
    Vector2[] _homes = [];
    /// <summary>
    /// Positions from the last collected step, copied out so that drawing never reads agents the
    /// workers may be using.
    /// </summary>
    Vector2[] _shown = [];
    /// <summary>
    /// A block of TrailLength slots per walker, used as a ring: slot k of walker i is at i * 14 +
    /// k, and _trailHead is the newest slot of all the blocks at once.
    /// </summary>
    Vector2[] _trails = [];
    RColor[] _tints = [];
    RColor[] _rims = [];
    int _trailHead;
    int _frames;
    int _collected;
    bool _scheduled;
    Font _title, _body;
    string _caption = "";
    /// <summary>
    /// True only when LoadFonts loaded both files; the fallback font belongs to raylib and must not
    /// be unloaded here.
    /// </summary>
    bool _ownFonts;
    readonly List<Vector2[]> _rocks = new();

    public int Order => RenderOrder.World;

    protected override void Start()
    {
        LoadFonts();
        // The crowd size is fixed once the scene has started, so the caption is formatted once rather than every frame.
        _caption = $"{AgentCount} walkers trade places across the circle and thread between the rocks";
        _obstacles = new ObstacleSet();
        AddRock(new Vector2(-4.6f, 2.4f), 2.2f, 7, 0.3f);
        AddRock(new Vector2(4.8f, 1.2f), 1.8f, 6, 1.1f);
        AddRock(new Vector2(0.2f, -5.0f), 1.5f, 5, 0.2f);
        _simulation = new AvoidanceSimulation(_obstacles, Math.Max(1, Workers));
        _simulation.Resize(AgentCount);
        _goals = new Vector2[AgentCount];
        _homes = new Vector2[AgentCount];
        _shown = new Vector2[AgentCount];
        _tints = new RColor[AgentCount];
        _rims = new RColor[AgentCount];
        _trails = new Vector2[AgentCount * TrailLength];
        var agents = _simulation.Agents;
        for (int i = 0; i < AgentCount; i++)
        {
            float angle = i * MathF.Tau / AgentCount;
            var home = RingRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _homes[i] = home;
            // The circle is centred on the origin, so negating a home gives the point straight
            // across.
            _goals[i] = -home;
            _shown[i] = home;
            // A walker's colour never changes, so it is worked out once rather than every frame.
            float hue = i * 360f / AgentCount;
            // The hue equals the start angle in degrees: walker 75 of 150 starts at 180 degrees
            // and gets hue 180.
            _tints[i] = Raylib.ColorFromHSV(hue, 0.62f, 0.95f);
            _rims[i] = Raylib.ColorFromHSV(hue, 0.7f, 0.55f);
            // With every slot at home, the unused part of a young trail collapses to a point
            // instead of running to the origin.
            for (int k = 0; k < TrailLength; k++) _trails[i * TrailLength + k] = home;
            // Index ties the agent to its entries in the arrays above. The remainder spreads top
            // speeds from 2.6 to 3.392 in a repeatable way: walker 1 has 7919 % 100 = 19 and so
            // 2.752, walker 2 has 38 and so 2.904.
            agents[i] = new AvoidanceAgent
            {
                Index = i, Position = home, Radius = BodyRadius, ObstacleRadius = BodyRadius,
                MaxSpeed = 2.6f + 0.8f * (i * 7919 % 100) / 100f, MaxNeighbours = 15, NeighbourDistance = 10f * BodyRadius,
                TimeHorizon = 1.5f, ObstacleTimeHorizon = 1f, LayerOccupation = 1,
                NavigationEnabled = true, CollisionEnabled = true,
            };
        }
    }

    /// <summary>
    /// Corners sit at rising angles, so the outline runs counter-clockwise in the y-up world, which
    /// the fills in DrawRock rely on. The sine keeps each radius between 0.6 and 1 times size:
    /// corner 0 of the first rock has sin(1.5) = 0.997 and so a radius of about 2.2.
    /// </summary>
    void AddRock(Vector2 centre, float size, int corners, float turn)
    {
        var outline = new Vector2[corners];
        for (int k = 0; k < corners; k++)
        {
            float a = turn + k * MathF.Tau / corners;
            float r = size * (0.8f + 0.2f * MathF.Sin(k * 2.3f + turn * 5f));
            outline[k] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        _obstacles.AddPolygon(outline);
        _rocks.Add(outline);
    }

    protected override void OnEnable() => RenderPipeline.Register(this);

    protected override void OnDisable() => RenderPipeline.Unregister(this);

    protected override void OnDestroy()
    {
        // If Start has not run, the simulation is null and _ownFonts is still false, so there is
        // nothing to release.
        _simulation?.Dispose();
        if (_ownFonts)
        {
            Raylib.UnloadFont(_title);
            Raylib.UnloadFont(_body);
        }
    }

    void LoadFonts()
    {
        const string bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        const string regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // Both files must be there, so that a loaded font is never mixed with the default one.
        if (File.Exists(bold) && File.Exists(regular))
        {
            // The sizes are those Draw asks for, so the glyphs need no scaling; null and 0 select
            // raylib's default character set.
            _title = Raylib.LoadFontEx(bold, 34, null, 0);
            _body = Raylib.LoadFontEx(regular, 18, null, 0);
            Raylib.SetTextureFilter(_title.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_body.Texture, TextureFilter.Bilinear);
            _ownFonts = true;
        }
        else
        {
            _title = _body = Raylib.GetFontDefault();
        }
    }

    protected override void Update()
    {
        _frames++;
        // The step in flight is left alone until a frame finds it over; nothing here ever waits for it.
        if (!_simulation.TryCollect()) return;

        // From here to Schedule no step is running, so the agents may be read and written. The
        // first pass also gets here, with nothing scheduled yet, hence the guard round the
        // results.
        var agents = _simulation.Agents;
        if (_scheduled)
        {
            _collected++;
            foreach (var r in _simulation.Results) _shown[r.Index] = r.Position;
            // Sampling every third step makes the 14 slots span 13 * 3 = 39 steps. The head moves
            // first, so the oldest sample is the one overwritten.
            if (_collected % 3 == 0)
            {
                _trailHead = (_trailHead + 1) % TrailLength;
                for (int i = 0; i < AgentCount; i++) _trails[i * TrailLength + _trailHead] = _shown[i];
            }
        }

        // By reference, so that the velocity set below lands in the simulation's agent and not in
        // a copy.
        foreach (ref var a in agents)
        {
            var toGoal = _goals[a.Index] - a.Position;
            float distance = toGoal.Length();
            if (distance < 0.3f)
            {
                // Arrived: head back the other way.
                _goals[a.Index] = _goals[a.Index] == _homes[a.Index] ? -_homes[a.Index] : _homes[a.Index];
                // Goals are only ever set to home or its exact negation, which is why the equality
                // test can be exact. The distance is measured again because the speed below must
                // refer to the new goal.
                toGoal = _goals[a.Index] - a.Position;
                distance = toGoal.Length();
            }
            // The avoidance only looks a moment ahead: a walker whose goal lies straight behind a rock heads past
            // the rock's side while the rock is in the way.
            float speed = MathF.Min(a.MaxSpeed, distance / MathF.Max(Time.DeltaTime, 1e-3f));
            // The speed was capped so that one frame cannot overshoot the goal, with a floor on
            // the frame time against division by zero. As goals turn at 0.3, the cap at 60 frames
            // a second is at least 18 and has no effect; it matters only in frames longer than
            // about 0.09 s.
            a.PreferredVelocity = ObstacleDetour.PreferredVelocity(_obstacles, a.Position, _goals[a.Index], speed, BodyRadius + 0.5f);
        }
        // Passes this frame's time alone; frames that returned early above add nothing to it.
        _simulation.Schedule(Time.DeltaTime);
        _scheduled = true;
    }

    public void Render(in RenderContext context)
    {
        // The picture goes into a target of its own, and the window is then drawn as usual. The
        // target needs no clearing because Draw starts by covering it all with an opaque gradient.
        if (ScreenshotPath != null && _frames == ScreenshotFrame)
        {
            var target = Raylib.LoadRenderTexture(context.Width, context.Height);
            Raylib.BeginTextureMode(target);
            Draw(context.Width, context.Height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures are read back bottom row first.
            Raylib.ImageFlipVertical(ref image);
            Directory.CreateDirectory(Path.GetDirectoryName(ScreenshotPath)!);
            Raylib.ExportImage(image, ScreenshotPath);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            Log.Info($"[CrowdCrossing] saved {ScreenshotPath}");
            Application.Quit();
        }
        Draw(context.Width, context.Height);
    }

    void Draw(int width, int height)
    {
        var centre = new Vector2(width / 2f, height / 2f + 18f);
        // Fits the ring and a margin into the shorter side: at 1280 by 800 this is 344 / 19.5,
        // about 17.6 pixels per world unit.
        float scale = MathF.Min(width, height) * 0.43f / (RingRadius + 1.5f);
        Vector2 ToScreen(Vector2 p) => Screen(p, centre, scale);

        Raylib.DrawRectangleGradientV(0, 0, width, height, new RColor(18, 26, 38, 255), new RColor(8, 12, 20, 255));
        // The arena floor with a soft rim and the ring the crowd starts on.
        float floor = (RingRadius + 1.4f) * scale;
        Raylib.DrawCircleV(centre, floor + 10f, new RColor(30, 44, 58, 255));
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, floor, new RColor(52, 70, 74, 255), new RColor(34, 48, 56, 255));
        for (int k = 0; k < 5; k++)
            Raylib.DrawCircleLinesV(centre, floor * (0.2f + 0.16f * k), new RColor(255, 255, 255, 10));
        Raylib.DrawRing(centre, RingRadius * scale - 1.5f, RingRadius * scale + 1.5f, 0, 360, 96, new RColor(255, 255, 255, 28));

        foreach (var rock in _rocks) DrawRock(rock, centre, scale);

        for (int i = 0; i < AgentCount; i++)
        {
            var tint = _tints[i];
            // Runs from the oldest slot, just after the head, to the newest. Starting at k = 0
            // would join the newest sample to the oldest across the whole trail. Alpha climbs from
            // 7 at k = 1 to 102 at k = 13, so the tail fades out.
            for (int k = 1; k < TrailLength; k++)
            {
                int from = (_trailHead + k) % TrailLength, to = (_trailHead + k + 1) % TrailLength;
                byte alpha = (byte)(110 * k / TrailLength);
                Raylib.DrawLineEx(ToScreen(_trails[i * TrailLength + from]), ToScreen(_trails[i * TrailLength + to]),
                    2f, tint with { A = alpha });
            }
        }
        float body = BodyRadius * scale;
        // A second loop, so that no trail crosses a body. Within a body the order matters too:
        // shadow, rim, a fill 1.5 pixels smaller that leaves the rim showing, then the highlight.
        for (int i = 0; i < AgentCount; i++)
        {
            var p = ToScreen(_shown[i]);
            Raylib.DrawCircleV(p + new Vector2(1.5f, 2.5f), body, new RColor(0, 0, 0, 80));
            Raylib.DrawCircleV(p, body, _rims[i]);
            Raylib.DrawCircleV(p, body - 1.5f, _tints[i]);
            Raylib.DrawCircleV(p - new Vector2(body * 0.3f, body * 0.3f), body * 0.35f, new RColor(255, 255, 255, 90));
        }

        var ink = new RColor(236, 240, 244, 255);
        var muted = new RColor(150, 166, 182, 255);
        Raylib.DrawTextEx(_title, "Crowd Crossing", new Vector2(32, 26), 34, 1, ink);
        Raylib.DrawTextEx(_body, _caption, new Vector2(34, 70), 18, 0.5f, muted);
        Raylib.DrawTextEx(_body, "colour marks where each walker set out", new Vector2(34, height - 44), 18, 0.5f, muted);
        // Saturation and value must match those of _tints for this strip to serve as their key.
        for (int k = 0; k < 12; k++)
            Raylib.DrawCircleV(new Vector2(width - 250 + k * 18, height - 35), 6f, Raylib.ColorFromHSV(k * 30f, 0.62f, 0.95f));
    }

    /// <summary>
    /// World y points up and screen y down, hence the negation: with centre (640, 418) and scale
    /// 17.6, the point (0, 18) lands near (640, 101).
    /// </summary>
    static Vector2 Screen(Vector2 p, Vector2 centre, float scale) => centre + new Vector2(p.X, -p.Y) * scale;

    // Takes the mapping's centre and scale rather than a delegate, which would be allocated for every rock every frame.
    static void DrawRock(Vector2[] outline, Vector2 centre, float scale)
    {
        Vector2 ToScreen(Vector2 p) => Screen(p, centre, scale);
        int n = outline.Length;
        var c = Vector2.Zero;
        // The mean of the corners becomes the hub of the triangle fans below, so the outline must
        // not be empty and must be visible from that point all round.
        foreach (var p in outline) c += p;
        c /= n;
        var shadow = new Vector2(4f, 6f);
        var sc = ToScreen(c);
        // The whole shadow is laid down before any face, or later shadow triangles would darken
        // faces already drawn.
        for (int k = 0; k < n; k++)
        {
            var a = ToScreen(outline[k]);
            var b = ToScreen(outline[(k + 1) % n]);
            // Screen y points down: the world's counter-clockwise outline is what raylib wants for fills.
            Raylib.DrawTriangle(sc + shadow, a + shadow, b + shadow, new RColor(0, 0, 0, 90));
        }
        for (int k = 0; k < n; k++)
        {
            var a = ToScreen(outline[k]);
            var b = ToScreen(outline[(k + 1) % n]);
            // Faces toward the light (upper left) lighter.
            var edge = Vector2.Normalize(b - a);
            float light = 0.5f + 0.5f * Vector2.Dot(new Vector2(edge.Y, -edge.X), Vector2.Normalize(new Vector2(-1f, -1.2f)));
            // The dot product of two unit vectors keeps light within 0 to 1, so the channels run
            // from (92, 86, 80) to (142, 130, 116) and the byte casts cannot overflow.
            var shade = new RColor((byte)(92 + 50 * light), (byte)(86 + 44 * light), (byte)(80 + 36 * light), (byte)255);
            Raylib.DrawTriangle(sc, a, b, shade);
        }
        Raylib.DrawCircleV(sc, 0.35f * scale, new RColor(150, 140, 128, 60));
        for (int k = 0; k < n; k++)
            Raylib.DrawLineEx(ToScreen(outline[k]), ToScreen(outline[(k + 1) % n]), 2.5f, new RColor(48, 42, 38, 255));
    }
}
