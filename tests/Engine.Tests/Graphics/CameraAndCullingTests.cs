/*
 * Checks three pieces of view arithmetic: the bounds test that culls objects, the conversions
 * between pixels and ground points, and the side length of instance textures. The camera tests go
 * out through a pixel to the ground and, for the round trip, project that point back to the
 * screen. Pixel rows count from the top here.
 */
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
        // Height plays no part: 99 is passed as Y, and only X and Z are held against the bounds.
        Assert.Equal(drawn, bounds.CheckDraw(new Vector3(x, 99f, z)));
    }

    [Fact]
    public void The_centre_ray_of_a_camera_looking_down_meets_the_ground_under_its_target()
    {
        var cam = new PerspectiveCamera { Position = new Vector3(0, 10, -10), Target = Vector3.Zero, ScreenWidth = 720, ScreenHeight = 1280 };
        var p = cam.GroundPoint(new Vector2(360, 640));
        Assert.NotNull(p);
        EulerAnglesTests.AssertClose(Vector3.Zero, p!.Value, 1e-4f);
        var (o, d) = cam.ScreenRay(new Vector2(360, 640));
        // The target is the world origin, so the view direction is the negated position,
        // normalized.
        EulerAnglesTests.AssertClose(Vector3.Normalize(-cam.Position), d, 1e-4f);
        // The ray may begin a little away from the camera itself, but by less than half a unit.
        Assert.True(Vector3.Distance(o, cam.Position) < 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 900f)]
    [InlineData(719f, 300f)]
    [InlineData(20f, 1279f)]
    public void World_to_screen_undoes_the_screen_ray(float sx, float sy)
    {
        // TargetScreenY moves the target off the middle of the screen, so both conversions have to
        // apply the same shift.
        var cam = new PerspectiveCamera { Position = new Vector3(-18, 17, 0), Target = Vector3.Zero, FovY = 48, TargetScreenY = 0.36f, ScreenWidth = 720, ScreenHeight = 1280 };
        var ground = cam.GroundPoint(new Vector2(sx, sy));
        Assert.NotNull(ground);
        var (screen, inFront) = cam.WorldToScreen(ground!.Value);
        Assert.True(inFront);
        Assert.InRange(Vector2.Distance(new Vector2(sx, sy), screen), 0f, 0.05f);
    }

    [Fact]
    public void A_ray_that_never_reaches_the_ground_has_no_ground_point()
    {
        var cam = new PerspectiveCamera { Position = new Vector3(0, 2, 0), Target = new Vector3(10, 5, 0), ScreenWidth = 100, ScreenHeight = 100 };
        // The camera looks upward from height 2 and pixel row 0 is the top edge, so this ray
        // climbs away from the ground.
        Assert.Null(cam.GroundPoint(new Vector2(50, 0)));
    }

    /// <summary>
    /// A side of 32 gives 1024 texels. At three per record, 341 records take 1023 and fit, while
    /// 342 need 1026 and force 64; 5000 need 15000, which fits in 128 * 128 = 16384.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 32)]
    [InlineData(0, 341, 32)]
    [InlineData(0, 342, 64)]
    [InlineData(32, 100, 32)]
    [InlineData(32, 342, 64)]
    [InlineData(64, 5000, 128)]
    [InlineData(128, 1, 128)]        // never shrinks
    [InlineData(0, 512, 32, 2)]      // two-texel records that fill the texture exactly still fit it
    [InlineData(32, 512, 32, 2)]
    [InlineData(32, 513, 64, 2)]
    public void Instance_textures_start_at_32_and_double(int current, int records, int side, int texelsPerRecord = 3)
    {
        Assert.Equal(side, InstanceBatch.SideFor(current, records, texelsPerRecord));
    }
}
