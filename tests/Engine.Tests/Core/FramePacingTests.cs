using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Engine.Tests.Core;

public sealed class FramePacingTests : IDisposable
{
    public void Dispose() => Time.PaceFrames();

    [Fact]
    public void Unpaced_frames_end_when_paced_again_or_when_their_limit_runs_out()
    {
        Assert.True(Time.FramesPaced);

        Time.UnpaceFrames(TimeSpan.FromMinutes(1));
        Assert.False(Time.FramesPaced);
        Time.PaceFrames();
        Assert.True(Time.FramesPaced);

        // a wait that never ends must not keep frames unpaced for good
        // (long enough that a busy machine holding this thread up between the two lines does not decide it)
        Time.UnpaceFrames(TimeSpan.FromMilliseconds(500));
        Assert.False(Time.FramesPaced);
        Thread.Sleep(700);
        Assert.True(Time.FramesPaced);
    }
}
