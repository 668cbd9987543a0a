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
    /// <summary>Where the screenshot key saves pictures (created when needed); null keeps the working directory.</summary>
    public string? ScreenshotFolder { get; init; }
}

/// <summary>The desktop window and main loop: input, one simulation frame, drawing, until the window closes or the game quits.</summary>
public static class WindowHost
{
    /// <summary>
    /// Raised on the window's thread just before the window opens, which holds that thread for a good part of the
    /// start: what is started here on other threads is done meanwhile.
    /// </summary>
    public static event Action? Opening;
    /// <summary>Raised once the window and its GL context exist, before the first scene loads.</summary>
    public static event Action? Started;
    /// <summary>Raised after the quit sequence, before the window closes (release GPU and audio objects here).</summary>
    public static event Action? Closing;
    /// <summary>Raised when the start scene cannot be read: the game shows the player why instead of an empty window.</summary>
    public static event Action<string, Exception>? SceneFailed;
    /// <summary>Raised with the file's full path after the screenshot key saved the window.</summary>
    public static event Action<string>? ScreenshotSaved;

    /// <summary>The one line printed when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "no display: TileLegion needs a desktop session";

    public static int Run(HostOptions options)
    {
        // Opening a window without a display kills the process inside the window library, with nothing said. The
        // display is asked on a worker while the log file opens.
        var display = Task.Run(Display.IsAvailable);
        Log.OpenFile(options.LogFile);
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        if (!display.Result) return NoWindow(NoDisplayMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The start scene is read ahead on a worker while the window opens: its pictures are decoded meanwhile and its
        // types looked up, so the scene only uploads them. Until the window is open the asset loader belongs to that
        // worker, and nothing here uses it.
        var readAhead = Task.Run(() => Guard.Run(() => SceneDocument.ReadAhead(options.ScenePath), "[WindowHost] reading ahead in the start scene"));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        SafeRaise(Opening, "Opening");
        var screenshots = new Screenshots(options.ScreenshotFolder);
        // The display can still refuse the window library after the check above (a busy X server at its client limit).
        screenshots.OpenWindow(() => WindowOpening.Open(() => Raylib.InitWindow(540, 960, options.Title),
            reason => Environment.Exit(NoWindow($"[WindowHost] the window could not be opened ({reason}): {NoDisplayMessage}"))));
        if (!Raylib.IsWindowReady()) return NoWindow("[WindowHost] the window could not be opened: " + NoDisplayMessage);
        readAhead.Wait();
        Graphics.GraphicsContext.ClaimForCurrentThread();
        FitWindow(options);
        Raylib.SetExitKey(KeyboardKey.Null);       // Escape is the game's back key
        bool paced = true;
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        Time.TargetFrameRateChanged += fps => { if (paced) Raylib.SetTargetFPS(Math.Max(0, fps)); };
        Input.Source = new RaylibInput();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SafeRaise(Started, "Started");
        StartupClock.Mark("window");

        try
        {
            SceneDocument.LoadScene(options.ScenePath);
            StartupClock.Mark("scene");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[WindowHost] can't load {options.ScenePath}");
            if (SceneFailed != null)
                foreach (var h in SceneFailed.GetInvocationList())
                    Guard.Run(() => ((Action<string, Exception>)h)(options.ScenePath, e), "[WindowHost.SceneFailed]");
        }

        var gate = new FrameGate();
        // Frame times from the frames' starts: the window library's own only counts frames it drew.
        double frameStart = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            if (Time.FramesPaced != paced) SetPacing(paced = !paced);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Application.SetFocused(Raylib.IsWindowFocused());
            Input.BeginFrame();
            double now = Raylib.GetTime();
            EngineRuntime.Frame((float)(now - frameStart));
            frameStart = now;
            if (!gate.ShouldShow(Time.FramesPaced, Raylib.GetTime(), Time.TargetFrameRate))
            {
                Raylib.PollInputEvents();
                continue;
            }
            Raylib.BeginDrawing();
            RenderPipeline.RenderFrame(Screen.Width, Screen.Height);
            Raylib.EndDrawing();
            StartupClock.FrameShown();
            // The window library saves the window itself on the screenshot key while the frame ends.
            if (Input.GetKeyDown(Key.F12) && screenshots.TakeNewest() is { } shot && ScreenshotSaved != null)
                foreach (var h in ScreenshotSaved.GetInvocationList())
                    Guard.Run(() => ((Action<string>)h)(shot), "[WindowHost.ScreenshotSaved]");
        }

        EngineRuntime.Quit();
        SafeRaise(Closing, "Closing");
        Raylib.CloseWindow();
        Log.OpenFile(null);
        return 0;
    }

    static void SetPacing(bool paced)
    {
        Raylib.SetTargetFPS(paced ? Math.Max(0, Time.TargetFrameRate) : 0);
        if (paced) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Ends a start that has no window: the one line on the console, the details in the log; the exit code.</summary>
    static int NoWindow(string logLine)
    {
        Console.Error.WriteLine(NoDisplayMessage);
        Log.WriteToFileOnly(LogLevel.Error, logLine);
        Log.OpenFile(null);
        return 2;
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
