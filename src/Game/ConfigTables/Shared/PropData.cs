/*
 * Pairs a reward id with a count, both fixed at construction, whether they come from a JSON object
 * or straight from code.
 */
using System.Text.Json;

namespace cfg;

/// <summary>A reward id with a count.</summary>
public sealed class PropData : BeanBase
{
    public const int __ID__ = -929496627;

    public PropData(JsonElement _json)
    {
        // Neither value is range-checked here, so a zero or negative count read from the data is
        // kept as it is.
        PropId = ConfigJson.ReadInt(_json, "PropId");
        PropCount = ConfigJson.ReadInt(_json, "PropCount");
    }

    public PropData(int propId, int propCount)
    {
        PropId = propId;
        PropCount = propCount;
    }

    public static PropData DeserializePropData(JsonElement _json) => new(_json);

    public int PropId { get; }
    public int PropCount { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("PropId", PropId),
        ("PropCount", PropCount));
}
