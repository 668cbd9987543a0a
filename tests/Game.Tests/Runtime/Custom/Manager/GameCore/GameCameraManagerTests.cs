/*
 * Checks the camera manager after a real start-up: which cameras it took, how it limits positions
 * and when a drag pans. The constructor loads the launch scene and steps until the main procedure
 * runs, and xUnit builds a new instance for each case, so each case has its own boot. The tests
 * then call the manager directly and compare against the start-up position rather than fixed
 * coordinates.
 */
using System.Numerics;
using Native;
using Native.Procedure.CustomProcedure;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

/// <summary>The camera manager as the launch scene's start-up sets it up.</summary>
public sealed class GameCameraManagerTests : FrameworkTest
{
    public GameCameraManagerTests() : base(initEvents: false)
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        // The tests read cameras that are set during start-up, so they must not begin before the
        // main procedure is reached.
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000));
    }

    static GameCameraManager Cameras => GameCameraManager.Instance;

    [Fact]
    public void Start_up_takes_the_main_camera_and_the_model_camera_switched_off()
    {
        Assert.NotNull(Cameras.MainCamera);
        Assert.Equal("Main Camera", Cameras.MainCameraTs!.GameObject.Name);
        Assert.NotNull(Cameras.ModelCamera);
        Assert.Equal(GameCameraManager.ModelCameraName, Cameras.ModelCamera!.GameObject.Name);
        Assert.False(Cameras.ModelCamera.Enabled);
        Assert.Empty(Errors);
        // the right corner has five units of room beyond the screen's own
        var right = PlayerInputSystem.ScreenPosConvert2WorldPos(new Vector2(Screen.Width, Screen.Height));
        Assert.Equal(right.X + 5, Cameras.RightTop.X, 3);
    }

    /// <summary>
    /// The start position already lies on the left limit, so -1 and -3.5 both come back to 0. To
    /// the right there are five units of room: 3 is kept, while 7 is cut to 5.
    /// </summary>
    public static TheoryData<float, float, float> Positions => new()
    {
        // x offset from the start-up position -> x after the check (relative to it)
        { 0f, 0f, 0f },
        { -1f, 0f, 0f },
        { -3.5f, 0f, 0f },
        { 3f, 0f, 3f },
        { 7f, 0f, 5f },
        { 0f, 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Positions_are_moved_back_inside_the_start_up_corners(float dx, float dz, float expectedDx)
    {
        var start = Cameras.MainCameraTs!.Position;
        // The height is raised by 3 to show that only x and z are limited; y must come through
        // unchanged.
        var checkedPosition = Cameras.CameraPosCheck(start + new Vector3(dx, 3, dz));
        Assert.Equal(start.X + expectedDx, checkedPosition.X, 3);
        Assert.Equal(start.Y + 3, checkedPosition.Y, 3);
        // the start-up ground already reaches both z corners, so any z shift is taken back
        Assert.Equal(start.Z, checkedPosition.Z, 3);
    }

    /// <summary>
    /// The offset is in pixels from half the screen height, taken by integer division. One pixel
    /// below it (-1) must not pan, while exactly on it (0) already counts as the upper half.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void A_drag_pans_only_when_it_began_in_the_upper_half(int fromHalf, bool pans)
    {
        var camera = Cameras.MainCameraTs!;
        var start = camera.Position;
        var finger = new PlayerInputSystem.FingerData
        {
            StartScreenPos = new Vector2(100, Screen.Height / 2 + fromHalf),
            TotalMoveVector = new Vector2(-40, 0),
        };
        // The start call has to come before the drag call, as in a real gesture, and both get the
        // same finger with its start position and total movement.
        Cameras.MouseStartDragging(finger);
        Cameras.MouseDragging(finger);
        Assert.Equal(pans, camera.Position != start);
        if (pans) Assert.True(camera.Position.X > start.X, "dragging left moves the view right");
        camera.Position = start;
    }
}
