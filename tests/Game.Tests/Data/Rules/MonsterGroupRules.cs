/*
 * Validates the monster groups that describe a spawn. The rules cover the lengths of the parallel
 * lists, the text form of the refresh numbers and the kind of entity spawned. They run
 * independently, so one bad group can be reported by several of them. Each Break replaces one list
 * of the first group.
 */
using System.Text.Json.Nodes;
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>The spawner reads every list at the entry's index, so none may be shorter than the entity list.</summary>
public sealed class MonsterGroupListsCoverEntries : TableRule
{
    public override string Name => "monsterGroup.listsCoverEntries";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var g in tb.TbMonsterGroupConfig.DataList)
        {
            int n = g.EntityId.Count;
            // With n at 0 no list can be shorter, so an empty group gets only this message.
            // Otherwise extra items are accepted: for three entities, a list of four passes and a
            // list of two is reported.
            if (n == 0) yield return $"monster group {g.MonsterGroupId} has no entry";
            foreach (var (name, count) in new[] { ("RefreshTime", g.RefreshTime.Count), ("RefreshNumber", g.RefreshNumber.Count),
                         ("EntityRefreshRatio", g.EntityRefreshRatio.Count), ("RefreshCount", g.RefreshCount.Count) })
                if (count < n) yield return $"monster group {g.MonsterGroupId}: {name} is shorter than EntityId";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(MonsterGroupTable, rows => rows[0]!["RefreshCount"] = new JsonArray());
}

/// <summary>
/// A refresh number is text, either a single count or a range; 0 is allowed, negative or reversed
/// bounds are not. The bounds are compared only after the text has parsed.
/// </summary>
public sealed class MonsterGroupRefreshNumberRange : TableRule
{
    public override string Name => "monsterGroup.refreshNumberRange";

    protected override IEnumerable<string> Check(Tables tb)
        => from g in tb.TbMonsterGroupConfig.DataList
           from text in g.RefreshNumber
           where !TryParseRange(text, out int min, out int max) || min < 0 || min > max
           select $"monster group {g.MonsterGroupId}: refresh number \"{text}\" is not \"n\" or \"min~max\" with min <= max";

    /// <summary>
    /// The text is well formed but gives min 4 and max 2, so the order test is what reports it.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(MonsterGroupTable, rows => rows[0]!["RefreshNumber"] = new JsonArray("4~2"));
}

public sealed class MonsterGroupEntitiesAreMonsters : TableRule
{
    public override string Name => "monsterGroup.entitiesAreMonsters";

    protected override IEnumerable<string> Check(Tables tb)
        => from g in tb.TbMonsterGroupConfig.DataList
           from id in g.EntityId
           where !IsMonster(tb, id)
           select $"monster group {g.MonsterGroupId} spawns entity {id}, which has no monster runtime row";

    /// <summary>
    /// Works only while 1004 has no monster runtime row.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(MonsterGroupTable, rows => rows[0]!["EntityId"] = new JsonArray(1004));
}
