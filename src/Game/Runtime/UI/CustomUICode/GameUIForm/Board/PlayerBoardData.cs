/*
 * Forwards each board question to the shared game data singleton or the treasure formulas and
 * keeps no state of its own, so an answer reflects the data at the moment of the call.
 */
using cfg;

namespace Native.UI;

/// <summary>The player's progress as the board reads it: deployment, levels, limits and treasure bonuses, and the battle's coins.</summary>
public sealed class PlayerBoardData : IBoardPlayer
{
    static GameDataManagerData Data => GameDataManager.Instance.Data;

    public List<ProfessionalType> GetDeploySoldierProfessionalType() => Data.GetDeploySoldierProfessionalType();
    public int GetSoldierIdByProfessionalType(ProfessionalType type) => Data.GetSoldierIdByProfessionalType(type);
    public int GetSoldierLv(int entityId) => Data.GetSoldierLv(entityId);
    public int GetBuildingSoldierMaxLimit() => Data.GetBuildingSoldierMaxLimit();
    public bool CheckSpawnComrade() => Data.CheckSpawnComrade();
    public float GetBoomChanceBonus() => TreasureFormulaHelper.GetValue(Treasure.Treasure108, 0);
    /// <summary>
    /// A prop with no record counts as 0, so callers needn't tell "none owned" from "never
    /// recorded".
    /// </summary>
    public float GetPropCount(int prop) => Data.GetPropCount((PropEnum)prop)?.FValue ?? 0;
    public void AddCoin(float count) => Data.AddCoin(count);
    public float GetCoin() => Data.GetCoin();
}
