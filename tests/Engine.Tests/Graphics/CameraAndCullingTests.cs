using System.Numerics;
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

public class CameraAndCullingTests
{
    [Theory]
    [InlineData(-5f, 5f, true)]      // inside the margin left of the lower-left point
    [InlineData(-6f, 0f, true)]
    [InlineData(-6.01f, 0f, false)]
    [InlineData(13f, 13f, true)]     // inside the margin past the upper-right point
    [InlineData(14f, 5f, false)]
    [InlineData(5f, -7f, false)]
    [InlineData(5f, 13.5f, false)]
    public void Cull_bounds_keep_a_margin_round_the_view(float x, float z, bool drawn)
    {
        var bounds = new ViewBounds(new Vector2(0, 0), new Vector2(10, 10));
        Assert.Equal(drawn, bounds.CheckDraw(new Vector3(x, 99f, z)));
    }

    [Fact]
    public void The_centre_ray_of_a_camera_looking_down_meets_the_ground_under_its_target()
    {
        var cam = new BattleCamera { Position = new Vector3(0, 10, -10), Target = Vector3.Zero, ScreenWidth = 720, ScreenHeight = 1280 };
        var p = cam.GroundPoint(new Vector2(360, 640));
        Assert.NotNull(p);
        EulerAnglesTests.AssertClose(Vector3.Zero, p!.Value, 1e-4f);
        var (o, d) = cam.ScreenRay(new Vector2(360, 640));
        EulerAnglesTests.AssertClose(Vector3.Normalize(-cam.Position), d, 1e-4f);
        Assert.True(Vector3.Distance(o, cam.Position) < 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 900f)]
    [InlineData(719f, 300f)]
    [InlineData(20f, 1279f)]
    public void World_to_screen_undoes_the_screen_ray(float sx, float sy)
    {
        var cam = BattleCamera.Portrait(720, 1280);
        var ground = cam.GroundPoint(new Vector2(sx, sy));
        Assert.NotNull(ground);
        var (screen, inFront) = cam.WorldToScreen(ground!.Value);
        Assert.True(inFront);
        Assert.InRange(Vector2.Distance(new Vector2(sx, sy), screen), 0f, 0.05f);
    }

    [Fact]
    public void The_portrait_framing_puts_the_lane_in_the_upper_half()
    {
        var cam = BattleCamera.Portrait(720, 1280);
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

    [Fact]
    public void A_ray_that_never_reaches_the_ground_has_no_ground_point()
    {
        var cam = new BattleCamera { Position = new Vector3(0, 2, 0), Target = new Vector3(10, 5, 0), ScreenWidth = 100, ScreenHeight = 100 };
        Assert.Null(cam.GroundPoint(new Vector2(50, 0)));
    }

    [Theory]
    [InlineData(0, 1, 32)]
    [InlineData(0, 341, 32)]
    [InlineData(0, 342, 64)]
    [InlineData(32, 100, 32)]
    [InlineData(32, 342, 64)]
    [InlineData(64, 5000, 128)]
    [InlineData(128, 1, 128)]        // never shrinks
    public void Instance_textures_start_at_32_and_double(int current, int records, int side)
    {
        Assert.Equal(side, InstanceBatch.SideFor(current, records));
    }
}
