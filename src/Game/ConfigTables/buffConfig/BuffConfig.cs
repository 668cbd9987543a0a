/*
 * Describes one buff by its timing, effect numbers and layer limit. Rows come from JSON through
 * DeserializeBuffConfig, which TbBuffConfig hands to its base, and the BuffType in BuffId is the
 * table key. The properties have no setters, so changing a value means building a new row.
 */
using System.Text.Json;

namespace cfg.buffConfig;

/// <summary>Timing and effects of one buff kind.</summary>
public sealed class BuffConfig : BeanBase
{
    public const int __ID__ = -729845842;

    public BuffConfig(JsonElement _json)
    {
        BuffId = ConfigJson.ReadEnum<BuffType>(_json, "BuffId");
        LifeTime = ConfigJson.ReadFloat(_json, "LifeTime");
        TriggerTime = ConfigJson.ReadFloat(_json, "TriggerTime");
        TriggerEffect = ConfigJson.ReadInt(_json, "TriggerEffect");
        // The key text has to match the data letter for letter, so rename it only together with
        // the JSON.
        FolloEffect = ConfigJson.ReadInt(_json, "FolloEffect");
        MaxLayer = ConfigJson.ReadInt(_json, "MaxLayer");
    }

    /// <summary>
    /// Two floats and then three ints stand side by side; named arguments guard against a silent
    /// swap.
    /// </summary>
    public BuffConfig(BuffType buffId, float lifeTime, float triggerTime, int triggerEffect, int folloEffect, int maxLayer)
    {
        BuffId = buffId;
        LifeTime = lifeTime;
        TriggerTime = triggerTime;
        TriggerEffect = triggerEffect;
        FolloEffect = folloEffect;
        MaxLayer = maxLayer;
    }

    public static BuffConfig DeserializeBuffConfig(JsonElement _json) => new(_json);

    public BuffType BuffId { get; }
    public float LifeTime { get; }
    public float TriggerTime { get; }
    public int TriggerEffect { get; }
    public int FolloEffect { get; }
    public int MaxLayer { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("BuffId", BuffId),
        ("LifeTime", LifeTime),
        ("TriggerTime", TriggerTime),
        ("TriggerEffect", TriggerEffect),
        ("FolloEffect", FolloEffect),
        ("MaxLayer", MaxLayer));
}
