using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>
/// Shop boxes, gift packs, reward props and heroes pick their frame, colour and box art by quality - 1; a quality
/// outside the range indexes past the art (or below it) and the item shows blank.
/// </summary>
public sealed class QualitiesInRange : TableRule
{
    public override string Name => "quality.inRange";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var rows = tb.TbShopConfig.DataList.Select(s => ($"shop box {s.ShopId}", s.Quality))
            .Concat(tb.TbGiftPackConfig.DataList.Select(g => ($"gift pack {g.GiftPackId}", g.Quality)))
            .Concat(tb.TbPropConfig.DataList.Select(p => ($"prop {p.PropId}", p.Quality)))
            .Concat(tb.TbEntityRuntimeConfig.DataList.Select(r => ($"runtime row {r.Id}", r.Quality)));
        return rows.Where(r => !IsQuality(r.Quality)).Select(r => $"{r.Item1}: quality {r.Quality} is outside {QualityRange}");
    }

    public override void Break(ConfigFixture data) => data.Edit(ShopTable, rows => Row(rows, "ShopId", 101)["Quality"] = 0);
}
