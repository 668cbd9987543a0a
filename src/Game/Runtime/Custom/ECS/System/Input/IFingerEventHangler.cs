/// <summary>The six finger events and their registration; a register adds a callback at the end, an unregister removes its last occurrence.</summary>

namespace Native;

public interface IFingerEventHangler<Data>
{
    Action<Data>? PointDown { get; set; }
    Action<Data>? PointClick { get; set; }
    Action<Data>? PointUp { get; set; }
    Action<Data>? PointStartDragging { get; set; }
    Action<Data>? PointDragging { get; set; }
    Action<Data>? PointEndDragging { get; set; }

    void RegisterDown(Action<Data> callback) => PointDown += callback;
    void UnRegisterDown(Action<Data> callback) => PointDown -= callback;
    void RegisterUp(Action<Data> callback) => PointUp += callback;
    void UnRegisterUp(Action<Data> callback) => PointUp -= callback;
    void RegisterDragging(Action<Data> callback) => PointDragging += callback;
    void UnRegisterDragging(Action<Data> callback) => PointDragging -= callback;
    void RegisterStartDragging(Action<Data> callback) => PointStartDragging += callback;
    void UnRegisterStartDragging(Action<Data> callback) => PointStartDragging -= callback;
    void RegisterEndDragging(Action<Data> callback) => PointEndDragging += callback;
    void UnRegisterEndDragging(Action<Data> callback) => PointEndDragging -= callback;
    void RegisterClick(Action<Data> callback) => PointClick += callback;
    void UnRegisterClick(Action<Data> callback) => PointClick -= callback;

    /// <summary>Accepted and never called: there is no two-finger gesture.</summary>
    void RegisterDoubleFingerDragging(Action<Data> callback) { }
}
