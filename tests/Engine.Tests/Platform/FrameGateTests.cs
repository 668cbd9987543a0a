/*
 * Checks which frames the gate lets through to the screen. A gate's answer depends on the frames
 * it was asked about before, so a run is fed to one gate in clock order and each run starts with a
 * new gate.
 */
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Engine.Tests.Platform;

public class FrameGateTests
{
    // Each case: frames as (paced, seconds on the clock), and which of them are drawn, at 60 frames a second.
    public static TheoryData<string, (bool Paced, double Now)[], bool[]> Runs => new()
    {
        { "paced frames are all drawn, however close", [(true, 0), (true, 0.001), (true, 0.002)], [true, true, true] },
        { "the first unpaced frame is drawn", [(false, 5)], [true] },
        { "unpaced frames inside one display period are not",
            [(false, 0), (false, 0.004), (false, 0.008), (false, 0.0167), (false, 0.02)], [true, false, false, true, false] },
        { "the frame that brings pacing back is drawn at once", [(false, 0), (false, 0.004), (true, 0.006)], [true, false, true] },
        { "a long unpaced frame is drawn after the last one", [(false, 0), (false, 0.05), (false, 0.051)], [true, true, false] },
    };

    /// <summary>
    /// At 60 frames a second the display period is about 0.01667 s, so after a draw at 0 the frame
    /// at 0.0167 passes, and the one at 0.02, only 0.0033 s later, does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Draws_every_paced_frame_and_unpaced_ones_at_the_display_rate(string what, (bool Paced, double Now)[] frames, bool[] drawn)
    {
        var gate = new FrameGate();
        // SequenceEqual pulls the frames one at a time, so the gate sees them in order and once
        // each.
        Assert.True(drawn.SequenceEqual(frames.Select(f => gate.ShouldShow(f.Paced, f.Now, 60))), what);
    }

    [Fact]
    public void Without_a_target_frame_rate_every_frame_is_drawn()
    {
        var gate = new FrameGate();
        Assert.All(new[] { 0, 0.001, 0.002 }, now => Assert.True(gate.ShouldShow(false, now, 0)));
    }
}
