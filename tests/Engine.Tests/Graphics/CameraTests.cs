/*
 * Exercises the Camera component through game objects, with a TestHost created before each test
 * and disposed after it. The first tests project points and rays on a 720 by 1280 screen. The last
 * one needs graphics: it runs on the GL thread with a rendering host of its own and follows the
 * camera's target texture from the first request to destruction.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.TestKit;
using Xunit;
using EngineCamera = TileLegion.Engine.Graphics.Camera;

namespace TileLegion.Engine.Tests.Graphics;

public sealed class CameraTests : IDisposable
{
    readonly TestHost _host = new(width: 720, height: 1280);
    public void Dispose() => _host.Dispose();

    static EngineCamera Make(bool orthographic)
    {
        var cam = new GameObject("cam").AddComponent<EngineCamera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_right_and_up_appear_right_and_up_on_screen(bool orthographic)
    {
        var cam = Make(orthographic);
        // An untouched camera sits at the origin looking along positive Z, so this point falls in
        // the middle of the screen.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.Equal(360f, centre.X, 2);
        Assert.Equal(640f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        // Screen Y grows upward for this camera.
        Assert.True(up.Y > centre.Y);
        // Z carries the distance in front of the camera in world units, not a normalized depth.
        Assert.Equal(10f, centre.Z, 3);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(700f, 1200f)]
    public void A_screen_ray_passes_back_through_the_point_it_came_from(float x, float y)
    {
        var cam = Make(false);
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Pitched 45 degrees down from height 10, the camera must see the ground through both
        // sampled pixels. The result is nullable, and .Value would throw on a miss.
        var hit = ray.GetPoint(ray.IntersectHorizontalPlane(0)!.Value);
        var back = cam.WorldToScreenPoint(hit);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
    }

    [GLTheory]
    // a camera on a live object, and one on an object that was never switched on (it never woke)
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_camera_frees_its_target_and_never_makes_another(bool woke)
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            var go = new GameObject("model camera");
            // This has to come before AddComponent, so that the camera joins an object that is
            // already inactive and does not wake.
            if (!woke) go.SetActive(false);
            var cam = go.AddComponent<EngineCamera>();
            cam.TargetWidth = cam.TargetHeight = 64;
            var target = cam.TargetTexture!;
            Assert.Same(target, cam.TargetTexture);

            EngineObject.DestroyImmediate(go);
            // An id of 0 means the graphics handle has been released, although the test still
            // holds the object.
            Assert.Equal(0u, target.Handle.Id);
            // a screen still holding the camera asks again: it gets nothing, and nothing is made to leak
            Assert.Null(cam.TargetTexture);
        });
    }
}
