/*
 * Checks the test kit's Script, a list of named steps that is built first and then played by Run
 * against a TestHost. Until and Frames move the host on, while Step and Assert add no frames of
 * their own. The first step that fails ends the play with a ScriptStepFailedException, whose
 * message gives the step's number, its name and its frames.
 */
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.TestKit;

public sealed class ScriptTests : IDisposable
{
    // A wait that gives up here has no file loads to wait for: no real-time floor.
    readonly TestHost _host = new() { MinWaitSeconds = 0 };
    readonly List<string> _done = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Steps_run_in_order_and_each_repeat_gets_its_number()
    {
        new Script(_host)
            .Step("start", () => _done.Add("start"))
            .Until("three frames", () => _host.FrameCount >= 3)
            .Repeat("visit", 2, (visit, n) => visit
                .Step("enter", () => _done.Add($"enter {n}"))
                .Frames("settle", 2)
                .Assert("frames went on", () => _host.FrameCount == 3 + 2 * n))
            .Step("end", () => _done.Add("end"))
            .Run();

        Assert.Equal(["start", "enter 1", "enter 2", "end"], _done);
        // 3 frames for the wait and 2 for each of the two visits: 3 + 2 * 2 = 7.
        Assert.Equal(7, _host.FrameCount);
    }

    /// <summary>
    /// Each case adds steps and gives the start of the message. The frames counted are the failing
    /// step's own: in the first case 4 warm-up frames and 10 waited ones leave the host at frame
    /// 14, but the step reports 10. Step numbers start again at 1 inside a repeat.
    /// </summary>
    public static TheoryData<string, Func<TestHost, Script, Script>, string> Failures => new()
    {
        {
            "a wait names the frames it waited and the state it saw",
            (host, s) => s.Frames("warm up", 4).Until("the door opens", () => false, maxFrames: 10, describe: () => $"frame {host.FrameCount}"),
            "step \"2. the door opens\" failed after 10 frames: still not so after waiting 10 frames: frame 14"
        },
        {
            "a failing check inside a repeat names the repeat",
            (host, s) => s.Repeat("visit", 3, (visit, n) => visit.Frames("walk", 1).Assert("still standing", () => n < 2)),
            "step \"1. visit [repeat 2 of 3] > 2. still standing\" failed after 0 frames: does not hold"
        },
        {
            "an assert of the test framework inside a step keeps its own message",
            (host, s) => s.Step("count the soldiers", () => { host.Step(2); Assert.Equal(3, 4); }),
            "step \"1. count the soldiers\" failed after 2 frames: EqualException: Assert.Equal() Failure: Values differ"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_names_its_step_and_stops_the_play(string because, Func<TestHost, Script, Script> play, string message)
    {
        var script = play(_host, new Script(_host)).Step("never reached", () => _done.Add("after"));

        var failure = Assert.Throws<ScriptStepFailedException>(script.Run);

        // Only the start is compared, as the assert library's own text goes on after it.
        Assert.True(failure.Message.StartsWith(message, StringComparison.Ordinal), $"{because}: {failure.Message}");
        Assert.Empty(_done);
    }
}
