/*
 * Describes one talent with its value, its cost in two kinds of soul and a list of treasure
 * bonuses. The JSON constructor builds the bonuses through the factory of TreasureBonusData.
 * Resolve and TranslateText have no work on the talent's own numbers and pass the call on to the
 * bonuses.
 */
using System.Text.Json;

namespace cfg.talentConfig;

/// <summary>One talent of the talent path, studied in file order.</summary>
public sealed class TalentConfig : BeanBase
{
    public const int __ID__ = -493335026;

    public TalentConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        Value = ConfigJson.ReadFloat(_json, "Value");
        CostSoul1 = ConfigJson.ReadInt(_json, "CostSoul1");
        CostSoul2 = ConfigJson.ReadInt(_json, "CostSoul2");
        TreasureBonus = ConfigJson.ReadRecordList(_json, "TreasureBonus", TreasureBonusData.DeserializeTreasureBonusData);
    }

    /// <summary>
    /// costSoul1 and costSoul2 are both ints, so keep their order; the bonus list is stored by
    /// reference, not copied.
    /// </summary>
    public TalentConfig(int id, float value, int costSoul1, int costSoul2, IReadOnlyList<TreasureBonusData> treasureBonus)
    {
        Id = id;
        Value = value;
        CostSoul1 = costSoul1;
        CostSoul2 = costSoul2;
        TreasureBonus = treasureBonus;
    }

    public static TalentConfig DeserializeTalentConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public float Value { get; }
    public int CostSoul1 { get; }
    public int CostSoul2 { get; }
    public IReadOnlyList<TreasureBonusData> TreasureBonus { get; }

    public override int GetTypeId() => __ID__;

    public override void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        // A talent without bonuses needs an empty list, since a null list would throw here; null
        // entries inside it are skipped.
        foreach (var item in TreasureBonus) item?.Resolve(tables);
    }

    public override void TranslateText(Func<string, string, string> translator)
    {
        // Follows the same null rules as Resolve and gives the bonuses the translator unchanged.
        foreach (var item in TreasureBonus) item?.TranslateText(translator);
    }

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("Value", Value),
        ("CostSoul1", CostSoul1),
        ("CostSoul2", CostSoul2),
        ("TreasureBonus", TreasureBonus));
}
