/*
 * Builds the treasure table by giving the base class the JSON, a row reader and an int key
 * selector.
 */
using System.Text.Json;

namespace cfg.treasureConfig;

/// <summary>Rows of "treasureconfig_tbtreasureconfig" by <see cref="TreasureConfig.Id"/>.</summary>
public sealed class TbTreasureConfig : TableBase<int, TreasureConfig>
{
    public TbTreasureConfig(JsonElement _json)
        : base(_json, TreasureConfig.DeserializeTreasureConfig, row => row.Id)
    {
    }
}
