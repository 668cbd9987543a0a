/*
 * Checks that the first parameter of a skill points at an existing row. SkillParamIsBuff decides
 * which table that is: true means a buff kind, false an entity to summon.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>A skill with an effect applies a buff kind or summons an entity, and that row exists.</summary>
public sealed class SkillParamTargetsExist : TableRule
{
    public override string Name => "skill.paramTargetsExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var s in tb.TbSkillConfig.DataList)
        {
            // A skill missing from the map has no target to look up, so its parameter is left
            // unchecked.
            if (!SkillParamIsBuff.TryGetValue(s.SkillId, out bool isBuff)) continue;
            if (isBuff && tb.TbBuffConfig.GetOrDefault((BuffType)(int)s.Param1) == null)
                yield return $"skill {s.SkillId} applies buff kind {(int)s.Param1}, which has no row";
            if (!isBuff && tb.TbEntityConfig.GetOrDefault((int)s.Param1) == null)
                yield return $"skill {s.SkillId} summons entity {(int)s.Param1}, which has no row";
        }
    }

    /// <summary>
    /// Reported only while the first skill is in the map and its target table has no row 0.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(SkillTable, rows => rows[0]!["Param1"] = 0);
}
