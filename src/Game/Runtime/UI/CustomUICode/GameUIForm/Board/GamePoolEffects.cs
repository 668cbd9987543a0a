using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The board's effects from the game's effect pools, drawn on the UI layer above the forms.</summary>
public sealed class GamePoolEffects : IBoardEffects
{
    public void Preload() => GamePool.Init();

    public GameObject? Spawn(string path) => GamePool.Spawn(path);

    public void UnSpawn(string path, GameObject instance) => GamePool.UnSpawn(path, instance);

    public void PlayParitical(GameObject instance)
    {
        GamePool.SetUIParticalLayerRecursively(instance);
        GamePool.SetUIParitcal(instance);
        GamePool.PlayParitical(instance);
    }

    public void SetLaserTime(GameObject instance, float start, float persitance, float end) =>
        instance.GetComponent<LaserAlpha>()?.SetTime(start, persitance, end);
}
