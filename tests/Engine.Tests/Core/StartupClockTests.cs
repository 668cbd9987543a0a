/*
 * Checks which startup milestones reach the log, by playing a scripted series of clock calls and
 * collecting the log lines that carry the clock's prefix. Stamps runs each script, flushes the
 * clock and returns the captured lines, and the tests assert on their number, text and times. The
 * clock's switch is static, so each script sets it and Stamps puts the old value back.
 */
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Engine.Tests.Core;

public sealed class StartupClockTests
{
    static List<string> Stamps(Action play)
    {
        var lines = new List<string>();
        bool was = StartupClock.Enabled;
        // Filters by prefix because other messages can pass through the same log; the lock keeps
        // the list whole if they arrive on several threads.
        using (Log.Listen(e => { lock (lines) if (e.Message.StartsWith(StartupClock.LinePrefix, StringComparison.Ordinal)) lines.Add(e.Message); }))
        {
            try
            {
                play();
                // Has to run while the listener is still attached, or lines written by the flush
                // would be missed.
                StartupClock.Flush();
            }
            finally { StartupClock.Enabled = was; }
        }
        return lines;
    }

    [Fact]
    public void Without_the_switch_nothing_is_stamped()
    {
        var lines = Stamps(() =>
        {
            StartupClock.Enabled = false;
            StartupClock.Mark("tables");
            StartupClock.MarkAfterFrame("menu first frame");
            StartupClock.FrameShown();
        });
        Assert.Empty(lines);
    }

    [Fact]
    public void A_milestone_after_the_frame_is_stamped_once_when_the_frame_is_shown_and_later_ones_not()
    {
        var lines = Stamps(() =>
        {
            StartupClock.Enabled = true;
            StartupClock.Mark("tables");
            StartupClock.MarkAfterFrame("menu first frame");
            // asked again while the same frame is built: still the one stamp
            StartupClock.MarkAfterFrame("menu first frame");
            StartupClock.FrameShown();
            StartupClock.FrameShown();
            StartupClock.Mark("late");
        });
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^\[Startup\] tables [0-9]+\.[0-9] ms$", lines[0]);
        Assert.Matches(@"^\[Startup\] menu first frame [0-9]+\.[0-9] ms$", lines[1]);
        // Split on spaces, "[Startup] tables 12.3 ms" has its time at index 2; the three-word
        // label "menu first frame" moves it to index 4.
        double tables = double.Parse(lines[0].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        double shown = double.Parse(lines[1].Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(shown >= tables && tables > 0, $"{tables} then {shown}");
    }
}
