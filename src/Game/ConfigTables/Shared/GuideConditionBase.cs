using System.Runtime.Serialization;
using System.Text.Json;

namespace cfg;

/// <summary>
/// A tutorial step's enter or end condition. In the data it is an object whose "$type" names the
/// concrete class, with that class's members beside it.
/// </summary>
public abstract class GuideConditionBase : BeanBase
{
    public static GuideConditionBase DeserializeGuideConditionBase(JsonElement _json)
    {
        string? typeName = ConfigJson.ReadTypeName(_json);
        return typeName switch
        {
            "UIElementEnableCondition" => UIElementEnableCondition.DeserializeUIElementEnableCondition(_json),
            "ClickedCondition" => ClickedCondition.DeserializeClickedCondition(_json),
            "UIEnableCondition" => UIEnableCondition.DeserializeUIEnableCondition(_json),
            "LocateValueCondition" => LocateValueCondition.DeserializeLocateValueCondition(_json),
            null => throw new SerializationException("guide condition has no \"$type\" text"),
            _ => throw new SerializationException($"guide condition \"$type\" \"{typeName}\" names no condition class"),
        };
    }

    public override string ToString() => BeanText.Of();
}
