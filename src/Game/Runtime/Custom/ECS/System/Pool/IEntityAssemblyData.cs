using cfg.treasureConfig;
using cfg;

namespace Native;

/// <summary>A bonus of an owned treasure that applies to a unit: the treasure's row and the index of the bonus in it.</summary>
public readonly record struct TreasureBonusRef(TreasureConfig Config, int BonusIndex);

/// <summary>
/// What assembly reads of the player's progress: comrades, treasure drops, the treasures that apply to a unit, their
/// values and the talents learned so far. Lists handed out are shared and read at once, never kept.
/// </summary>
public interface IEntityAssemblyData
{
    void SpawnComrade(int count);

    Treasure GetTreasureFromTreasureGroup(int group);

    IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId);

    IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId);

    int GetNextStudyTalentIndex();

    /// <summary>The value of one bonus of an owned treasure at its level.</summary>
    float GetTreasureValue(int treasureId, int bonusIndex);
}
