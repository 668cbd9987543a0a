/*
 * Holds a record without fields, which GoogleGameServerManager creates when SData is null; both
 * resets leave it alone.
 */
using cfg;
using Native;
using Native.UI;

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
