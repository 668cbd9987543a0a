/*
 * Builds the table of treasure groups by giving the base class the JSON, a row reader and an int
 * key selector.
 */
using System.Text.Json;

namespace cfg.treasureGroupConfig;

/// <summary>Rows of "treasuregroupconfig_tbtreasuregroupconfig" by <see cref="TreasureGroupConfig.Id"/>.</summary>
public sealed class TbTreasureGroupConfig : TableBase<int, TreasureGroupConfig>
{
    public TbTreasureGroupConfig(JsonElement _json)
        : base(_json, TreasureGroupConfig.DeserializeTreasureGroupConfig, row => row.Id)
    {
    }
}
