using System.Text.Json;

namespace cfg;

/// <summary>End condition: the guide element of the open form is clicked.</summary>
public sealed class ClickedCondition : GuideConditionBase
{
    public const int __ID__ = 2024242388;

    public ClickedCondition(JsonElement _json)
    {
        UIForm = ConfigJson.ReadInt(_json, "UIForm");
        UIFormGuideId = ConfigJson.ReadInt(_json, "UIFormGuideId");
    }

    public ClickedCondition(int uIForm, int uIFormGuideId)
    {
        UIForm = uIForm;
        UIFormGuideId = uIFormGuideId;
    }

    public static ClickedCondition DeserializeClickedCondition(JsonElement _json) => new(_json);

    public int UIForm { get; }
    public int UIFormGuideId { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("UIForm", UIForm),
        ("UIFormGuideId", UIFormGuideId));
}
