using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Carried by every entity made from a template pool. Enabled = live, disabled = parked. <see cref="Generation"/>
/// grows each time the pool hands the entity out, so a handle stored together with it can tell a later life apart.
/// </summary>
public struct InstanceData : IEnableable
{
    public Entity Self;
    public long EntityId;
    public long PrefabId;
    public int Generation;
}

/// <summary>Marks the single pool entity (the root the template loader makes).</summary>
public struct EntityPoolTag : ITag;

/// <summary>Marks a player unit counted as a comrade at assembly, so that its end is counted once and only for it.</summary>
public struct EntityComradeTag : ITag;

/// <summary>Drawable asset paths of a template, parallel arrays: pair k is (MeshPath[k], MatPath[k]).</summary>
public sealed class EntityAnimationRendererPathComponentData
{
    public string[] MeshPath = [];
    public string[] MatPath = [];
    /// <summary>
    /// A hero or monster: it stands upright and only ever turns about the vertical, so that far away a picture
    /// taken from its facing shows it (bullets tilt along their arcs, effects spin and scale).
    /// </summary>
    public bool Figure;
}

/// <summary>Load state of one drawable pair.</summary>
public enum AssetState
{
    None = 0,
    Loading = 1,
    Loadone = 2,
}

/// <summary>
/// Loads the two halves of a drawable pair; each callback comes only with an asset of the right kind, and never for
/// one that cannot be loaded.
/// </summary>
public interface IDrawablePairLoader
{
    void LoadMesh(string path, Action<object> loaded);
    void LoadMaterial(string path, Action<object> loaded);
}

/// <summary>Every distinct drawable pair of the pools, numbered from 1 upward (0 is never handed out).</summary>
public sealed class EntityAnimationRendererAssetDictComponentData
{
    public sealed class DictData
    {
        public string MeshPath = "";
        public string MatPath = "";
        public object? Mesh;
        public object? Mat;
        public AssetState State = AssetState.None;

        /// <summary>Asks for the mesh and the material (paths with forward slashes); both arrived moves the pair to <see cref="AssetState.Loadone"/>.</summary>
        public void StartLoad(IDrawablePairLoader loader)
        {
            State = AssetState.Loading;
            loader.LoadMesh(MeshPath.Replace('\\', '/'), mesh => { Mesh = mesh; CheckLoadDone(); });
            loader.LoadMaterial(MatPath.Replace('\\', '/'), mat => { Mat = mat; CheckLoadDone(); });
        }

        public bool CheckLoadDone()
        {
            if (Mesh == null || Mat == null) return false;
            State = AssetState.Loadone;
            return true;
        }
    }

    public readonly Dictionary<(string MeshPath, string MatPath), int> AssetPathDict = new();
    public readonly Dictionary<int, DictData> AssetDict = new();
    /// <summary>The last number handed out, 0 while empty.</summary>
    public int DictCount;
}
