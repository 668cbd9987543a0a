using System.Text.Json;

namespace cfg;

/// <summary>Enter condition: the form is open and uncovered.</summary>
public sealed class UIEnableCondition : GuideConditionBase
{
    public const int __ID__ = 665230756;

    public UIEnableCondition(JsonElement _json)
    {
        UIForm = ConfigJson.ReadInt(_json, "UIForm");
        UIFormGuideId = ConfigJson.ReadInt(_json, "UIFormGuideId");
    }

    public UIEnableCondition(int uIForm, int uIFormGuideId)
    {
        UIForm = uIForm;
        UIFormGuideId = uIFormGuideId;
    }

    public static UIEnableCondition DeserializeUIEnableCondition(JsonElement _json) => new(_json);

    public int UIForm { get; }
    public int UIFormGuideId { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("UIForm", UIForm),
        ("UIFormGuideId", UIFormGuideId));
}
