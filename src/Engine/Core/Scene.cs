namespace TileLegion.Engine.Core;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string? Path { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => RootList;

    internal void AddRoot(GameObject obj)
    {
        obj.SceneOwner = this;
        RootList.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        RootList.Remove(obj);
        if (obj.SceneOwner == this) obj.SceneOwner = null;
    }

    public override string ToString() => Name;
}

/// <summary>The loaded scenes and the active one (where new objects go).</summary>
public static class SceneManager
{
    static readonly List<Scene> Scenes = new();
    static Scene? _active;

    public static IReadOnlyList<Scene> LoadedScenes => Scenes;

    /// <summary>Where new root objects go; made on demand.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (_active == null) _active = CreateScene("Untitled");
            return _active;
        }
        set => _active = value;
    }

    /// <summary>Makes an empty loaded scene.</summary>
    public static Scene CreateScene(string name, string? path = null)
    {
        var scene = new Scene(name, path) { IsLoaded = true };
        Scenes.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Builds a scene from its objects (made detached) and activates them in hierarchy order.</summary>
    public static Scene AddScene(string name, string? path, IEnumerable<GameObject> roots, bool makeActive = true)
    {
        var scene = new Scene(name, path);
        foreach (var r in roots) scene.AddRoot(r);
        Scenes.Add(scene);
        if (makeActive || _active == null) _active = scene;
        scene.IsLoaded = true;
        EngineRuntime.ActivateTogether(scene.RootList);
        return scene;
    }

    /// <summary>Destroys every object of the scene and drops it.</summary>
    public static void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        Scenes.Remove(scene);
        if (_active == scene) _active = Scenes.Count > 0 ? Scenes[^1] : null;
    }

    /// <summary>Every component of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes)
            foreach (var root in scene.RootList)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes)
            foreach (var root in scene.RootList)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    internal static void Reset()
    {
        foreach (var s in Scenes.ToArray()) UnloadScene(s);
        Scenes.Clear();
        _active = null;
    }
}
