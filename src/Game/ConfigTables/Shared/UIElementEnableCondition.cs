using System.Text.Json;

namespace cfg;

/// <summary>Enter condition: the form is open, uncovered and has the guide element.</summary>
public sealed class UIElementEnableCondition : GuideConditionBase
{
    public const int __ID__ = -722666512;

    public UIElementEnableCondition(JsonElement _json)
    {
        UIForm = ConfigJson.ReadInt(_json, "UIForm");
        UIFormGuideId = ConfigJson.ReadInt(_json, "UIFormGuideId");
    }

    public UIElementEnableCondition(int uIForm, int uIFormGuideId)
    {
        UIForm = uIForm;
        UIFormGuideId = uIFormGuideId;
    }

    public static UIElementEnableCondition DeserializeUIElementEnableCondition(JsonElement _json) => new(_json);

    public int UIForm { get; }
    public int UIFormGuideId { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("UIForm", UIForm),
        ("UIFormGuideId", UIFormGuideId));
}
