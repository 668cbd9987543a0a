using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>
/// The scene's cameras: the main camera with the ground under the screen's corners at start-up, the model camera of
/// the soldier screen, and a drag-pan that keeps the main camera over that ground. Nothing in the game registers the
/// drag, so the main camera stays where the scene placed it.
/// </summary>
public sealed class GameCameraManager : GameManagerBase<GameCameraManager, NullData>
{
    public const string ModelCameraName = "ModelCamera";

    public Camera? MainCamera;
    public Camera? ModelCamera;
    public Transform? MainCameraTs;
    Vector3 _draggingStartPos;
    Vector2 _screenSize;
    Vector3 _leftDown;
    Vector3 _rightTop;
    Vector3 _center;
    Vector3 _currentLeftDownOffset;
    Vector3 _currentRightTopOffset;

    public Vector3 LeftDown => _leftDown;
    public Vector3 RightTop => _rightTop;

    public override void InitManager()
    {
        base.InitManager();
        MainCamera = Camera.Main;
        MainCameraTs = MainCamera?.Transform;
        _screenSize = new Vector2(Screen.Width, Screen.Height);
        var model = GameObject.Find(ModelCameraName);
        ModelCamera = model?.GetComponent<Camera>();
        if (ModelCamera != null) ModelCamera.Enabled = false;
        else Log.Warning("[GameCameraManager] the scene has no " + ModelCameraName);
        if (MainCamera == null)
        {
            Log.Warning("[GameCameraManager] the scene has no main camera");
            return;
        }
        _leftDown = PlayerInputSystem.ScreenPosConvert2WorldPos(Vector2.Zero);
        _rightTop = PlayerInputSystem.ScreenPosConvert2WorldPos(_screenSize) + new Vector3(5, 0, 0);
        _center = MainCameraTs!.Position;
        UpdateCurrentOffset();
    }

    /// <summary>The ground under the screen's corners relative to where the camera is now.</summary>
    public void UpdateCurrentOffset()
    {
        var c = MainCameraTs!.Position;
        var p0 = PlayerInputSystem.ScreenPosConvert2WorldPos(Vector2.Zero);
        var p1 = PlayerInputSystem.ScreenPosConvert2WorldPos(_screenSize);
        _currentLeftDownOffset = new Vector3(p0.X - c.X, p0.Y, p0.Z - c.Z);
        _currentRightTopOffset = new Vector3(p1.X - c.X, p1.Y, p1.Z - c.Z);
    }

    public void MouseStartDragging(PlayerInputSystem.FingerData data) => _draggingStartPos = MainCameraTs!.Position;

    /// <summary>Pans with a finger that went down in the upper half of the screen, at 1.5 times the ground's speed.</summary>
    public void MouseDragging(PlayerInputSystem.FingerData data)
    {
        if (data.StartScreenPos.Y < Screen.Height / 2f) return;
        // a camera looking along the ground has no ground under the screen to pan over
        if (Ground(Vector2.Zero) is not { } q0 || Ground(new Vector2(Screen.Width, Screen.Height)) is not { } q1) return;
        var scale = (q1 - q0) / _screenSize * -1.5f;
        CameraMove_Dragging(scale * data.TotalMoveVector);
    }

    public void MouseEndDragging(PlayerInputSystem.FingerData data) { }

    public void CameraMove_Dragging(Vector2 offset) =>
        MainCameraTs!.Position = CameraPosCheck(_draggingStartPos + new Vector3(offset.X, 0, offset.Y));

    /// <summary>The position moved back so the ground under the screen stays inside the start-up corners.</summary>
    public Vector3 CameraPosCheck(Vector3 position)
    {
        float x = Clamp(position.X, _center.X, _currentRightTopOffset.X, _currentLeftDownOffset.X, _leftDown.X, _rightTop.X);
        float z = Clamp(position.Z, _center.Z, _currentRightTopOffset.Z, _currentLeftDownOffset.Z, _leftDown.Z, _rightTop.Z);
        return new Vector3(x, position.Y, z);
    }

    static float Clamp(float p, float center, float rightTopOffset, float leftDownOffset, float low, float high)
    {
        float a = p > center ? p + rightTopOffset : p + leftDownOffset;
        if (a < low) return p + (low - a);
        if (a > high) return p + (high - a);
        return p;
    }

    Vector2? Ground(Vector2 screen)
    {
        var ray = MainCamera!.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        float t = ray.Origin.Y / -ray.Direction.Y;
        return new Vector2(ray.Origin.X + t * ray.Direction.X, ray.Origin.Z + t * ray.Direction.Z);
    }
}
