using System.Text.Json;

namespace cfg;

/// <summary>A guide condition on one form's guide element; the three kinds differ only in when the tutorial checks them.</summary>
public abstract class UIFormGuideCondition : GuideConditionBase
{
    protected UIFormGuideCondition(JsonElement _json)
    {
        UIForm = ConfigJson.ReadInt(_json, "UIForm");
        UIFormGuideId = ConfigJson.ReadInt(_json, "UIFormGuideId");
    }

    protected UIFormGuideCondition(int uIForm, int uIFormGuideId)
    {
        UIForm = uIForm;
        UIFormGuideId = uIFormGuideId;
    }

    /// <summary>The form's <c>UIFormId</c> value.</summary>
    public int UIForm { get; }

    /// <summary>The guide element id the form registered for one of its widgets.</summary>
    public int UIFormGuideId { get; }

    public override string ToString() => BeanText.Of(("UIForm", UIForm), ("UIFormGuideId", UIFormGuideId));
}
