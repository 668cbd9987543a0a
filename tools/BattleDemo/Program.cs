using TileLegion.Engine.Platform;

namespace TileLegion.BattleDemo;

/// <summary>
/// The battle world on its own: the real systems spawn soldiers and monsters at their spawn points and the instanced
/// renderer draws them; clicks and drags on the field print their finger events; the view bounds are marked.
/// <c>--screenshot path.png</c> plays a click and a drag, saves a frame (the 150th, or <c>--frame N</c>) and quits;
/// <c>--units N</c> fills the lane with N soldiers and monsters instead of the few it starts with.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--screenshot") BattleField.ScreenshotPath = Path.GetFullPath(args[i + 1]);
            if (args[i] == "--frame") BattleField.ScreenshotFrame = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--units") BattleField.Crowd = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return WindowHost.Run(new HostOptions
        {
            Title = "TileLegion - battle world",
            ScenePath = Path.Combine(AppContext.BaseDirectory, "BattleField.scene"),
            Width = 720,
            Height = 1280,
        });
    }
}
