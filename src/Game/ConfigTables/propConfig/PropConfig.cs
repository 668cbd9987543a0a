/*
 * Classifies a reward id by its PropType and gives it a quality number. TbPropConfig builds the
 * rows through DeserializePropConfig and keys them by PropId.
 */
using System.Text.Json;

namespace cfg.propConfig;

/// <summary>A reward id: a prop counter or a treasure, with its rarity.</summary>
public sealed class PropConfig : BeanBase
{
    public const int __ID__ = 231171502;

    public PropConfig(JsonElement _json)
    {
        PropId = ConfigJson.ReadInt(_json, "PropId");
        // The type argument is the enum and the assignment target the property; the shared name
        // causes no conflict, because only types are considered inside the angle brackets.
        PropType = ConfigJson.ReadEnum<PropType>(_json, "PropType");
        Quality = ConfigJson.ReadInt(_json, "Quality");
    }

    public PropConfig(int propId, PropType propType, int quality)
    {
        PropId = propId;
        PropType = propType;
        Quality = quality;
    }

    public static PropConfig DeserializePropConfig(JsonElement _json) => new(_json);

    public int PropId { get; }
    public PropType PropType { get; }
    public int Quality { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("PropId", PropId),
        ("PropType", PropType),
        ("Quality", Quality));
}
