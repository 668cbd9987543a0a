using Native.Event;

namespace Native;

/// <summary>Base of the framework managers: an order, three update flags and empty hooks.</summary>
public abstract class ManagerBase<T> : IManager
{
    int _order;

    /// <summary>Managers are updated in ascending order; a change after start-up re-sorts them at the end of a frame.</summary>
    public int Order
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            if (LaunchComponent.Event.InitDone)
                LaunchComponent.Event.Fire(ManagerOrderChange.EventId, ManagerOrderChange.Create());
        }
    }

    public bool EnableUpdate { get; set; }
    public bool EnableFixedUpdate { get; set; }
    public bool EnableLateUpdate { get; set; }

    public virtual void Init() { }
    public virtual void OnDisable() { }
    public virtual void OnEnable() { }
    public virtual void OnUpdate(float elapseSecond) { }
    public virtual void OnFixedUpdate(float elapseSecond) { }
    public virtual void OnLateUpdate(float elapseSecond) { }
    public virtual void ShutDown() { }
    public virtual void SubInspectorDraw() { }

    public void InspectorDraw() { }
}
