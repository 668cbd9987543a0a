/*
 * Describes one shop box: its kind, quality, price, the treasure group and count it refers to, a
 * buy count and a sort number. TbShopConfig creates the rows with DeserializeShopConfig and keys
 * them by ShopId. The row is plain data with no nested records, so it overrides neither Resolve
 * nor TranslateText.
 */
using System.Text.Json;

namespace cfg.shopConfig;

/// <summary>A treasure box of the shop.</summary>
public sealed class ShopConfig : BeanBase
{
    public const int __ID__ = 963634126;

    public ShopConfig(JsonElement _json)
    {
        ShopId = ConfigJson.ReadInt(_json, "ShopId");
        ShopType = ConfigJson.ReadEnum<ShopType>(_json, "ShopType");
        Quality = ConfigJson.ReadInt(_json, "Quality");
        // A whole number here, whereas the Price of a gift pack is a float.
        Price = ConfigJson.ReadInt(_json, "Price");
        TreasureGroup = ConfigJson.ReadInt(_json, "TreasureGroup");
        TreasureCount = ConfigJson.ReadInt(_json, "TreasureCount");
        ADBuyCount = ConfigJson.ReadInt(_json, "ADBuyCount");
        Sort = ConfigJson.ReadInt(_json, "Sort");
    }

    /// <summary>
    /// The last six arguments are all ints, so the compiler can't catch a wrong order; named
    /// arguments make such a call easier to check.
    /// </summary>
    public ShopConfig(int shopId, ShopType shopType, int quality, int price, int treasureGroup, int treasureCount, int aDBuyCount, int sort)
    {
        ShopId = shopId;
        ShopType = shopType;
        Quality = quality;
        Price = price;
        TreasureGroup = treasureGroup;
        TreasureCount = treasureCount;
        ADBuyCount = aDBuyCount;
        Sort = sort;
    }

    public static ShopConfig DeserializeShopConfig(JsonElement _json) => new(_json);

    public int ShopId { get; }
    public ShopType ShopType { get; }
    public int Quality { get; }
    public int Price { get; }
    public int TreasureGroup { get; }
    public int TreasureCount { get; }
    public int ADBuyCount { get; }
    public int Sort { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("ShopId", ShopId),
        ("ShopType", ShopType),
        ("Quality", Quality),
        ("Price", Price),
        ("TreasureGroup", TreasureGroup),
        ("TreasureCount", TreasureCount),
        ("ADBuyCount", ADBuyCount),
        ("Sort", Sort));
}
