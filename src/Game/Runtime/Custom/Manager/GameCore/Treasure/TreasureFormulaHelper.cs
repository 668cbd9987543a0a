using cfg;

namespace Native;

/// <summary>The effect value that battle, board and screens read from an owned treasure.</summary>
public static class TreasureFormulaHelper
{
    /// <summary>
    /// Level times the first upgrade value, plus a fixed amount for some treasures; index 1 is a flag only treasure
    /// 4003 raises. A treasure not owned gives 0 whatever its fixed amount.
    /// </summary>
    public static float GetValue(Treasure treasure, int index)
    {
        if (!GameDataManager.Instance.Data.TryGetTreasure(treasure, out var owned) || !owned.HasConfig() || owned.Config.TreasureUpgradeValue.Count == 0) return 0;
        float b = owned.GetTreasureLevelUpgrade(0) * owned.Lv;
        return index switch
        {
            0 when Enum.IsDefined(treasure) => b + FixedAmount(treasure),
            1 when treasure == Treasure.Treasure4003 => 1,
            _ => 0,
        };
    }

    static float FixedAmount(Treasure treasure) => treasure switch
    {
        Treasure.Treasure1003 or Treasure.Treasure4002 => 3f,
        Treasure.Treasure1005 or Treasure.Treasure3004 => 1f,
        Treasure.Treasure2003 => 4f,
        Treasure.Treasure2004 => 0.1f,
        Treasure.Treasure4004 => 0.2f,
        _ => 0f,
    };
}
