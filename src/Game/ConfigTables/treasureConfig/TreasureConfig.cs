/*
 * Holds one treasure row, including a list of nested bonus records. TbTreasureConfig creates rows
 * through DeserializeTreasureConfig, which calls the JSON constructor. Resolve and TranslateText
 * do no work on the row's own fields: each only passes its argument on to the bonus records, so
 * those records take part in the same passes as the row.
 */
using System.Text.Json;

namespace cfg.treasureConfig;

/// <summary>A treasure the player can own and upgrade.</summary>
public sealed class TreasureConfig : BeanBase
{
    public const int __ID__ = 991152046;

    public TreasureConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        TreasureMaxLevel = ConfigJson.ReadInt(_json, "TreasureMaxLevel");
        TreasureUpgradeValue = ConfigJson.ReadFloatList(_json, "TreasureUpgradeValue");
        Formula = ConfigJson.ReadStringList(_json, "Formula");
        Type = ConfigJson.ReadEnum<TreasureType>(_json, "Type");
        Quality = ConfigJson.ReadInt(_json, "Quality");
        ShowValue = ConfigJson.ReadEnumList<TreasureShowValue>(_json, "ShowValue");
        // Each bonus is a record of its own, so the list reader is given the method that builds
        // one.
        TreasureBonus = ConfigJson.ReadRecordList(_json, "TreasureBonus", TreasureBonusData.DeserializeTreasureBonusData);
    }

    /// <summary>
    /// Lists are kept by reference, not copied, so a caller that later changes a list it passed in
    /// also changes this row.
    /// </summary>
    public TreasureConfig(int id, int treasureMaxLevel, IReadOnlyList<float> treasureUpgradeValue, IReadOnlyList<string> formula, TreasureType type, int quality, IReadOnlyList<TreasureShowValue> showValue, IReadOnlyList<TreasureBonusData> treasureBonus)
    {
        Id = id;
        TreasureMaxLevel = treasureMaxLevel;
        TreasureUpgradeValue = treasureUpgradeValue;
        Formula = formula;
        Type = type;
        Quality = quality;
        ShowValue = showValue;
        TreasureBonus = treasureBonus;
    }

    public static TreasureConfig DeserializeTreasureConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public int TreasureMaxLevel { get; }
    public IReadOnlyList<float> TreasureUpgradeValue { get; }
    public IReadOnlyList<string> Formula { get; }
    public TreasureType Type { get; }
    public int Quality { get; }
    public IReadOnlyList<TreasureShowValue> ShowValue { get; }
    public IReadOnlyList<TreasureBonusData> TreasureBonus { get; }

    public override int GetTypeId() => __ID__;

    public override void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        // A null entry is skipped, but the list itself must not be null or the loop throws.
        foreach (var item in TreasureBonus) item?.Resolve(tables);
    }

    public override void TranslateText(Func<string, string, string> translator)
    {
        foreach (var item in TreasureBonus) item?.TranslateText(translator);
    }

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("TreasureMaxLevel", TreasureMaxLevel),
        ("TreasureUpgradeValue", TreasureUpgradeValue),
        ("Formula", Formula),
        ("Type", Type),
        ("Quality", Quality),
        ("ShowValue", ShowValue),
        ("TreasureBonus", TreasureBonus));
}
