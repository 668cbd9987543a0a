/// <summary>Pools of battle effects by asset path.</summary>
public static class GamePool
{
    public const string BoomEffect = "Assets/AssetBundleRes/Main/Prefabs/Effects/ExplosionFireballFire.prefab";
    public const string Laser = "Assets/AssetBundleRes/Main/Prefabs/Effects/Laser.prefab";
    public const string GoldFly = "Assets/AssetBundleRes/Main/Prefabs/Effects/GoldFly.prefab";
}
