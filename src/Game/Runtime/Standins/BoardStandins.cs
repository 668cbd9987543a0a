// Stand-in for what the battle board needs of the player's progress; it goes when the real one lands and takes its
// place in BoardServices.
using cfg;
using Native.UI;

namespace Native;

/// <summary>
/// Stand-in of the player's progress as the board reads it: one soldier of each of the four professions deployed,
/// every soldier at level 1, the build limit of the miscellaneous table, no treasure bonus, no coins owned.
/// </summary>
public sealed class BoardPlayerStandin : IBoardPlayer
{
    readonly List<ProfessionalType> _deployed =
        [ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber];
    float _coin;

    public List<ProfessionalType> GetDeploySoldierProfessionalType() => _deployed;

    // The battle templates hold two heroes per profession: 1001/1002 archers, 1003/1004 berserkers, and so on.
    public int GetSoldierIdByProfessionalType(ProfessionalType type) => 1001 + 2 * _deployed.IndexOf(type);

    public int GetSoldierLv(int entityId) => 1;

    public int GetBuildingSoldierMaxLimit() =>
        (int)(Exl.TB.TbMiscellaneousConfig.GetOrDefault(MiscellaneousType.DeployHeroMaxLimit)?.Value ?? 6);

    public bool CheckSpawnComrade() => true;
    public float GetBoomChanceBonus() => 0;
    public float GetPropCount(int prop) => 0;

    public void AddCoin(float count)
    {
        if (count != 0) _coin += count;
    }

    public float GetCoin() => _coin;
}
