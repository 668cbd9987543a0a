using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;

namespace Native.Resource;

/// <summary>
/// A full-window message for errors that stop the game from starting, drawn above everything else: what went wrong
/// (naming the file or folder), what the player can do about it, and a button that quits. It is drawn outside the
/// scene, since the scene may be what failed, so it reads the pointer itself while it is up.
/// </summary>
public sealed class StartupErrorOverlay : IRenderPass
{
    static StartupErrorOverlay? _instance;

    static readonly TileLegion.Engine.Core.Color Backdrop = TileLegion.Engine.Core.Color.FromBytes(18, 12, 28, 240);
    static readonly TileLegion.Engine.Core.Color Card = TileLegion.Engine.Core.Color.FromBytes(44, 30, 58);
    static readonly TileLegion.Engine.Core.Color Edge = TileLegion.Engine.Core.Color.FromBytes(240, 178, 74);
    static readonly TileLegion.Engine.Core.Color Heading = TileLegion.Engine.Core.Color.FromBytes(255, 128, 110);
    static readonly TileLegion.Engine.Core.Color Body = TileLegion.Engine.Core.Color.FromBytes(246, 238, 226);
    static readonly TileLegion.Engine.Core.Color Hint = TileLegion.Engine.Core.Color.FromBytes(255, 214, 120);
    static readonly TileLegion.Engine.Core.Color ButtonFace = TileLegion.Engine.Core.Color.FromBytes(206, 70, 58);

    StartupErrorOverlay(string problem, string? advice)
    {
        Problem = problem;
        Advice = advice;
    }

    /// <summary>The whole text shown, problem then advice; null while nothing is shown.</summary>
    public static string? CurrentMessage => _instance == null ? null : _instance.Advice == null ? _instance.Problem : _instance.Problem + "\n" + _instance.Advice;

    public string Problem { get; }
    public string? Advice { get; }
    public int Order => RenderOrder.Overlay + 900;
    /// <summary>The quit button in window pixels (top left origin), as last drawn.</summary>
    public static Rectangle QuitButton { get; private set; }

    /// <summary>Shows the screen. The first failure stays: what fails after it (a bundle that needs a broken one) only follows from it.</summary>
    public static void Show(string problem, string? advice = null)
    {
        if (_instance != null) return;
        _instance = new StartupErrorOverlay(problem, advice);
        RenderPipeline.Register(_instance);
        // What runs on beneath must not take the clicks meant for this screen.
        EventSystem.Blocked = true;
        // A launch that stops here has nothing left to wait for quickly.
        TileLegion.Engine.Core.Time.PaceFrames();
    }

    public static void Hide()
    {
        if (_instance == null) return;
        RenderPipeline.Unregister(_instance);
        _instance = null;
        EventSystem.Blocked = false;
    }

    public void Render(in RenderContext context)
    {
        int w = context.Width, h = context.Height;
        Raylib.DrawRectangle(0, 0, w, h, Backdrop.ToRaylib());
        float size = MathF.Max(18, w / 26f), margin = w / 14f, pad = size * 1.1f;
        float cardX = margin, cardW = w - 2 * margin, textW = cardW - 2 * pad;
        float y = h * 0.22f;

        // Measured first, so the card fits what it holds at any window size.
        float bodyH = TextDrawing.Measure(Problem, textW, size).Y;
        float hintH = Advice == null ? 0 : TextDrawing.Measure(Advice, textW, size).Y;
        float buttonH = size * 2.4f, buttonW = MathF.Min(textW, size * 9);
        float cardH = pad + size * 2 + size * 0.9f + bodyH + (Advice == null ? 0 : size * 0.8f + hintH) + size * 1.2f + buttonH + pad;
        var card = new Rectangle(cardX, y, cardW, cardH);
        Raylib.DrawRectangleRounded(new Rectangle(card.X - 4, card.Y - 4, card.Width + 8, card.Height + 8), 0.06f, 8, Edge.ToRaylib());
        Raylib.DrawRectangleRounded(card, 0.06f, 8, Card.ToRaylib());

        float x = cardX + pad;
        y += pad;
        y += TextDrawing.DrawWrapped("Can't start", new Vector2(x, y), textW, size * 1.8f, Heading) + size * 0.9f;
        y += TextDrawing.DrawWrapped(Problem, new Vector2(x, y), textW, size, Body);
        if (Advice != null) y += size * 0.8f + TextDrawing.DrawWrapped(Advice, new Vector2(x, y + size * 0.8f), textW, size, Hint);
        y += size * 1.2f;

        var button = new Rectangle(cardX + (cardW - buttonW) / 2, y, buttonW, buttonH);
        QuitButton = button;
        Raylib.DrawRectangleRounded(new Rectangle(button.X, button.Y + 5, button.Width, button.Height), 0.45f, 8, new Color(120, 30, 26, 255));
        Raylib.DrawRectangleRounded(button, 0.45f, 8, ButtonFace.ToRaylib());
        float labelSize = size * 1.15f;
        var label = TextDrawing.Measure("Quit", float.PositiveInfinity, labelSize);
        TextDrawing.Draw("Quit", new Vector2(button.X + (button.Width - label.X) / 2, button.Y + (button.Height - label.Y) / 2), labelSize, Body);

        if (QuitAsked(button, h)) Application.Quit();
    }

    static bool QuitAsked(Rectangle button, int height)
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)) return true;
        if (!Input.GetPointerButtonUp(0)) return false;
        var p = Input.PointerPosition;
        float top = height - p.Y;
        return p.X >= button.X && p.X <= button.X + button.Width && top >= button.Y && top <= button.Y + button.Height;
    }
}
