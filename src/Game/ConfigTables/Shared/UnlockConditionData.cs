/*
 * Holds a condition kind and its parameter as a small record nested in other config rows: entity
 * runtime rows keep a list of them, gift packs a single one. Both pass
 * DeserializeUnlockConditionData to the JSON reader as the factory.
 */
using System.Text.Json;

namespace cfg;

/// <summary>One unlock condition with its parameter as decimal text.</summary>
public sealed class UnlockConditionData : BeanBase
{
    public const int __ID__ = 1058984545;

    public UnlockConditionData(JsonElement _json)
    {
        UnlockCondition = ConfigJson.ReadEnum<UnlockCondition>(_json, "UnlockCondition");
        // Kept as text, so code that compares the parameter as a number has to parse it first.
        UnlockParam = ConfigJson.ReadString(_json, "UnlockParam");
    }

    public UnlockConditionData(UnlockCondition unlockCondition, string unlockParam)
    {
        UnlockCondition = unlockCondition;
        UnlockParam = unlockParam;
    }

    public static UnlockConditionData DeserializeUnlockConditionData(JsonElement _json) => new(_json);

    public UnlockCondition UnlockCondition { get; }
    public string UnlockParam { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("UnlockCondition", UnlockCondition),
        ("UnlockParam", UnlockParam));
}
