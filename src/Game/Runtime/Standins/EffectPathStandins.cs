namespace Native;

/// <summary>
/// Stand-in of the board's effect pools' paths: the explosion, which the preload queues so the first explosion does
/// not wait for a load, the line booms' laser and the flying coin. Goes when the effect pools land.
/// </summary>
public static class EffectAssetPaths
{
    public const string BoomEffect = "Assets/AssetBundleRes/Main/Prefabs/Effects/ExplosionFireballFire.prefab";
    public const string Laser = "Assets/AssetBundleRes/Main/Prefabs/Effects/Laser.prefab";
    public const string GoldFly = "Assets/AssetBundleRes/Main/Prefabs/Effects/GoldFly.prefab";
}
