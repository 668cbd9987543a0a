using TileLegion.Engine.Platform;

namespace TileLegion.AvoidanceDemo;

/// <summary>
/// A crowd crossing a circle round a few rocks, moved by the avoidance step.
/// <c>--screenshot path.png --frames N</c> saves frame N and quits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--screenshot") CrowdCrossing.ScreenshotPath = Path.GetFullPath(args[i + 1]);
            if (args[i] == "--frames") CrowdCrossing.ScreenshotFrame = int.Parse(args[i + 1]);
        }
        return WindowHost.Run(new HostOptions
        {
            Title = "TileLegion - crowd crossing",
            ScenePath = Path.Combine(AppContext.BaseDirectory, "CrowdCrossing.scene"),
            Width = 1280,
            Height = 800,
        });
    }
}
