/*
 * Checks the treasure table from both sides: that treasures named elsewhere have rows, that each
 * row is well formed, and that the skills and entities its bonuses name exist. The rules share no
 * state and don't depend on each other's order; each looks ids up with GetOrDefault and turns a
 * null into a message. The attached-entity rule also covers talents, because they carry the same
 * kind of bonus list. Each Break edits one table through the fixture to give its own rule
 * something to report.
 */
using System.Text.Json.Nodes;
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Treasures the code, the treasure groups and the treasure props name have rows.</summary>
public sealed class TreasureReferencedExist : TableRule
{
    /// <summary>Treasures whose value the code reads by id.</summary>
    public static readonly IReadOnlyList<Treasure> ReadById =
        [Treasure.Treasure105, Treasure.Treasure106, Treasure.Treasure107, Treasure.Treasure108, Treasure.Treasure109, Treasure.Treasure120];

    public override string Name => "treasure.referencedExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        // Collects ids from three sources with the reason for each, then looks them up in one
        // pass. Repeats are kept on purpose of the message: a missing treasure named by two groups
        // is reported twice, once per group.
        var referenced = new List<(int Id, string Why)>();
        referenced.AddRange(ReadById.Select(id => ((int)id, "read by id")));
        // Id 0 inside a group is a draw of nothing, not a treasure, so it is left out before the
        // lookup.
        foreach (var g in tb.TbTreasureGroupConfig.DataList)
            referenced.AddRange(g.TreasureId.Where(id => id != 0).Select(id => (id, $"treasure group {g.Id}")));
        // For a prop of treasure kind the prop id doubles as the treasure id, so it is looked up
        // in the treasure table directly.
        foreach (var p in tb.TbPropConfig.DataList.Where(p => p.PropType == PropType.Treasure))
            referenced.Add((p.PropId, "prop of treasure kind"));
        return referenced.Where(r => tb.TbTreasureConfig.GetOrDefault(r.Id) == null).Select(r => $"treasure {r.Id} ({r.Why}) has no row");
    }

    /// <summary>
    /// Treasure107 is in ReadById, so its removal is reported even if no group or prop names it.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(TreasureTable, rows => rows.Remove(RowById(rows, (int)Treasure.Treasure107)));
}

/// <summary>
/// Checks each row on its own fields; the tests are separate, so one bad row can give several
/// messages.
/// </summary>
public sealed class TreasureRowShape : TableRule
{
    public override string Name => "treasure.rowShape";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var t in tb.TbTreasureConfig.DataList)
        {
            // Id 0 gets its own test because it is refused even if the enumeration defines a
            // member with that value.
            if (!Enum.IsDefined((Treasure)t.Id) || t.Id == 0) yield return $"treasure {t.Id} is not a treasure id";
            if (t.TreasureUpgradeValue.Count == 0) yield return $"treasure {t.Id} has no value per level";
            if (!IsQuality(t.Quality)) yield return $"treasure {t.Id}: quality {t.Quality} is outside {QualityRange}";
            if (t.Type is not (TreasureType.Buff or TreasureType.Skill)) yield return $"treasure {t.Id}: type {t.Type} is no treasure tab";
            // A max level of 0 passes; only negative values are reported.
            if (t.TreasureMaxLevel < 0) yield return $"treasure {t.Id}: max level {t.TreasureMaxLevel} is negative";
        }
    }

    public override void Break(ConfigFixture data)
        => data.Edit(TreasureTable, rows => RowById(rows, (int)Treasure.Treasure101)["TreasureUpgradeValue"] = new JsonArray());
}

/// <summary>
/// SkillId is looked up only for bonuses of type Skill; on other types its value is ignored.
/// </summary>
public sealed class TreasureSkillBonusesExist : TableRule
{
    public override string Name => "treasure.skillBonusesExist";

    protected override IEnumerable<string> Check(Tables tb)
        => from t in tb.TbTreasureConfig.DataList
           from b in t.TreasureBonus
           where b.TreasureBonusType == TreasureBonusType.Skill && tb.TbSkillConfig.GetOrDefault(b.SkillId) == null
           select $"treasure {t.Id} grants skill {b.SkillId}, which has no row";

    /// <summary>
    /// With the skill table emptied, any skill bonus in the treasure table loses its row, so this
    /// doesn't depend on a particular treasure or skill id.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(SkillTable, rows => rows.Clear());
}

/// <summary>
/// A bonus that attaches entities (a summon, an aura carrier) spawns them by id when the battle starts; an id without
/// an entity row is refused at spawn time, so the treasure or talent silently does nothing.
/// </summary>
public sealed class BonusAttachedEntitiesExist : TableRule
{
    public override string Name => "treasure.attachedEntitiesExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        // Treasures and talents are reduced to the same pair of label and bonus list, so one loop
        // serves both and the message still names the owner.
        var owners = tb.TbTreasureConfig.DataList.Select(t => ($"treasure {t.Id}", t.TreasureBonus))
            .Concat(tb.TbTalentConfig.DataList.Select(t => ($"talent {t.Id}", t.TreasureBonus)));
        foreach (var (owner, bonuses) in owners)
            foreach (var id in bonuses.SelectMany(b => b.AttachEntityId).Where(id => tb.TbEntityConfig.GetOrDefault(id) == null))
                yield return $"{owner} attaches entity {id}, which has no row";
    }

    /// <summary>
    /// Needs Treasure101 to have at least one bonus, since it overwrites the attached ids of the
    /// first; 424242 must stay an id without an entity row.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(TreasureTable, rows => RowById(rows, (int)Treasure.Treasure101)["TreasureBonus"]![0]!["AttachEntityId"] = new JsonArray(424242));
}
