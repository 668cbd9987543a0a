/*
 * Gives the generic table base the shop row factory and ShopId as the key.
 */
using System.Text.Json;

namespace cfg.shopConfig;

/// <summary>Rows of "shopconfig_tbshopconfig" by <see cref="ShopConfig.ShopId"/>.</summary>
public sealed class TbShopConfig : TableBase<int, ShopConfig>
{
    public TbShopConfig(JsonElement _json)
        : base(_json, ShopConfig.DeserializeShopConfig, row => row.ShopId)
    {
    }
}
