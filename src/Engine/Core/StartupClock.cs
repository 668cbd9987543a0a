using System.Diagnostics;
using System.Globalization;

namespace TileLegion.Engine.Core;

/// <summary>
/// Milestones of the road from process start to the first menu frame, stamped in milliseconds since the process
/// started. Silent unless the environment variable <see cref="EnvironmentName"/> is 1: then each milestone logs one
/// line "[Startup] name 123.4 ms", which the start-up timing tool reads. A milestone only notes the time on the thread
/// that reaches it; the line is worked out and written on a worker, so that the first one (at the entry point, before
/// anything set up the clock's time zone, the console or number formatting) does not hold up the start it measures.
/// </summary>
public static class StartupClock
{
    public const string EnvironmentName = "TILELEGION_STARTUP_TRACE";
    public const string LinePrefix = "[Startup] ";

    static string? _afterFrame;
    static readonly Queue<(string Milestone, DateTime At)> Unwritten = new();
    static bool _writing;

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable(EnvironmentName) is "1";

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStart => Since(DateTime.UtcNow);

    static double Since(DateTime at) => (at - Origin.ProcessStart).TotalMilliseconds;

    public static void Mark(string milestone)
    {
        if (!Enabled) return;
        var at = DateTime.UtcNow;
        lock (Unwritten)
        {
            Unwritten.Enqueue((milestone, at));
            if (_writing) return;
            _writing = true;
        }
        Task.Run(WriteUnwritten);
    }

    static void WriteUnwritten()
    {
        bool emptied = false;
        try
        {
            while (true)
            {
                (string Milestone, DateTime At) next;
                lock (Unwritten)
                {
                    if (Unwritten.Count == 0)
                    {
                        // under the same lock as the look, so a milestone stamped meanwhile starts a writer of its own
                        _writing = false;
                        Monitor.PulseAll(Unwritten);
                        emptied = true;
                        return;
                    }
                    next = Unwritten.Dequeue();
                }
                Log.Info(LinePrefix + next.Milestone + " " + Since(next.At).ToString("F1", CultureInfo.InvariantCulture) + " ms");
            }
        }
        finally
        {
            // a line that could not be written must not leave later milestones unwritten or a flush waiting for ever
            if (!emptied)
                lock (Unwritten)
                {
                    _writing = false;
                    Monitor.PulseAll(Unwritten);
                }
        }
    }

    /// <summary>Waits until every milestone stamped so far is written.</summary>
    public static void Flush()
    {
        lock (Unwritten)
            while (_writing) Monitor.Wait(Unwritten);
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

    // Asked for only by a start that is timed.
    static class Origin
    {
        public static readonly DateTime ProcessStart = ReadProcessStart();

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
}
