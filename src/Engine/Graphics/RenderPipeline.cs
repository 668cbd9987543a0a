using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>Target of one frame's drawing.</summary>
public readonly record struct RenderContext(int Width, int Height);

/// <summary>One stage of drawing a frame (the 3-D world, the UI canvases, overlays), run in ascending order.</summary>
public interface IRenderPass
{
    int Order { get; }
    void Render(in RenderContext context);
}

/// <summary>Well-known pass orders.</summary>
public static class RenderOrder
{
    public const int World = 1000;
    public const int Effects = 2000;
    public const int UI = 3000;
    public const int Overlay = 4000;
}

/// <summary>Draws a frame: clears with the main camera's background, then runs the registered passes.</summary>
public static class RenderPipeline
{
    static readonly List<IRenderPass> Passes = new();
    static IRenderPass[] _running = [];
    static bool _sorted = true;

    public static Core.Color DefaultBackground { get; set; } = new(0.06f, 0.06f, 0.08f);

    public static void Register(IRenderPass pass)
    {
        if (Passes.Contains(pass)) return;
        Passes.Add(pass);
        _sorted = false;
    }

    public static void Unregister(IRenderPass pass) => Passes.Remove(pass);

    /// <summary>Draws into whatever raylib target is bound (the window or a render texture).</summary>
    public static void RenderFrame(int width, int height)
    {
        if (!_sorted)
        {
            Passes.Sort((a, b) => a.Order.CompareTo(b.Order));
            _sorted = true;
        }
        var main = Camera.Main;
        var background = main is { Clear: CameraClear.SolidColor } ? main.BackgroundColor : DefaultBackground;
        Raylib_cs.Raylib.ClearBackground(background.ToRaylib());
        var context = new RenderContext(width, height);
        // A pass may register or remove passes while drawing; walk a copy kept between frames.
        int count = Passes.Count;
        if (_running.Length < count) _running = new IRenderPass[count * 2];
        Passes.CopyTo(_running);
        for (int i = 0; i < count; i++)
        {
            var pass = _running[i];
            try { pass.Render(context); }
            catch (Exception e) { Log.Exception(e, $"[RenderPipeline] {pass.GetType().Name}"); }
        }
        Array.Clear(_running, 0, count);
    }

    internal static void Reset()
    {
        Passes.Clear();
        Camera.ResetAll();
        CameraTargetPass.Reset();
        DebugOverlay.Reset();
    }
}
