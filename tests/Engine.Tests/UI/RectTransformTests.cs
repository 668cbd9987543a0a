/*
 * Checks how anchors, pivot, size and position place a rectangle, how screen points map into it,
 * and how the root canvas follows the window. The shared host has a 1000 x 500 window, which keeps
 * expected numbers easy to work out; tests that need other window shapes create a second host or
 * resize the screen. UiSystem.Prepare fits the canvas to the window, so it has to run before world
 * positions are read. Changes to a rectangle below the canvas are then often read back without
 * another Prepare, which checks that they apply at once.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    readonly TestHost _host = new(render: false, width: 1000, height: 500);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Corner 0 is the lower-left and corner 2 the upper-right, so their difference is the size as
    /// long as the rectangle is not rotated.
    /// </summary>
    static (Vector2 Min, Vector2 Size) WorldBox(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X - c[0].X, c[2].Y - c[0].Y));
    }

    /// <summary>
    /// In the second row the anchor is the window's top-left, (0, 500). The position (10, -20) puts
    /// the pivot, the child's own top-left, at (10, 480), so its lower edge is at 480 - 50 = 430.
    /// When anchors are apart, sizeDelta is added to the span between them: in the fourth row 1000
    /// - 100 = 900 wide.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world min corner, world size (window 1000 x 500, y up)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(450, 225), new(100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -20), new(10, 430), new(100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1000, 500) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-100, -50), new(10, 0), new(60, 25), new(900, 450) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0), new(-20, 80), new(0, 30), new(10, 280), new(980, 80) },
        { new(1, 0), new(1, 0), new(1, 0), new(200, 100), new(-5, 5), new(795, 5), new(200, 100) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), Vector2.Zero, Vector2.Zero, new(250, 0), new(500, 500) },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Vector2 min, Vector2 worldSize)
    {
        var canvas = RootCanvas(scaled: false);
        UiSystem.Prepare();
        // Area takes the position before the size and the pivot last, unlike the order of the
        // rows.
        var rt = Area("child", canvas.Transform, aMin, aMax, pos, size, pivot);
        var box = WorldBox(rt);
        Assert.Equal(min, box.Min);
        Assert.Equal(worldSize, box.Size);
    }

    [Fact]
    public void A_parent_resize_moves_and_resizes_the_children_it_anchors()
    {
        var canvas = RootCanvas(scaled: false);
        UiSystem.Prepare();
        var panel = Node("panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var corner = Node("corner", panel, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20));
        var fill = Fill("fill", panel, 5);
        // The panel's top-right corner moves to (800, 400). The small node's centre stays 10
        // inside it, at (790, 390), so its lower-left is (780, 380). The filled child keeps a
        // margin of 5 on each side: 600 - 10 by 300 - 10.
        panel.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(780, 380), WorldBox(corner).Min);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        Assert.Equal(new Vector2(590, 290), fill.Size);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_by_the_same_amount()
    {
        var canvas = RootCanvas(scaled: false);
        UiSystem.Prepare();
        var rt = Node("child", canvas.Transform, new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
        var before = rt.LocalPosition;
        // The offset goes into the anchored position: 100 + 30 and 100 - 20.
        rt.LocalPosition = before + new Vector3(30, -20, 0);
        Assert.Equal(new Vector2(130, 80), rt.AnchoredPosition);
        // A layout pass derives the place from the anchors again, so the write would be lost here
        // if it had not reached the anchored position.
        UiSystem.Prepare();
        Assert.Equal(before + new Vector3(30, -20, 0), rt.LocalPosition);
    }

    /// <summary>
    /// The child sits at the centre of a, world (100, 100). Keeping the world place leaves it
    /// there; keeping its anchored position of zero moves it to the centre of b, (200, 100).
    /// </summary>
    [Theory]
    [InlineData(true, 100f, 100f)]
    [InlineData(false, 200f, 100f)]
    public void Moving_under_another_parent_keeps_the_world_place_or_the_anchored_position(bool worldStays, float worldX, float worldY)
    {
        var canvas = RootCanvas(scaled: false);
        UiSystem.Prepare();
        var a = Node("a", canvas.Transform, new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
        var b = Node("b", canvas.Transform, new Vector2(0, 0), new Vector2(200, 100), new Vector2(100, 100));
        var child = Node("child", a, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        child.SetParent(b, worldStays);
        UiSystem.Prepare();
        Assert.Equal(new Vector3(worldX, worldY, 0), child.Position);
    }

    /// <summary>
    /// In the rotated row the point is 50 above the centre; undoing the 90 degree turn maps (0, 50)
    /// to (50, 0). In the last row the scale is the smaller of 1280 / 1080 and 900 / 1920, and
    /// 46.875 / 0.46875 = 100.
    /// </summary>
    public static TheoryData<int, int, Vector2, float, Vector2> Points => new()
    {
        // window, screen point (y up), child rotation about z, expected local point of a 200 x 100 child at the canvas centre
        { 1000, 500, new(500, 250), 0, Vector2.Zero },
        { 1000, 500, new(600, 300), 0, new(100, 50) },
        { 1000, 500, new(400, 200), 0, new(-100, -50) },
        { 1000, 500, new(500, 300), 90, new(50, 0) },
        { 720, 1280, new(360, 640 + 100), 0, new(0, 150) },          // canvas scale 2/3: 100 pixels are 150 units, upward
        { 1280, 900, new(640 + 46.875f, 450), 0, new(100, 0) },      // letterboxed: scale 0.46875
    };

    [Theory, MemberData(nameof(Points))]
    public void Screen_points_convert_to_local_points_with_y_up(int width, int height, Vector2 screen, float rotation, Vector2 expected)
    {
        // A second host gives the case its own window size and is disposed before the one the
        // class holds.
        using var host = new TestHost(render: false, width, height);
        // The 1000-wide rows run unscaled, so that one canvas unit is one pixel; the others go
        // through the scaler.
        var canvas = RootCanvas(scaled: width != 1000);
        UiSystem.Prepare();
        var rt = Node("child", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        rt.LocalEulerAngles = new Vector3(0, 0, rotation);
        Assert.True(rt.ScreenPointToLocalPoint(screen, null, out var local));
        Assert.Equal(expected.X, local.X, 2);
        Assert.Equal(expected.Y, local.Y, 2);
    }

    [Fact]
    public void Conversion_through_the_canvas_camera_matches_the_screen()
    {
        using var host = new TestHost(render: false, 720, 1280);
        var canvas = RootCanvas();
        var cam = new GameObject("UICamera").AddComponent<TileLegion.Engine.Graphics.Camera>();
        canvas.WorldCamera = cam;
        UiSystem.Prepare();
        var rt = Node("child", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(30, -60), new Vector2(200, 100));
        // At scale 2/3 the child's offset of (30, -60) units is (20, -40) pixels, so this point is
        // its centre and must map to zero.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(360 + 20, 640 - 40), cam, out var local));
        Assert.Equal(0, local.X, 2);
        Assert.Equal(0, local.Y, 2);
        // The test never places the camera, so Prepare must centre it on the window. Its
        // orthographic size is half the window height, 1280 / 2.
        Assert.Equal(new Vector3(360, 640, -1000), cam.Transform.Position);
        Assert.Equal(640, cam.OrthographicSize);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference area
    /// fits. For 540 x 1200 these are 0.5 and 0.625, which gives 0.5 and leaves space above and
    /// below.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.6667f, 360, 640)]
    [InlineData(1080, 1920, 1f, 540, 960)]
    [InlineData(1280, 900, 0.46875f, 640, 450)]
    [InlineData(540, 1200, 0.5f, 270, 600)]
    public void The_scaler_fits_the_reference_area_whole_and_follows_window_resizes(int width, int height, float scale, float cx, float cy)
    {
        var canvas = RootCanvas();
        // Fits the canvas to another size first, so that the expected values can come only from
        // following the resize.
        TileLegion.Engine.Platform.Screen.SetSize(300, 300);
        UiSystem.Prepare();
        TileLegion.Engine.Platform.Screen.SetSize(width, height);
        UiSystem.Prepare();
        var rt = (RectTransform)canvas.Transform;
        Assert.Equal(new Vector2(1080, 1920), rt.Size);
        Assert.Equal(scale, rt.LocalScale.X, 3);
        Assert.Equal(new Vector3(cx, cy, 0), rt.Position);
    }

    [Fact]
    public void Only_a_canvas_at_the_top_of_the_scene_is_fitted_to_the_window()
    {
        var holder = new GameObject("holder");
        var canvas = RootCanvas();
        // Under a holder the canvas is no longer at the top of the scene, so Prepare must leave
        // its size and scale as they are.
        canvas.Transform.SetParent(holder.Transform, false);
        var rt = (RectTransform)canvas.Transform;
        rt.SizeDelta = new Vector2(300, 200);
        UiSystem.Prepare();
        Assert.Equal(new Vector2(300, 200), rt.Size);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }
}
