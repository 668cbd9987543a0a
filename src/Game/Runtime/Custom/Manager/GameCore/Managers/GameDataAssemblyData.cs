using cfg;

namespace Native;

/// <summary>
/// The player's progress as the battle's unit assembly reads it, from the game data. The bonus lists are one shared
/// list refilled by each query, so assembling a unit allocates nothing; a caller reads a result before asking again.
/// </summary>
public sealed class GameDataAssemblyData : IEntityAssemblyData
{
    public static readonly GameDataAssemblyData Instance = new();

    readonly List<TreasureBonusRef> _bonuses = new();

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    public void SpawnComrade(int count) => Data.SpawnComrade(count);

    public Treasure GetTreasureFromTreasureGroup(int group) => Data.GetTreasureFromTreasureGroup(group);

    public IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId) =>
        Refs(Data.GetModifierAttributeTreasures(type, entityId));

    public IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId) =>
        Refs(Data.GetSkillTreasures(type, entityId));

    List<TreasureBonusRef> Refs(List<(TreasureBase Treasure, int Index)> found)
    {
        _bonuses.Clear();
        foreach (var (treasure, index) in found) _bonuses.Add(new TreasureBonusRef(treasure.Config, index));
        return _bonuses;
    }

    public int GetNextStudyTalentIndex() => Data.GetNextStudyTalentIndex();

    public float GetTreasureValue(int treasureId, int bonusIndex) => TreasureFormulaHelper.GetValue((Treasure)treasureId, bonusIndex);
}
