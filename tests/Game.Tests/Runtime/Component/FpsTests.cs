/*
 * Checks the text FPS builds from simulated 60-per-second frames: blank until the first second is
 * full, then the rate, followed by the entity count once EntityCount returns a number instead of
 * null.
 */
using Native;
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Component;

public sealed class FpsTests : FrameworkTest
{
    static readonly Func<int?> Default = FPS.EntityCount;

    [Fact]
    public void The_count_appears_once_the_battle_world_is_set_up()
    {
        var fps = new GameObject("fps").AddComponent<FPS>();
        Host.Step(61);
        Assert.Equal("60.00FPS", fps.fpsFormat);
        ECSBridgeManager.Instance.GetSystem();
        // The text is rebuilt only when a one-second window ends, so the count needs a further
        // full window to appear.
        Host.Step(62);
        Assert.Equal("60.00FPS, Count:0", fps.fpsFormat);
    }

    public override void Dispose()
    {
        FPS.EntityCount = Default;
        base.Dispose();
    }

    [Theory]
    [InlineData(null, "60.00FPS")]
    [InlineData(0, "60.00FPS, Count:0")]
    [InlineData(1234, "60.00FPS, Count:1234")]
    public void The_rate_is_measured_over_one_second_with_the_entity_count_once_the_battle_world_exists(int? entities, string expected)
    {
        FPS.EntityCount = () => entities;
        var fps = new GameObject("fps").AddComponent<FPS>();
        // 59 frames are about 0.98 s, just short of a window; the two that follow bring it to
        // about 1.02 s.
        Host.Step(59);
        Assert.Equal("", fps.fpsFormat);
        Host.Step(2);
        Assert.Equal(expected, fps.fpsFormat);
    }

    [Fact]
    public void Paused_frames_are_not_counted()
    {
        var fps = new GameObject("fps").AddComponent<FPS>();
        Host.Step(61);
        var shown = fps.fpsFormat;
        // At normal scale 200 frames would fill three more windows; at scale zero none may
        // complete.
        Time.TimeScale = 0f;
        Host.Step(200);
        Assert.Equal(shown, fps.fpsFormat);
    }
}
