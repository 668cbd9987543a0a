/*
 * Describes one gift pack: its price, its contents as props and treasures, its timing, a buy count
 * and the condition that unlocks it. The JSON constructor builds the props and the condition
 * through their own factories, and TbGiftPackConfig creates the packs with
 * DeserializeGiftPackConfig, keyed by GiftPackId. Resolve and TranslateText forward to those
 * nested records, props first.
 */
using System.Text.Json;

namespace cfg.giftPackConfig;

/// <summary>A gift pack offered for a limited time once its condition holds.</summary>
public sealed class GiftPackConfig : BeanBase
{
    public const int __ID__ = 2017193070;

    public GiftPackConfig(JsonElement _json)
    {
        GiftPackId = ConfigJson.ReadInt(_json, "GiftPackId");
        Price = ConfigJson.ReadFloat(_json, "Price");
        Quality = ConfigJson.ReadInt(_json, "Quality");
        Props = ConfigJson.ReadRecordList(_json, "Props", PropData.DeserializePropData);
        TreasureGroup = ConfigJson.ReadInt(_json, "TreasureGroup");
        TreasureCount = ConfigJson.ReadInt(_json, "TreasureCount");
        ShowTime = ConfigJson.ReadDouble(_json, "ShowTime");
        CDTime = ConfigJson.ReadDouble(_json, "CDTime");
        BuyCount = ConfigJson.ReadInt(_json, "BuyCount");
        // The property and its type share a name. C# binds the factory access to the static method
        // of the type, so it works although the property is still null at this point.
        UnlockConditionData = ConfigJson.ReadRecord(_json, "UnlockConditionData", UnlockConditionData.DeserializeUnlockConditionData);
    }

    /// <summary>
    /// treasureGroup and treasureCount are adjacent ints, and showTime and cDTime adjacent doubles,
    /// so either pair can be swapped without a compile error.
    /// </summary>
    public GiftPackConfig(int giftPackId, float price, int quality, IReadOnlyList<PropData> props, int treasureGroup, int treasureCount, double showTime, double cDTime, int buyCount, UnlockConditionData unlockConditionData)
    {
        GiftPackId = giftPackId;
        Price = price;
        Quality = quality;
        Props = props;
        TreasureGroup = treasureGroup;
        TreasureCount = treasureCount;
        ShowTime = showTime;
        CDTime = cDTime;
        BuyCount = buyCount;
        UnlockConditionData = unlockConditionData;
    }

    public static GiftPackConfig DeserializeGiftPackConfig(JsonElement _json) => new(_json);

    public int GiftPackId { get; }
    public float Price { get; }
    public int Quality { get; }
    public IReadOnlyList<PropData> Props { get; }
    public int TreasureGroup { get; }
    public int TreasureCount { get; }
    public double ShowTime { get; }
    public double CDTime { get; }
    public int BuyCount { get; }
    public UnlockConditionData UnlockConditionData { get; }

    public override int GetTypeId() => __ID__;

    public override void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        // Null props are skipped, but the list itself must exist or the loop throws before the
        // condition is reached.
        foreach (var item in Props) item?.Resolve(tables);
        // A single record rather than a list, so a pack whose condition is null just skips the
        // call.
        UnlockConditionData?.Resolve(tables);
    }

    public override void TranslateText(Func<string, string, string> translator)
    {
        foreach (var item in Props) item?.TranslateText(translator);
        UnlockConditionData?.TranslateText(translator);
    }

    public override string ToString() => BeanText.Of(
        ("GiftPackId", GiftPackId),
        ("Price", Price),
        ("Quality", Quality),
        ("Props", Props),
        ("TreasureGroup", TreasureGroup),
        ("TreasureCount", TreasureCount),
        ("ShowTime", ShowTime),
        ("CDTime", CDTime),
        ("BuyCount", BuyCount),
        ("UnlockConditionData", UnlockConditionData));
}
