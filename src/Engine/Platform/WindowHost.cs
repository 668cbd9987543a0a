using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;

namespace TileLegion.Engine.Platform;

/// <summary>How the window host starts.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "TileLegion";
    /// <summary>Scene file loaded at start.</summary>
    public required string ScenePath { get; init; }
    /// <summary>Window size; 0 picks 9:16 at about 85 % of the monitor's height.</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public string? LogFile { get; init; }
}

/// <summary>The desktop window and main loop: input, one simulation frame, drawing, until the window closes or the game quits.</summary>
public static class WindowHost
{
    /// <summary>Raised once the window and its GL context exist, before the first scene loads.</summary>
    public static event Action? Started;
    /// <summary>Raised after the quit sequence, before the window closes (release GPU and audio objects here).</summary>
    public static event Action? Closing;

    public static int Run(HostOptions options)
    {
        Log.OpenFile(options.LogFile);
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[WindowHost] the window could not be opened (is there a display?)");
            return 1;
        }
        Graphics.GraphicsContext.ClaimForCurrentThread();
        FitWindow(options);
        Raylib.SetExitKey(KeyboardKey.Null);       // Escape is the game's back key
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        Time.TargetFrameRateChanged += fps => Raylib.SetTargetFPS(Math.Max(0, fps));
        Input.Source = new RaylibInput();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SafeRaise(Started, "Started");

        try
        {
            SceneDocument.LoadScene(options.ScenePath);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[WindowHost] can't load {options.ScenePath}");
        }

        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Input.BeginFrame();
            EngineRuntime.Frame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            RenderPipeline.RenderFrame(Screen.Width, Screen.Height);
            Raylib.EndDrawing();
        }

        EngineRuntime.Quit();
        SafeRaise(Closing, "Closing");
        Raylib.CloseWindow();
        Log.OpenFile(null);
        return 0;
    }

    static void FitWindow(HostOptions options)
    {
        int width = options.Width, height = options.Height;
        if (width <= 0 || height <= 0)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mh = Raylib.GetMonitorHeight(monitor);
            height = mh > 0 ? (int)(mh * 0.85f) : 1280;
            width = height * 9 / 16;
        }
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowMinSize(180, 320);
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh2 = Raylib.GetMonitorHeight(m);
        if (mw > 0 && mh2 > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - width) / 2), Math.Max(0, (mh2 - height) / 2));
    }

    static void SafeRaise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
            Guard.Run((Action)h, $"[WindowHost.{what}]");
    }
}
