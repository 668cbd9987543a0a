/*
 * Pairs the enum name of a tuning constant with its number. TbMiscellaneousConfig builds the rows
 * through DeserializeMiscellaneousConfig and keys them by Id.
 */
using System.Text.Json;

namespace cfg.miscellaneousConfig;

/// <summary>One game-wide tuning constant.</summary>
public sealed class MiscellaneousConfig : BeanBase
{
    public const int __ID__ = 1748539026;

    public MiscellaneousConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadEnum<MiscellaneousType>(_json, "Id");
        // Whole numbers up to 16777216 fit a float exactly; above that, some are rounded.
        Value = ConfigJson.ReadFloat(_json, "Value");
    }

    public MiscellaneousConfig(MiscellaneousType id, float value)
    {
        Id = id;
        Value = value;
    }

    public static MiscellaneousConfig DeserializeMiscellaneousConfig(JsonElement _json) => new(_json);

    public MiscellaneousType Id { get; }
    public float Value { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("Value", Value));
}
