/*
 * Gives the generic table base the gift pack factory and a selector that returns GiftPackId as
 * key.
 */
using System.Text.Json;

namespace cfg.giftPackConfig;

/// <summary>Rows of "giftpackconfig_tbgiftpackconfig" by <see cref="GiftPackConfig.GiftPackId"/>.</summary>
public sealed class TbGiftPackConfig : TableBase<int, GiftPackConfig>
{
    public TbGiftPackConfig(JsonElement _json)
        : base(_json, GiftPackConfig.DeserializeGiftPackConfig, row => row.GiftPackId)
    {
    }
}
