using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Talents are learnt in file order and the saved count indexes them, so ids run 1, 2, 3.</summary>
public sealed class TalentIdsInFileOrder : TableRule
{
    public override string Name => "talent.idsInFileOrder";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var talents = tb.TbTalentConfig.DataList;
        for (int i = 0; i < talents.Count; i++)
        {
            if (talents[i].Id != i + 1) yield return $"talent row {i} has id {talents[i].Id}, expected {i + 1}";
            if (talents[i].TreasureBonus.Count == 0) yield return $"talent {talents[i].Id} has no bonus";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(TalentTable, rows => (rows[0]!["Id"], rows[1]!["Id"]) = (2, 1));
}
