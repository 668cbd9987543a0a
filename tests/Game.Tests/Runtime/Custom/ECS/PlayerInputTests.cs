/*
 * Drives PlayerInputSystem with a scripted mouse and checks the finger events it raises and the
 * ground positions it works out. The constructor installs the scripted source, a fixed screen size
 * and a fake camera ray, then registers callbacks that write each event's name into one list. A
 * test sets the pointer state, calls Frame and compares that list or the system's finger data.
 * Input source, screen size and camera ray are static state, so Dispose must put back the ray and
 * clear the input for later tests.
 */
using Native;
using System.Numerics;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class PlayerInputTests : FrameworkTest
{
    readonly BattleWorld _battle = new BattleWorld().StartBattle();
    readonly ScriptedInput _input = new();
    readonly List<string> _events = new();
    /// <summary>
    /// Read before the constructor body replaces the static ray, so Dispose can restore it.
    /// </summary>
    readonly Func<Vector2, Ray?> _defaultRay = PlayerInputSystem.MainCameraRay;

    PlayerInputSystem System => _battle.World.GetSystem<PlayerInputSystem>();

    public PlayerInputTests()
    {
        Input.Reset();
        Input.Source = _input;
        Screen.SetSize(720, 1280);
        // a camera looking straight down: screen pixel (x, y) sits over ground (x / 100, y / 100)
        PlayerInputSystem.MainCameraRay = p => new Ray(new Vector3(p.X / 100f, 10f, p.Y / 100f), -Vector3.UnitY);
        var s = System;
        s.RegisterDown(f => _events.Add("down"));
        s.RegisterClick(f => _events.Add("click"));
        s.RegisterUp(f => _events.Add("up"));
        s.RegisterStartDragging(f => _events.Add("start"));
        s.RegisterDragging(f => _events.Add("drag"));
        s.RegisterEndDragging(f => _events.Add("end"));
    }

    /// <summary>
    /// The static hooks are restored before the battle and the base class are torn down.
    /// </summary>
    public override void Dispose()
    {
        PlayerInputSystem.MainCameraRay = _defaultRay;
        Input.Source = null;
        Input.Reset();
        _battle.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Input must begin its frame before the world steps, so that the systems read the pointer
    /// state just scripted.
    /// </summary>
    void Frame()
    {
        Input.BeginFrame();
        _battle.Frame();
    }

    /// <summary>Each step: pointer position, then whether the button is held in that frame.</summary>
    public static TheoryData<string, (float X, bool Held)[], string[]> Gestures => new()
    {
        { "press and release without moving", [(100, true), (100, true), (100, false)], ["down", "click", "up"] },
        { "one pixel away and back is a drag", [(100, true), (101, true), (100, true), (100, false)], ["down", "start", "drag", "drag", "end", "up"] },
        { "a drag reports every frame, also standing still", [(100, true), (140, true), (140, true), (140, false)], ["down", "start", "drag", "drag", "end", "up"] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_mouse_is_one_finger_whose_events_come_in_order(string gesture, (float X, bool Held)[] steps, string[] expected)
    {
        foreach (var (x, held) in steps)
        {
            _input.MovePointer(new Vector2(x, 200));
            if (held) _input.PointerDown(); else _input.PointerUp();
            Frame();
        }
        Assert.True(expected.SequenceEqual(_events), $"{gesture}: {string.Join(", ", _events)}");
        // Once released, the finger is no longer tracked.
        Assert.Empty(System.FingerDatas);
    }

    [Fact]
    public void The_view_bounds_are_the_ground_under_the_screen_corners_and_stay_put_without_a_camera()
    {
        _input.MovePointer(new Vector2(300, 400));
        _input.PointerDown();
        Frame();
        var finger = Assert.Single(System.FingerDatas);
        // At 100 pixels per ground unit, pixel (300, 400) lies over (3, 0, 4): screen y becomes
        // world z.
        Assert.Equal((PlayerInputSystem.EditorTouchId, new Vector3(3f, 0f, 4f)), (finger.FingerId, finger.WorldPos));
        var bounds = _battle.World.Get<EntityCommonUseComponentData>(System.OwnEntity);
        // The far corner of a 720 by 1280 screen is 7.2 by 12.8 on the ground.
        Assert.Equal((Vector2.Zero, new Vector2(7.2f, 12.8f)), (bounds._leftDownScreen2WorldPoint, bounds._rightTopScreen2WorldPoint));

        // The smaller screen would give a corner of (1, 1) if the bounds were still worked out, so
        // an unchanged 12.8 shows that they were left alone.
        PlayerInputSystem.MainCameraRay = _ => null;
        Screen.SetSize(100, 100);
        _input.PointerUp();
        Frame();
        bounds = _battle.World.Get<EntityCommonUseComponentData>(System.OwnEntity);
        Assert.Equal(new Vector2(7.2f, 12.8f), bounds._rightTopScreen2WorldPoint);
        // Without a ray the release raises no events either.
        Assert.Equal(["down"], _events);
        Screen.SetSize(720, 1280);
    }

    /// <summary>
    /// The system misses the release because it is disabled in that frame. At the next press it
    /// first finishes the old finger with click and up, then reports the new down, so there are
    /// never two mouse fingers.
    /// </summary>
    [Fact]
    public void A_press_released_while_the_system_was_off_is_released_at_the_next_press_and_the_mouse_stays_one_finger()
    {
        _input.PointerDown();
        Frame();
        System.Enabled = false;
        _input.PointerUp();
        Frame();
        System.Enabled = true;
        _input.PointerDown();
        Frame();
        Assert.Equal(["down", "click", "up", "down"], _events);
        Assert.Single(System.FingerDatas);
    }

    [Fact]
    public void A_camera_looking_along_the_ground_gives_no_bounds()
    {
        // A horizontal ray at height 10 never meets the ground plane, so the conversion falls back
        // to zero.
        PlayerInputSystem.MainCameraRay = p => new Ray(new Vector3(p.X, 10f, p.Y), Vector3.UnitZ);
        Frame();
        var bounds = _battle.World.Get<EntityCommonUseComponentData>(System.OwnEntity);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (bounds._leftDownScreen2WorldPoint, bounds._rightTopScreen2WorldPoint));
        Assert.Equal(Vector3.Zero, PlayerInputSystem.ScreenPosConvert2WorldPos(new Vector2(5, 5)));
    }

    [Fact]
    public void A_ray_through_the_middle_of_a_tilted_camera_meets_the_ground_where_it_looks()
    {
        var camera = new PerspectiveCamera { Position = new Vector3(0, 10, -10), Target = Vector3.Zero, ScreenWidth = 720, ScreenHeight = 1280 };
        // Screen y is flipped for ScreenRay. The middle pixel maps to itself, 1280 - 640 = 640, so
        // its ray runs from the camera to its target at the origin.
        PlayerInputSystem.MainCameraRay = p => camera.ScreenRay(new Vector2(p.X, camera.ScreenHeight - p.Y));
        var ground = PlayerInputSystem.ScreenPosConvert2WorldPos(new Vector2(360, 640));
        Assert.True(Vector3.Distance(ground, Vector3.Zero) < 1e-3f, $"{ground}");
    }

    [Fact]
    public void An_unregistered_callback_is_not_called_and_the_two_finger_drag_is_accepted_and_never_called()
    {
        // Registered twice and removed once, the callback is left with one registration and must
        // run exactly once, after the earlier down handler. The double-finger registration of the
        // same callback adds no call.
        void Loud(PlayerInputSystem.FingerData f) => _events.Add("loud");
        System.RegisterDown(Loud);
        System.RegisterDown(Loud);
        System.UnRegisterDown(Loud);
        ((IFingerEventHangler<PlayerInputSystem.FingerData>)System).RegisterDoubleFingerDragging(Loud);
        _input.PointerDown();
        Frame();
        Assert.Equal(["down", "loud"], _events);
    }
}
