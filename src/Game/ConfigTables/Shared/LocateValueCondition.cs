/*
 * Carries a setting key and the int it is to equal, as read-only data that GuideConditionBase
 * creates for the "$type" "LocateValueCondition"; the comparison is not made here.
 */
using System.Text.Json;

namespace cfg;

/// <summary>End condition: an int setting equals a value.</summary>
public sealed class LocateValueCondition : GuideConditionBase
{
    public const int __ID__ = 1611719356;

    public LocateValueCondition(JsonElement _json)
    {
        Key = ConfigJson.ReadString(_json, "Key");
        // The quoted text is the member name looked up in the JSON, so renaming the property must
        // leave it unchanged.
        EqulasValue = ConfigJson.ReadInt(_json, "EqulasValue");
    }

    public LocateValueCondition(string key, int equlasValue)
    {
        Key = key;
        EqulasValue = equlasValue;
    }

    public static LocateValueCondition DeserializeLocateValueCondition(JsonElement _json) => new(_json);

    public string Key { get; }
    public int EqulasValue { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Key", Key),
        ("EqulasValue", EqulasValue));
}
