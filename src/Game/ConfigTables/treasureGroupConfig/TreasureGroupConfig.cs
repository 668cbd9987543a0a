/*
 * Holds one treasure group as two int lists, ids and weights, read from separate columns rather
 * than as pairs. TbTreasureGroupConfig creates rows through DeserializeTreasureGroupConfig and
 * keys them by Id.
 */
using System.Text.Json;

namespace cfg.treasureGroupConfig;

/// <summary>A weighted set of treasures that single treasures are drawn from.</summary>
public sealed class TreasureGroupConfig : BeanBase
{
    public const int __ID__ = 1708054742;

    public TreasureGroupConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        TreasureId = ConfigJson.ReadIntList(_json, "TreasureId");
        TreasureWeight = ConfigJson.ReadIntList(_json, "TreasureWeight");
    }

    /// <summary>
    /// Both lists are stored as given, without a copy, so the caller should not change them
    /// afterwards.
    /// </summary>
    public TreasureGroupConfig(int id, IReadOnlyList<int> treasureId, IReadOnlyList<int> treasureWeight)
    {
        Id = id;
        TreasureId = treasureId;
        TreasureWeight = treasureWeight;
    }

    public static TreasureGroupConfig DeserializeTreasureGroupConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public IReadOnlyList<int> TreasureId { get; }
    public IReadOnlyList<int> TreasureWeight { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("TreasureId", TreasureId),
        ("TreasureWeight", TreasureWeight));
}
