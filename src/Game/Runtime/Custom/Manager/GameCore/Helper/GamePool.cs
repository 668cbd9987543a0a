/// <summary>Pools of battle effects by asset path.</summary>
public static class GamePool
{
    public const string BoomEffect = "Assets/AssetBundleRes/Main/Prefabs/Effects/ExplosionFireballFire.prefab";
}
