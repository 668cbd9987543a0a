/*
 * Draws the desktop host's simulated adverts as two render passes, a full-screen card and a banner
 * strip. Both get their place from HostDrawing.GameArea, which gives the game's rectangle in the
 * window and the scale from layout units to pixels, so sizes here are written in units and
 * multiplied by that scale. AdvertOverlay keeps no state of its own: each frame it reads from
 * DesktopHost which advert is showing, the seconds left and whether it can be finished.
 * BannerStrip depends only on its Points, and its lower order puts it beneath the card.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Text;
using EColor = TileLegion.Engine.Core.Color;

namespace TileLegion.Engine.Host;

/// <summary>
/// The simulated full-screen advert, drawn above the whole game (toasts included). Its labels say plainly that it is a
/// stand-in: the desktop edition shows no real adverts.
/// </summary>
sealed class AdvertOverlay(DesktopHost host) : IRenderPass
{
    /// <summary>
    /// These are keys, not texts: DesktopHost.Text turns them into the wording each time they are
    /// drawn.
    /// </summary>
    public const string TitleKey = "Host.Advert.Title";
    public const string InterstitialTitleKey = "Host.Interstitial.Title";
    public const string NoticeKey = "Host.Advert.Notice";
    public const string WaitKey = "Host.Advert.Wait";
    public const string ReadyKey = "Host.Advert.Ready";
    public const string SkipKey = "Host.Advert.Skip";
    public const string ClaimKey = "Host.Advert.Claim";
    public const string CloseKey = "Host.Advert.Close";

    static readonly Color Backdrop = new(10, 8, 22, 238);
    static readonly Color Card = new(36, 28, 58, 255);
    static readonly Color Edge = new(240, 178, 74, 255);
    /// <summary>
    /// Each button face is paired with its shade, and the two are passed together to
    /// HostDrawing.Button.
    /// </summary>
    static readonly Color Amber = new(255, 196, 64, 255), AmberShade = new(176, 112, 24, 255);
    static readonly Color Slate = new(92, 104, 138, 255), SlateShade = new(50, 58, 84, 255);
    static readonly Color Dimmed = new(78, 74, 92, 255), DimmedShade = new(46, 42, 56, 255);
    /// <summary>
    /// Text calls take the engine's colour type while raylib's shapes take its own, hence the
    /// EColor alias.
    /// </summary>
    static readonly EColor Light = EColor.FromBytes(250, 244, 232);
    static readonly EColor Dark = EColor.FromBytes(60, 34, 8);
    static readonly EColor Muted = EColor.FromBytes(190, 182, 206);

    /// <summary>
    /// 4500, above the banner's 4400, so the advert covers the strip when both are registered.
    /// </summary>
    public int Order => RenderOrder.Overlay + 500;

    public readonly record struct Parts(Rectangle Card, Rectangle Badge, Rectangle Clock, Rectangle Creative, Rectangle Notice,
        Rectangle Bar, Rectangle Skip, Rectangle Finish, float Scale);

    /// <summary>Where everything goes in a window of this size, top-left origin.</summary>
    public Parts Layout(int width, int height)
    {
        // With the area at (0, 0) and a scale of 0.5, the card's units (60, 250, 960, 1420) become
        // pixels (30, 125, 480, 710).
        var (a, s) = HostDrawing.GameArea(width, height);
        Rectangle R(float x, float y, float w, float h) => new(a.X + x * s, a.Y + y * s, w * s, h * s);
        // With no advert showing this is true as well, so Layout then gives the rewarded
        // arrangement.
        bool rewarded = host.Showing != SimulatedAdvertKind.Interstitial;
        return new Parts(
            Card: R(60, 250, 960, 1420),
            Badge: R(100, 290, 640, 84),
            Clock: R(860, 280, 120, 120),
            Creative: R(100, 420, 880, 680),
            Notice: R(120, 1130, 840, 170),
            Bar: R(120, 1330, 840, 26),
            Skip: rewarded ? R(110, 1420, 360, 150) : default,
            Finish: rewarded ? R(510, 1420, 460, 150) : R(290, 1420, 500, 150),
            Scale: s);
    }

    public void Render(in RenderContext context)
    {
        // No advert means nothing is drawn, so the pass can stay registered between adverts.
        if (host.Showing is not { } kind) return;
        var p = Layout(context.Width, context.Height);
        float s = p.Scale;
        bool rewarded = kind == SimulatedAdvertKind.Rewarded;
        float total = rewarded ? DesktopHost.RewardedSeconds : DesktopHost.InterstitialSeconds;

        Raylib.DrawRectangle(0, 0, context.Width, context.Height, Backdrop);
        // The negative inset makes this rectangle 5 units larger on each side; the card drawn over
        // it leaves the rest as a rim.
        Raylib.DrawRectangleRounded(HostDrawing.Inset(p.Card, -5 * s), 0.05f, 10, Edge);
        Raylib.DrawRectangleRounded(p.Card, 0.05f, 10, Card);

        Raylib.DrawRectangleRounded(p.Badge, 0.5f, 10, new Color(255, 196, 64, 50));
        Raylib.DrawRectangleRoundedLinesEx(p.Badge, 0.5f, 10, 3 * s, Amber);
        HostDrawing.Centered(DesktopHost.Text(rewarded ? TitleKey : InterstitialTitleKey), HostDrawing.Inset(p.Badge, 12 * s), 40 * s,
            EColor.FromBytes(255, 214, 120));

        DrawClock(p.Clock, host.SecondsLeft, total, s);
        DrawCreative(p.Creative, s);
        HostDrawing.Centered(DesktopHost.Text(NoticeKey), p.Notice, 38 * s, Light);

        // The share of time already passed: 2 of 8 seconds left gives 0.75. A total of zero counts
        // as done, which also avoids the division.
        float done = total <= 0 ? 1 : Math.Clamp(1 - host.SecondsLeft / total, 0, 1);
        Raylib.DrawRectangleRounded(p.Bar, 1f, 8, new Color(20, 16, 34, 255));
        // The fill is never narrower than the bar is high, so its rounded ends keep their shape:
        // at 1% of 840 units it would be 8.4 wide, but is drawn 26 wide.
        if (done > 0) Raylib.DrawRectangleRounded(new Rectangle(p.Bar.X, p.Bar.Y, MathF.Max(p.Bar.Height, p.Bar.Width * done), p.Bar.Height), 1f, 8, Amber);
        // The text behind WaitKey is a format string whose {0} receives the seconds. Rounding up
        // turns 2.1 into 3, matching the clock, and keeps 0 from showing while time remains.
        string state = host.CanFinish
            ? DesktopHost.Text(ReadyKey)
            : string.Format(CultureInfo.InvariantCulture, DesktopHost.Text(WaitKey), (int)MathF.Ceiling(host.SecondsLeft));
        HostDrawing.Centered(state, new Rectangle(p.Bar.X, p.Bar.Y + 34 * s, p.Bar.Width, 46 * s), 32 * s, Muted);

        // Skip looks the same throughout the countdown, whereas Finish stays dimmed until the
        // host's CanFinish turns true.
        if (rewarded) HostDrawing.Button(p.Skip, Slate, SlateShade, DesktopHost.Text(SkipKey), 46 * s, Light);
        string finish = DesktopHost.Text(rewarded ? ClaimKey : CloseKey);
        if (host.CanFinish) HostDrawing.Button(p.Finish, Amber, AmberShade, finish, 48 * s, Dark);
        else HostDrawing.Button(p.Finish, Dimmed, DimmedShade, finish, 48 * s, Muted);
    }

    static void DrawClock(Rectangle r, float left, float total, float s)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = r.Width / 2;
        Raylib.DrawCircleV(c, radius, new Color(20, 16, 34, 255));
        // The share still left, so the ring empties while the bar below fills.
        float part = total <= 0 ? 0 : Math.Clamp(left / total, 0, 1);
        // Raylib's 0 degrees points right and angles grow clockwise on screen, so -90 is the top.
        // With half the time left the ring runs from -90 to 90, down the right side.
        if (part > 0) Raylib.DrawRing(c, radius * 0.78f, radius, -90, -90 + 360 * part, 48, Amber);
        string n = left <= 0 ? "0" : ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        HostDrawing.Centered(n, r, 54 * s, Light);
    }

    // A made-up creative: a sunset over hills with a treasure chest, so the overlay reads as an advert at a glance.
    static void DrawCreative(Rectangle r, float s)
    {
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        // The hills are circles centred below the picture, reaching far outside it, so drawing is
        // clipped to the rectangle. The clip has to end before later drawing, or that would be cut
        // as well.
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.DrawRectangleGradientV(x, y, w, h, new Color(92, 54, 168, 255), new Color(255, 142, 92, 255));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * 0.38f), 90 * s, new Color(255, 226, 140, 255));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.2f, r.Y + r.Height * 1.25f), r.Width * 0.5f, new Color(58, 126, 88, 255));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.85f, r.Y + r.Height * 1.32f), r.Width * 0.55f, new Color(44, 104, 74, 255));
        Raylib.DrawRectangle(x, y + h - (int)(60 * s), w, (int)(60 * s), new Color(36, 88, 62, 255));
        Raylib.EndScissorMode();

        // the chest
        float cw = 300 * s, ch = 200 * s;
        var body = new Rectangle(r.X + (r.Width - cw) / 2, r.Y + r.Height - ch - 70 * s, cw, ch);
        // The lid starts 90 units above the body and is 110 high, so it overlaps the body by 20
        // and sticks out 12 on either side.
        var lid = new Rectangle(body.X - 12 * s, body.Y - 90 * s, cw + 24 * s, 110 * s);
        // The shadow goes first, shifted right and down, so the body covers all but its edge.
        Raylib.DrawRectangleRounded(new Rectangle(body.X + 10 * s, body.Y + 16 * s, cw, ch), 0.12f, 6, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(body, 0.12f, 6, new Color(150, 84, 40, 255));
        Raylib.DrawRectangleRounded(lid, 0.45f, 8, new Color(178, 102, 48, 255));
        Raylib.DrawRectangle((int)(body.X + cw * 0.1f), (int)body.Y, (int)(cw * 0.08f), (int)ch, new Color(232, 176, 64, 255));
        Raylib.DrawRectangle((int)(body.X + cw * 0.82f), (int)body.Y, (int)(cw * 0.08f), (int)ch, new Color(232, 176, 64, 255));
        Raylib.DrawRectangleRounded(new Rectangle(body.X + cw * 0.42f, body.Y - 20 * s, cw * 0.16f, 70 * s), 0.3f, 6, new Color(255, 214, 96, 255));
        for (int i = 0; i < 5; i++)
        {
            // Screen y grows downwards, so negative angles point up. The five rays fan from -27 to
            // -153 degrees in steps of 31.5, the third going straight up.
            float a = -MathF.PI * (0.15f + 0.175f * i);
            var from = new Vector2(body.X + cw / 2, lid.Y);
            var to = from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150 * s;
            // Starting at 35% of the way leaves a gap between the lid and each ray, which runs
            // from 52.5 to 150 units out.
            Raylib.DrawLineEx(from + (to - from) * 0.35f, to, 10 * s, new Color(255, 236, 160, 200));
        }
        Raylib.DrawRectangleRoundedLinesEx(r, 0.02f, 4, 3 * s, new Color(255, 255, 255, 60));
    }
}

/// <summary>The simulated banner: a labelled strip along the bottom of the game's area.</summary>
sealed class BannerStrip : IRenderPass
{
    public const string LabelKey = "Host.Banner.Label";

    // The host's height is read as units of the UI's reference layout: a thin strip that stays inside the bottom
    // margin the screens keep under their buttons.
    public int Points { get; set; } = 50;
    public float ReferenceHeight => Points;
    public int Order => RenderOrder.Overlay + 400;

    /// <summary>
    /// The strip sits on the bottom edge of the game's area, not the window's, and is as wide as
    /// that area. At 50 points and a scale of 0.5 it is 25 pixels high.
    /// </summary>
    public Rectangle Area(int width, int height)
    {
        var (a, s) = HostDrawing.GameArea(width, height);
        float h = ReferenceHeight * s;
        return new Rectangle(a.X, a.Y + a.Height - h, a.Width, h);
    }

    public void Render(in RenderContext context)
    {
        var r = Area(context.Width, context.Height);
        var (_, s) = HostDrawing.GameArea(context.Width, context.Height);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Color(246, 240, 226, 255), new Color(214, 204, 186, 255));
        // The top edge is 4 units thick but at least 2 pixels, so it stays visible in small
        // windows.
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)MathF.Max(2, 4 * s), new Color(180, 150, 96, 255));
        // Tag and text sizes follow the strip's height, so changing Points rescales them too: 50
        // units give a text size of 28 and a tag 61.6 wide.
        float size = r.Height * 0.56f;
        var tag = new Rectangle(r.X + 20 * s, r.Y + r.Height * 0.16f, size * 2.2f, r.Height * 0.68f);
        Raylib.DrawRectangleRounded(tag, 0.3f, 6, new Color(240, 178, 74, 255));
        HostDrawing.Centered("AD", tag, size * 0.85f, EColor.FromBytes(60, 34, 8));
        var text = new Rectangle(tag.X + tag.Width + 18 * s, r.Y, r.Width - tag.Width - 60 * s, r.Height);
        var label = DesktopHost.Text(LabelKey);
        // Measured with the same width and size as the drawing below, so the height used for
        // vertical centring includes any wrapped lines.
        var m = TextDrawing.Measure(label, text.Width, size);
        TextDrawing.DrawWrapped(label, new Vector2(text.X, text.Y + (text.Height - m.Y) / 2), text.Width, size, EColor.FromBytes(84, 64, 44));
    }
}
