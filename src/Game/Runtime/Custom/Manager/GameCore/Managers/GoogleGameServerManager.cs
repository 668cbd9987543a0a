using Native;

public sealed class GoogleGameServerManagerData : IGameManagerData
{
    public sealed class StaticData : IReference
    {
        public static StaticData Create() => ReferencePool.Acquire<StaticData>();
        public void Clear() { }
    }

    public StaticData? SData;

    public void ResetStaticData() { }
    public void ResetRuntimeData() { }
}

/// <summary>The advert service's manager; its document is written at every start.</summary>
public sealed class GoogleGameServerManager : GameManagerBase<GoogleGameServerManager, GoogleGameServerManagerData>
{
    public override void InitManager()
    {
        base.InitManager();
        Data.SData ??= GoogleGameServerManagerData.StaticData.Create();
        SaveData();
    }
}
