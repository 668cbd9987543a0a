using System.Diagnostics;
using System.Globalization;

namespace TileLegion.Engine.Core;

/// <summary>
/// Milestones of the road from process start to the first menu frame, stamped in milliseconds since the process
/// started. Silent unless the environment variable <see cref="EnvironmentName"/> is 1: then each milestone logs one
/// line "[Startup] name 123.4 ms", which the start-up timing tool reads.
/// </summary>
public static class StartupClock
{
    public const string EnvironmentName = "TILELEGION_STARTUP_TRACE";
    public const string LinePrefix = "[Startup] ";

    static readonly DateTime ProcessStart = ReadProcessStart();
    static string? _afterFrame;

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable(EnvironmentName) is "1";

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;

    public static void Mark(string milestone)
    {
        if (!Enabled) return;
        Log.Info(LinePrefix + milestone + " " + SinceProcessStart.ToString("F1", CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>Stamps the milestone once the frame being built has been shown.</summary>
    public static void MarkAfterFrame(string milestone)
    {
        if (Enabled) _afterFrame ??= milestone;
    }

    /// <summary>Called by the window host after each frame is presented.</summary>
    public static void FrameShown()
    {
        if (_afterFrame == null) return;
        Mark(_afterFrame);
        _afterFrame = null;
        // Nothing stamps after the first menu frame; stop paying for the check.
        Enabled = false;
    }

    static DateTime ReadProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }
}
