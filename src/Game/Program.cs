/*
 * Starts the game: Main prepares logging, developer mode, component types and the entity world,
 * begins the warm-up, then hands control to the window host and returns its result as the process
 * exit code.
 */
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Platform;

namespace Native;

public static class Program
{
    public static int Main(string[] args)
    {
        TileLegion.Engine.Core.StartupClock.Mark("main");
        TileLegion.Engine.Core.Log.WarmUp();
        DeveloperMode.FromStart(args, Environment.GetEnvironmentVariable(DeveloperMode.EnvironmentName));
        // Make the game's component types findable by the scene loader before the first scene is read.
        TypeRegistry.Register(typeof(Program).Assembly);
        ECSWorld.Prepare();
        Native.Procedure.StartupWarmUp.Begin(Application.AssetsFolder);
        var logFile = Path.Combine(Path.GetTempPath(), "TileLegion", "game.log");
        // Both handlers are attached before Run, because nothing after Run executes until the host
        // has returned, too late to report a start scene that failed to load.
        WindowHost.SceneFailed += (path, e) => StartupErrorOverlay.Show($"The start scene {path} could not be read: {e.Message}",
            "The game's files are damaged or incomplete. Reinstall the game.");
        WindowHost.ScreenshotSaved += PlayerNotices.ScreenshotSaved;
        return WindowHost.Run(new HostOptions
        {
            Title = "TileLegion",
            ScenePath = Path.Combine(Application.AssetsFolder, "Scenes", "Launch.scene"),
            LogFile = logFile,
            ScreenshotFolder = AppPaths.ScreenshotFolder,
        });
    }
}
