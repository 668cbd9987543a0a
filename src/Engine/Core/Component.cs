namespace TileLegion.Engine.Core;

/// <summary>A part of a scene object. Behaviours add the lifecycle callbacks.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal GameObject? GameObjectOrNull => _gameObject;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called when the component joins its object, before any lifecycle callback (also on detached templates).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called after the owning object's active-in-hierarchy flag changed.</summary>
    protected internal virtual void OnHierarchyActiveChanged() { }

    /// <summary>Called on components of an object whose parent or sibling position changed.</summary>
    protected internal virtual void OnHierarchyChanged() { }

    /// <summary>Called on a copy made by instantiation after its saved fields were copied from <paramref name="source"/>.</summary>
    protected internal virtual void AfterCloned(Component source) { }

    /// <summary>Called when the component is removed or its object destroyed, after behaviours got their callbacks.</summary>
    protected internal virtual void OnRemoved() { }
}
