using cfg;

namespace Native;

/// <summary>
/// The progress of a player in their first battle (no treasures, talents or drops), for battle worlds that run on their
/// own without a save: the battle demo and the benchmarks.
/// </summary>
public sealed class FirstBattleAssemblyData : IEntityAssemblyData
{
    public void SpawnComrade(int count) { }
    public Treasure GetTreasureFromTreasureGroup(int group) => Treasure.None;
    public IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId) => [];
    public IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId) => [];
    public int GetNextStudyTalentIndex() => 0;
    public float GetTreasureValue(int treasureId, int bonusIndex) => 0f;
}
