using TileLegion.Engine.Core;

namespace Native;

/// <summary>A scene component that configures one framework manager: its order, update flags and own settings.</summary>
public abstract class ComponentBase : Behaviour
{
    [SerializeField] protected int _order;
    [SerializeField] protected bool _enableUpdate;
    [SerializeField] protected bool _enableFixedUpdate;
    [SerializeField] protected bool _enableLateUpdate;

    /// <summary>The bound manager, set by <see cref="ManagerSet"/>.</summary>
    public IManager Manager { get; protected set; } = null!;

    /// <summary>Pushes the scene's order and flags into the manager.</summary>
    public virtual void ComponentSet()
    {
        Manager.Order = _order;
        Manager.EnableUpdate = _enableUpdate;
        Manager.EnableFixedUpdate = _enableFixedUpdate;
        Manager.EnableLateUpdate = _enableLateUpdate;
    }

    public virtual void GameStartExcute() { }

    public abstract void ManagerSet();

    public void RegisterComponent() => LaunchComponent.Instance!.RegisterComponent(this);
}

/// <summary>Nothing to configure: the reference pool needs no scene set-up.</summary>
public sealed class ReferencePoolComponent : Behaviour { }
