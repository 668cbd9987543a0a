/*
 * Ties a name, an active flag and components to a place in the transform tree, and searches that
 * tree. Adding a component attaches and stores it, calls OnAttached, then may hand a behaviour to
 * EngineRuntime.Refresh to be woken and enabled. SetActive changes only the object's own flag;
 * EngineRuntime.RefreshHierarchy then recomputes the cached ActiveInHierarchy, parents before
 * children. Component lookups skip destroyed components, and searches down the tree stop at
 * inactive objects unless told to include them.
 */
namespace TileLegion.Engine.Core;

/// <summary>A scene object: a name, an active flag, a transform in a hierarchy and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Scene reads this on the root, and ComputeActiveInHierarchy reads it where there is no
    /// parent, so a child's own value does not count there.
    /// </summary>
    internal Scene? SceneOwner;

    /// <summary>Makes an object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, SceneManager.ActiveScene) { }

    /// <summary>Makes an object in the given scene, or detached (a template) when null.</summary>
    internal GameObject(string name, Scene? scene, bool withTransform = true)
    {
        base.Name = name;
        // The transform goes in before the scene step because refreshing the hierarchy reads it.
        // When withTransform is false, Transform stays null until one is added.
        if (withTransform) AddComponentInternal(new Transform(), activate: false);
        if (scene != null)
        {
            scene.AddRoot(this);
            EngineRuntime.RefreshHierarchy(this);
        }
    }

    public Transform Transform { get; internal set; } = null!;

    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene holding this object's root; null for detached templates.</summary>
    public Scene? Scene => Transform.Root.GameObject.SceneOwner;

    /// <summary>
    /// A live view of the list, not a copy; code that may change it while looping must take a copy
    /// first, as object destruction does.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool value)
    {
        // Setting the same value again does nothing, so no callbacks run.
        if (_activeSelf == value) return;
        _activeSelf = value;
        EngineRuntime.RefreshHierarchy(this);
    }

    /// <summary>
    /// Changes the flag without a refresh, so ActiveInHierarchy keeps its old value until
    /// RefreshHierarchy runs.
    /// </summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    internal bool ComputeActiveInHierarchy()
    {
        // Destruction sets IsDestroyed and then refreshes, so this test is what turns off the
        // whole subtree and brings its disable callbacks.
        if (IsDestroyed || !_activeSelf) return false;
        var parent = Transform.Parent;
        // Uses the parent's cached flag rather than climbing to the root, so the parent must be
        // refreshed first.
        if (parent != null) return parent.GameObject.ActiveInHierarchy;
        return SceneOwner is { IsLoaded: true };
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        // Needs a public parameterless constructor; without one this throws.
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInternal(component, activate: true);
        return component;
    }

    internal void AddComponentInternal(Component component, bool activate)
    {
        // The owner is set first because OnAttached may use it and Refresh returns early for a
        // behaviour without one.
        component.Attach(this);
        if (component is Transform t)
        {
            var old = Transform;
            if (old != null)
            {
                // An object keeps one transform: a second one takes over from the first, fills its
                // place in the list and marks it destroyed, so references still held to the old
                // one fail IsAlive.
                t.TakeOver(old);
                int index = _components.IndexOf(old);
                _components[index] = t;
                old.IsDestroyed = true;
            }
            else _components.Insert(0, t);
            Transform = t;
        }
        else _components.Add(component);
        EngineRuntime.Call(component, EngineRuntime.Callback.OnAttached);
        // On an active object, Awake and, if enabled, OnEnable run before AddComponent returns,
        // while Start waits in a queue. On an inactive object Awake waits for activation.
        if (activate && component is Behaviour b) EngineRuntime.Refresh(b);
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // A component is marked destroyed before its OnDestroy runs but leaves the list
        // afterwards, so the flag must be checked here.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// On false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or a descendant, depth first, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since its descendants are
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants in hierarchy order (self first, children in sibling order).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and climbs to the root without looking at active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes, depth first; null when none.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    static GameObject? FindIn(GameObject obj, string name)
    {
        // Checked before the name, so an inactive object hides itself and everything below it from
        // Find.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
