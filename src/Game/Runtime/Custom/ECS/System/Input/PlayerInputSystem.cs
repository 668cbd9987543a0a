using System.Numerics;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>
/// The battle's input: each frame it stores the ground points under the screen's corners (the bounds drawing culls
/// against) and follows the left mouse button as one finger from press to release, raising its finger events.
/// </summary>
[InGroup(typeof(EntityPoolGroup))]
public sealed partial class PlayerInputSystem : WorldSystem, IFingerEventHangler<PlayerInputSystem.FingerData>
{
    /// <summary>The finger id of the mouse.</summary>
    public const int EditorTouchId = 123456;

    /// <summary>
    /// The main camera's ray through a screen point (pixels, y up), or null while there is no enabled main camera.
    /// The scene's main camera unless the battle view sets its own.
    /// </summary>
    public static Func<Vector2, Ray?> MainCameraRay { get; set; } = DefaultRay;

    static Ray? DefaultRay(Vector2 screen) => Camera.Main is { } camera ? camera.ScreenPointToRay(screen) : null;

    public bool _enable;
    readonly List<FingerData> _fingerDatas = new();
    readonly int[] _mouse = [EditorTouchId];

    public IReadOnlyList<FingerData> FingerDatas => _fingerDatas;

    public Action<FingerData>? PointDown { get; set; }
    public Action<FingerData>? PointClick { get; set; }
    public Action<FingerData>? PointUp { get; set; }
    public Action<FingerData>? PointStartDragging { get; set; }
    public Action<FingerData>? PointDragging { get; set; }
    public Action<FingerData>? PointEndDragging { get; set; }

    public void RegisterDown(Action<FingerData> callback) => PointDown += callback;
    public void UnRegisterDown(Action<FingerData> callback) => PointDown -= callback;
    public void RegisterUp(Action<FingerData> callback) => PointUp += callback;
    public void UnRegisterUp(Action<FingerData> callback) => PointUp -= callback;
    public void RegisterDragging(Action<FingerData> callback) => PointDragging += callback;
    public void UnRegisterDragging(Action<FingerData> callback) => PointDragging -= callback;
    public void RegisterStartDragging(Action<FingerData> callback) => PointStartDragging += callback;
    public void UnRegisterStartDragging(Action<FingerData> callback) => PointStartDragging -= callback;
    public void RegisterEndDragging(Action<FingerData> callback) => PointEndDragging += callback;
    public void UnRegisterEndDragging(Action<FingerData> callback) => PointEndDragging -= callback;
    public void RegisterClick(Action<FingerData> callback) => PointClick += callback;
    public void UnRegisterClick(Action<FingerData> callback) => PointClick -= callback;
    public void RegisterDoubleFingerDragging(Action<FingerData> callback) { }

    protected override void OnCreate()
    {
        _enable = true;
        World.Add(OwnEntity, new EntityCommonUseComponentData());
    }

    protected override void OnUpdate()
    {
        // without a camera that looks down at the ground there are no bounds to take, and no ground under a finger
        if (!_enable || !TryGroundPoint(Vector2.Zero, out var leftDown) || !TryGroundPoint(new Vector2(Screen.Width, Screen.Height), out var rightTop))
            return;
        ref var bounds = ref World.Get<EntityCommonUseComponentData>(OwnEntity);
        bounds._leftDownScreen2WorldPoint = new Vector2(leftDown.X, leftDown.Z);
        bounds._rightTopScreen2WorldPoint = new Vector2(rightTop.X, rightTop.Z);
        float t = Time.DeltaTime;
        // the desktop is a mouse platform: the left button is the one finger
        if (Input.GetPointerButtonDown(0))
        {
            // a press whose release came while the system was off is released now, so the mouse stays one finger
            ClearFingerData(_mouse);
            _fingerDatas.Add(FingerData.Create(EditorTouchId, Input.PointerPosition, this));
        }
        if (Input.GetPointerButtonUp(0)) ClearFingerData(_mouse);
        UpdateFingerData(EditorTouchId, t, Input.PointerPosition);
    }

    /// <summary>
    /// Where the main camera's ray through a screen point (pixels, y up) meets the ground (y = 0); the zero point
    /// when there is no main camera or its ray never comes down to the ground.
    /// </summary>
    public static Vector3 ScreenPosConvert2WorldPos(Vector2 screenPos) => TryGroundPoint(screenPos, out var ground) ? ground : Vector3.Zero;

    static bool TryGroundPoint(Vector2 screenPos, out Vector3 ground)
    {
        ground = default;
        if (MainCameraRay(screenPos)?.GroundPoint() is not { } point) return false;
        ground = point;
        return true;
    }

    public void ClearFingerData(int[] needClearId)
    {
        foreach (int id in needClearId) ClearFinger(id);
    }

    public void ClearFingerData(List<int> needClearId)
    {
        foreach (int id in needClearId) ClearFinger(id);
    }

    void ClearFinger(int id)
    {
        int index = _fingerDatas.FindIndex(f => f.FingerId == id);
        if (index < 0) return;
        var finger = _fingerDatas[index];
        _fingerDatas.RemoveAt(index);
        ReferencePool.Release(finger, true);
    }

    public void UpdateFingerData(int fingerId, float elapseSeconds, Vector2 CurrentScreenPos)
    {
        foreach (var finger in _fingerDatas)
            if (finger.FingerId == fingerId)
            {
                finger.UpdateFingerData(elapseSeconds, CurrentScreenPos);
                return;
            }
    }
}
