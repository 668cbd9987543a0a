// Stand-in of the badge manager until the badges land: it keeps its place in the start-up order and its document's
// entry, and remembers the values that the player data sets.
using Native;
using cfg;

public sealed class GameRedDotManagerData : IGameManagerData
{
    public void ResetStaticData() { }
    public void ResetRuntimeData() { }
}

/// <summary>Stand-in of the badge manager: it remembers each badge key's value; nothing is drawn or summed.</summary>
public sealed class GameRedDotManager : GameManagerBase<GameRedDotManager, GameRedDotManagerData>
{
    readonly Dictionary<(RedDot, int), int> _values = new();

    public override void InitManager()
    {
        base.InitManager();
        SaveData();
    }

    public void SetRedDotValue(RedDot mainId, int value, int secondId) => _values[(mainId, secondId)] = value;

    public int GetRedDotValue(RedDot mainId, int secondId) => _values.GetValueOrDefault((mainId, secondId));
}
