/*
 * Checks the tables behind props, idle rewards and gift packs for missing rows and for values that
 * would make an offer unusable. Each rule reads the loaded tables in Check, and its Break makes
 * one edit that the same Check must report.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Every prop the player counts and every prop a gift pack gives has a row.</summary>
public sealed class PropRowsExist : TableRule
{
    public override string Name => "prop.rowsExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        // Each id carries the reason it is needed, so a missing prop is reported once for each
        // place that asks for it.
        var needed = Enum.GetValues<PropEnum>().Select(p => ((int)p, "prop counter")).ToList();
        foreach (var g in tb.TbGiftPackConfig.DataList)
            needed.AddRange(g.Props.Select(p => (p.PropId, $"gift pack {g.GiftPackId}")));
        return needed.Where(n => tb.TbPropConfig.GetOrDefault(n.Item1) == null).Select(n => $"prop {n.Item1} ({n.Item2}) has no row");
    }

    public override void Break(ConfigFixture data) => data.Edit(PropTable, rows => rows.Remove(Row(rows, "PropId", 4)));
}

/// <summary>
/// Waves with a persistence time of -1 are endless and not counted as winnable. With 30 winnable
/// waves the table needs 31 rows, for highest wave 0..30.
/// </summary>
public sealed class AfkCoversReachableWaves : TableRule
{
    public override string Name => "afk.coversReachableWaves";

    protected override IEnumerable<string> Check(Tables tb)
    {
        // The idle reward reads the row at the highest passed wave: 0 up to the number of waves that can be won.
        int passable = tb.TbWaveConfig.DataList.Count(w => w.WavePersistenceTime != -1f);
        if (tb.TbAFKConfig.DataList.Count < passable + 1)
            yield return $"idle-reward table has {tb.TbAFKConfig.DataList.Count} rows, needs {passable + 1} (highest wave 0..{passable})";
    }

    /// <summary>
    /// Dropping a single row breaks the rule only while the table has no spare rows.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(AfkTable, rows => rows.RemoveAt(rows.Count - 1));
}

/// <summary>
/// A show time of -1 is permanent whatever the cooldown; otherwise the show time must be above 0
/// and the cooldown at least 0. Timing and buy count are checked separately, so one pack can fail
/// twice.
/// </summary>
public sealed class GiftPackTiming : TableRule
{
    public override string Name => "giftPack.timing";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var g in tb.TbGiftPackConfig.DataList)
        {
            if (!(g.ShowTime == -1 || (g.ShowTime > 0 && g.CDTime >= 0)))
                yield return $"gift pack {g.GiftPackId}: show time {g.ShowTime} / cooldown {g.CDTime} is neither permanent nor a positive offer";
            if (g.BuyCount < 1) yield return $"gift pack {g.GiftPackId}: buy count {g.BuyCount} makes it sold out at once";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(GiftPackTable, rows => rows[0]!["BuyCount"] = 0);
}
