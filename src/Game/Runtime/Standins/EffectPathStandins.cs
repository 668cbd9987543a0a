namespace Native;

/// <summary>
/// Stand-in of the board's effect pools as the preload sees them: only the path of the explosion effect, which it
/// queues so the first explosion does not wait for a load. Goes when the effect pools land.
/// </summary>
public static class EffectAssetPaths
{
    public const string BoomEffect = "Assets/AssetBundleRes/Main/Prefabs/Effects/ExplosionFireballFire.prefab";
}
