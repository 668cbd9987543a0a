using cfg;

namespace Native;

/// <summary>
/// The player's progress as battle assembly reads it, until the game state lands: no treasures, no talents, and the
/// comrade count kept here.
/// </summary>
public sealed class NoProgressAssemblyData : IEntityAssemblyData
{
    public static readonly NoProgressAssemblyData Instance = new();

    public int ComradeCount { get; private set; }

    public void SpawnComrade(int count) => ComradeCount += count;

    public Treasure GetTreasureFromTreasureGroup(int group) => Treasure.None;

    public IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId) => [];

    public IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId) => [];

    public int GetNextStudyTalentIndex() => 0;

    public float GetTreasureValue(int treasureId, int bonusIndex) => 0f;
}
