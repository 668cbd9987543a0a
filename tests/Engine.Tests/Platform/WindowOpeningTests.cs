/*
 * Checks that WindowOpening.Open sorts the window library's trace lines by thread. Lines from the
 * thread that runs the action go to the log with a "[Window] " prefix, and one that tells of a
 * failed window also goes, without the prefix, to the failure callback. Lines from another thread
 * reach neither.
 */
using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Engine.Tests.Platform;

public sealed class WindowOpeningTests
{
    [Fact]
    public void Only_the_opening_threads_lines_reach_the_log_and_only_its_failure_ends_the_start()
    {
        var logged = new List<string>();
        var failures = new List<string>();
        using (Log.Listen(e => { lock (logged) logged.Add(e.Message); }))
            WindowOpening.Open(() =>
            {
                // the audio device opening beside the window, failing in words like the window's own
                var beside = new Thread(() => Raylib.TraceLog(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW"));
                beside.Start();
                // Waiting here makes sure the other thread's line comes while the window is still
                // being opened.
                beside.Join();
                Raylib.TraceLog(TraceLogLevel.Warning, "TEXTURE: made on the opening thread");
                Raylib.TraceLog(TraceLogLevel.Warning, "GLFW: Failed to initialize Window");
            }, failures.Add);

        Assert.Equal(["GLFW: Failed to initialize Window"], failures);
        Assert.Contains("[Window] TEXTURE: made on the opening thread", logged);
        Assert.DoesNotContain(logged, l => l.Contains("Failed to initialize GLFW"));
    }
}
