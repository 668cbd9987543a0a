/*
 * Checks the treasure group table and the places that name a group, as three independent rules.
 * Each rule's Check reads the loaded tables and yields one message per problem, so an empty
 * sequence means the data passes; its Break edits the fixture's rows into a state the rule is
 * meant to report. Group 0 stands for no group, which is why the first rule skips it and the
 * second refuses a row with that id.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Every treasure group that drops, shop boxes, gift packs and the game-end gift draw from has a row (0 means none).</summary>
public sealed class TreasureGroupUsedGroupsExist : TableRule
{
    public override string Name => "treasureGroup.usedGroupsExist";

    /// <summary>
    /// Pairs each group id with the place that names it, so the message can say where to look;
    /// zeros are still included here and are filtered out in Check.
    /// </summary>
    static IEnumerable<(int Group, string Where)> UsedGroups(Tables tb)
    {
        foreach (var r in tb.TbEntityRuntimeConfig.DataList)
            foreach (var g in r.EliminateObtainTreasureGroup) yield return (g, $"drops of entity {r.Id}");
        foreach (var s in tb.TbShopConfig.DataList) yield return (s.TreasureGroup, $"shop box {s.ShopId}");
        foreach (var p in tb.TbGiftPackConfig.DataList) yield return (p.TreasureGroup, $"gift pack {p.GiftPackId}");
        float gift = MiscValue(tb, MiscellaneousType.GameEndGiftTreasureGroup);
        // A NaN or infinite setting yields no entry at all, and the cast drops any fraction, so
        // 4.7 would be looked up as group 4.
        if (float.IsFinite(gift)) yield return ((int)gift, "game-end gift");
    }

    protected override IEnumerable<string> Check(Tables tb)
        => UsedGroups(tb).Where(u => u.Group != 0 && tb.TbTreasureGroupConfig.GetOrDefault(u.Group) == null)
            .Select(u => $"treasure group {u.Group} ({u.Where}) has no row");

    public override void Break(ConfigFixture data) => data.Edit(TreasureGroupTable, rows => rows.Remove(RowById(rows, 3)));
}

/// <summary>A weighted draw needs one weight per id, none negative, and something to draw.</summary>
public sealed class TreasureGroupShape : TableRule
{
    public override string Name => "treasureGroup.shape";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var g in tb.TbTreasureGroupConfig.DataList)
        {
            if (g.Id == 0) yield return "treasure group 0 means no group and must not have a row";
            // Ids and weights are matched by position, so three ids with two weights would leave
            // the last id without a chance.
            if (g.TreasureId.Count == 0 || g.TreasureId.Count != g.TreasureWeight.Count)
                yield return $"treasure group {g.Id}: ids and weights must be non-empty lists of equal length";
            // Both halves are needed: weights 5 and -2 add up to 3 but are still reported for the
            // negative one, while 0 and 0 fail on the sum.
            if (g.TreasureWeight.Any(w => w < 0) || g.TreasureWeight.Sum() <= 0)
                yield return $"treasure group {g.Id}: weights must be 0 or more and add up to more than 0";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(TreasureGroupTable, rows => RowById(rows, 2)["TreasureWeight"]!.AsArray().RemoveAt(0));
}

/// <summary>
/// Treasure id 0 in a group means the draw gives nothing; the game-end gift group may list it only
/// with weight 0.
/// </summary>
public sealed class GameEndGiftHasNoNone : TableRule
{
    public override string Name => "treasureGroup.gameEndGiftHasNoNone";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var group = tb.TbTreasureGroupConfig.GetOrDefault((int)MiscValue(tb, MiscellaneousType.GameEndGiftTreasureGroup));
        if (group == null) yield break;
        // Stopping at the shorter list keeps the index valid in both when their lengths differ;
        // TreasureGroupShape reports that mismatch.
        for (int i = 0; i < Math.Min(group.TreasureId.Count, group.TreasureWeight.Count); i++)
            if (group.TreasureId[i] == 0 && group.TreasureWeight[i] > 0)
                yield return $"game-end gift group {group.Id} can draw nothing; the result screen cannot show that";
    }

    public override void Break(ConfigFixture data) => data.Edit(TreasureGroupTable, rows =>
    {
        // Id and weight are appended together, so in lists of equal length the 0 gets weight 1 and
        // the shape rule has nothing new to report.
        RowById(rows, 4)["TreasureId"]!.AsArray().Add(0);
        RowById(rows, 4)["TreasureWeight"]!.AsArray().Add(1);
    });
}
