using Native;

/// <summary>Per-battle scratch data that nothing reads yet; renewed at every battle start and end.</summary>
public sealed class GamePersistenceManagerData : IGameManagerData
{
    public sealed class RuntimeData : IReference
    {
        public static RuntimeData Create() => ReferencePool.Acquire<RuntimeData>();
        public void Clear() { }
    }

    public RuntimeData? _RuntimeData;

    public void ResetStaticData() { }

    public void ResetRuntimeData()
    {
        if (_RuntimeData != null) ReferencePool.Release(_RuntimeData, true);
        _RuntimeData = RuntimeData.Create();
    }
}
