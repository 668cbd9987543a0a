/*
 * Holds the data of one tutorial: its id, the ids of related guides, the lists that drive its
 * steps, and the conditions for entering and ending. The JSON constructor fills the lists by key
 * and builds the conditions through the factory of GuideConditionBase; TbGuideConfig creates the
 * rows with DeserializeGuideConfig and keys them by GuideId. Resolve and TranslateText are passed
 * on to the enter conditions and then to the end conditions.
 */
using System.Text.Json;

namespace cfg.guideConfig;

/// <summary>One tutorial; every per-step list is indexed by the step number.</summary>
public sealed class GuideConfig : BeanBase
{
    public const int __ID__ = -297190226;

    public GuideConfig(JsonElement _json)
    {
        GuideId = ConfigJson.ReadEnum<GuideId>(_json, "GuideId");
        PreviewGuideId = ConfigJson.ReadEnumList<GuideId>(_json, "PreviewGuideId");
        GuideFaileJump = ConfigJson.ReadIntList(_json, "GuideFaileJump");
        GuideStep = ConfigJson.ReadIntList(_json, "GuideStep");
        // Inside the angle brackets the name means the enum type, although this class has a
        // property of the same name whose type is a list.
        GuideAction = ConfigJson.ReadEnumList<GuideAction>(_json, "GuideAction");
        // The keys of the two dialog lists start in lower case, unlike the properties they fill.
        // JsonElement looks names up case-sensitively, so keep the casing of the data.
        Dialog = ConfigJson.ReadStringList(_json, "dialog");
        DialogHeight = ConfigJson.ReadFloatList(_json, "dialogHeight");
        GuideEnterCondition = ConfigJson.ReadRecordList(_json, "GuideEnterCondition", GuideConditionBase.DeserializeGuideConditionBase);
        GuideEndCondition = ConfigJson.ReadRecordList(_json, "GuideEndCondition", GuideConditionBase.DeserializeGuideConditionBase);
    }

    /// <summary>
    /// guideFaileJump and guideStep have the same list type, and so do the two condition lists, so
    /// a swap compiles; enter conditions come before end conditions.
    /// </summary>
    public GuideConfig(GuideId guideId, IReadOnlyList<GuideId> previewGuideId, IReadOnlyList<int> guideFaileJump, IReadOnlyList<int> guideStep, IReadOnlyList<GuideAction> guideAction, IReadOnlyList<string> dialog, IReadOnlyList<float> dialogHeight, IReadOnlyList<GuideConditionBase> guideEnterCondition, IReadOnlyList<GuideConditionBase> guideEndCondition)
    {
        GuideId = guideId;
        PreviewGuideId = previewGuideId;
        GuideFaileJump = guideFaileJump;
        GuideStep = guideStep;
        GuideAction = guideAction;
        Dialog = dialog;
        DialogHeight = dialogHeight;
        GuideEnterCondition = guideEnterCondition;
        GuideEndCondition = guideEndCondition;
    }

    public static GuideConfig DeserializeGuideConfig(JsonElement _json) => new(_json);

    public GuideId GuideId { get; }
    public IReadOnlyList<GuideId> PreviewGuideId { get; }
    public IReadOnlyList<int> GuideFaileJump { get; }
    public IReadOnlyList<int> GuideStep { get; }
    public IReadOnlyList<GuideAction> GuideAction { get; }
    public IReadOnlyList<string> Dialog { get; }
    public IReadOnlyList<float> DialogHeight { get; }
    public IReadOnlyList<GuideConditionBase> GuideEnterCondition { get; }
    public IReadOnlyList<GuideConditionBase> GuideEndCondition { get; }

    public override int GetTypeId() => __ID__;

    public override void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        // Null conditions are skipped, but both lists must exist. An exception from an enter
        // condition leaves the end conditions unresolved.
        foreach (var item in GuideEnterCondition) item?.Resolve(tables);
        foreach (var item in GuideEndCondition) item?.Resolve(tables);
    }

    public override void TranslateText(Func<string, string, string> translator)
    {
        // Only nested conditions receive the translator; the Dialog strings keep the text they
        // were loaded with.
        foreach (var item in GuideEnterCondition) item?.TranslateText(translator);
        foreach (var item in GuideEndCondition) item?.TranslateText(translator);
    }

    public override string ToString() => BeanText.Of(
        ("GuideId", GuideId),
        ("PreviewGuideId", PreviewGuideId),
        ("GuideFaileJump", GuideFaileJump),
        ("GuideStep", GuideStep),
        ("GuideAction", GuideAction),
        ("Dialog", Dialog),
        ("DialogHeight", DialogHeight),
        ("GuideEnterCondition", GuideEnterCondition),
        ("GuideEndCondition", GuideEndCondition));
}
