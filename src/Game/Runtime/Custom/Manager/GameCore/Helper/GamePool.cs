/// <summary>The asset paths of the board's effects; until the pools move in here, the board's effect-pool stand-in serves them.</summary>
public static class GamePool
{
    public const string BoomEffect = "Assets/AssetBundleRes/Main/Prefabs/Effects/ExplosionFireballFire.prefab";
    public const string Laser = "Assets/AssetBundleRes/Main/Prefabs/Effects/Laser.prefab";
    public const string GoldFly = "Assets/AssetBundleRes/Main/Prefabs/Effects/GoldFly.prefab";
}
