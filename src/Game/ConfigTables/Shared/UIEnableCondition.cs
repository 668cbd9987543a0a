using System.Text.Json;

namespace cfg;

/// <summary>Enter condition: the form is open and uncovered; its guide element, when present, becomes the target.</summary>
public sealed class UIEnableCondition : UIFormGuideCondition
{
    public const int __ID__ = 665230756;

    public UIEnableCondition(JsonElement _json)
        : base(_json)
    {
    }

    public UIEnableCondition(int uIForm, int uIFormGuideId)
        : base(uIForm, uIFormGuideId)
    {
    }

    public static UIEnableCondition DeserializeUIEnableCondition(JsonElement _json) => new(_json);

    public override int GetTypeId() => __ID__;
}
