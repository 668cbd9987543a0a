using System.Text.Json;

namespace cfg;

/// <summary>End condition: the guide element of the open, uncovered form is clicked.</summary>
public sealed class ClickedCondition : UIFormGuideCondition
{
    public const int __ID__ = 2024242388;

    public ClickedCondition(JsonElement _json)
        : base(_json)
    {
    }

    public ClickedCondition(int uIForm, int uIFormGuideId)
        : base(uIForm, uIFormGuideId)
    {
    }

    public static ClickedCondition DeserializeClickedCondition(JsonElement _json) => new(_json);

    public override int GetTypeId() => __ID__;
}
