using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native;

/// <summary>
/// Pools of the board's effects by asset path: the fireball of a boom, the laser of a line boom and the flying coin
/// of a kill reward. Each template is loaded once; free instances wait inactive under a parking object of their own,
/// and the pools live for the rest of the process.
/// </summary>
public static class GamePool
{
    public const string BoomEffect = "Assets/AssetBundleRes/Main/Prefabs/Effects/ExplosionFireballFire.prefab";
    public const string Laser = "Assets/AssetBundleRes/Main/Prefabs/Effects/Laser.prefab";
    public const string GoldFly = "Assets/AssetBundleRes/Main/Prefabs/Effects/GoldFly.prefab";

    /// <summary>Every pooled path; a path added above gets its pool once it is listed here.</summary>
    public static readonly IReadOnlyList<string> Paths = [BoomEffect, Laser, GoldFly];

    /// <summary>The UI layer: drawn with the forms.</summary>
    public const int UILayer = 5;
    /// <summary>Above every form.</summary>
    public const int UIParticalSortingOrder = 9999;

    static Dictionary<string, IPool<GameObject>>? _allPool;
    static LoadAssetCallback? _loaded;

    /// <summary>Starts loading every template; a path has a pool once its template has arrived.</summary>
    public static void Init()
    {
        if (_allPool != null) return;
        _allPool = new Dictionary<string, IPool<GameObject>>();
        // no failure callback: the resource manager reports a failed load itself, and Spawn then gives nothing
        _loaded = new LoadAssetCallback(OnLoaded);
        foreach (string path in Paths) LaunchComponent.Resource.LoadAsset(path, _loaded, null);
    }

    static void OnLoaded(string path, object asset, float time, object? userData)
    {
        if (_allPool == null || asset is not GameObject template) return;
        var parking = new GameObject("Pool:" + path);
        var pool = PoolFactory<GameObject>.Create(
            () =>
            {
                var made = EngineObject.Instantiate(template);
                made.Name = template.Name;
                made.SetActive(true);
                return made;
            },
            (instance, _) => instance.SetActive(true),
            instance =>
            {
                instance.SetActive(false);
                instance.Transform.SetParent(parking.Transform, false);
            });
        _allPool[path] = pool;
    }

    /// <summary>An active instance of the path's effect; null while the path has no pool.</summary>
    public static GameObject? Spawn(string path)
    {
        Init();
        return _allPool!.TryGetValue(path, out var pool) ? pool.Spawn(null) : null;
    }

    /// <summary>Takes an instance back: inactive, under the path's parking object, free for the next spawn.</summary>
    public static void UnSpawn(string path, GameObject instance)
    {
        if (_allPool == null || !_allPool.TryGetValue(path, out var pool) || !EngineObject.IsAlive(instance)) return;
        pool.UnSpawn(instance);
    }

    /// <summary>The layer on the object and on every descendant, depth first.</summary>
    public static void SetLayerRecursively(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    public static void SetUIParticalLayerRecursively(GameObject obj) => SetLayerRecursively(obj, UILayer);

    /// <summary>Draws every active particle system of the object above the forms; inactive ones are left as they are.</summary>
    public static void SetUIParitcal(GameObject obj)
    {
        foreach (var particles in obj.GetComponentsInChildren<ParticleSystem>(false))
        {
            var canvas = particles.GetComponent<Canvas>() ?? particles.GameObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = UIParticalSortingOrder;
        }
    }

    /// <summary>Restarts every active particle system of the object from its beginning.</summary>
    public static void PlayParitical(GameObject obj)
    {
        foreach (var particles in obj.GetComponentsInChildren<ParticleSystem>(false))
        {
            particles.Stop();
            particles.Play();
        }
    }

    /// <summary>Forgets every pool (tests start each run from a fresh process state).</summary>
    internal static void ResetForTests()
    {
        _allPool = null;
        _loaded = null;
    }
}
