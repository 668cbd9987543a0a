using System.Text.Json;

namespace cfg;

/// <summary>Enter condition: the form is open, uncovered and has the guide element, which becomes the step's target.</summary>
public sealed class UIElementEnableCondition : UIFormGuideCondition
{
    public const int __ID__ = -722666512;

    public UIElementEnableCondition(JsonElement _json)
        : base(_json)
    {
    }

    public UIElementEnableCondition(int uIForm, int uIFormGuideId)
        : base(uIForm, uIFormGuideId)
    {
    }

    public static UIElementEnableCondition DeserializeUIElementEnableCondition(JsonElement _json) => new(_json);

    public override int GetTypeId() => __ID__;
}
