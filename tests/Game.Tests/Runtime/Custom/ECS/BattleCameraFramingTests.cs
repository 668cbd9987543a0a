using Native;
using System.Numerics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class BattleCameraFramingTests
{
    [Fact]
    public void The_portrait_framing_puts_the_lane_in_the_upper_half()
    {
        var cam = BattleCameraFraming.Portrait(720, 1280);
        var home = cam.WorldToScreen(new Vector3(-2, 0, 0)).Screen;
        var gate = cam.WorldToScreen(new Vector3(14, 0, 0)).Screen;
        Assert.InRange(home.Y, 400f, 640f);
        Assert.InRange(gate.Y, 0f, 200f);
        Assert.Equal(360f, home.X, 1);
        // +z is to the right, so the cull bounds grow from lower-left to upper-right
        var b = cam.Bounds();
        Assert.True(b.LeftDown.X < b.RightTop.X && b.LeftDown.Y < b.RightTop.Y);
        Assert.True(b.CheckDraw(new Vector3(14, 0, 0)) && b.CheckDraw(new Vector3(-2, 0, 0)));
    }
}
