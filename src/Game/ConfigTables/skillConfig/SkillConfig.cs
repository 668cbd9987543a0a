/*
 * Defines one skill: its release effect, its target and trigger, its initial and regular cooldown,
 * a use count and three free parameters. The JSON constructor reads the values by name, and
 * TbSkillConfig creates the rows with DeserializeSkillConfig, keyed by SkillId. The class only
 * stores these values; it neither counts uses nor runs cooldowns.
 */
using System.Text.Json;

namespace cfg.skillConfig;

/// <summary>When and on whom a skill is released, and its parameters.</summary>
public sealed class SkillConfig : BeanBase
{
    public const int __ID__ = 625572952;

    public SkillConfig(JsonElement _json)
    {
        SkillId = ConfigJson.ReadInt(_json, "SkillId");
        SkillReleaseEffect = ConfigJson.ReadInt(_json, "SkillReleaseEffect");
        SkillTriggerTarget = ConfigJson.ReadEnum<SkillTarget>(_json, "SkillTriggerTarget");
        // Despite the name this is an enum value that selects a trigger, not a duration; the
        // durations are the two cooldown floats that follow.
        SkillTriggerTime = ConfigJson.ReadEnum<SkillTriggerTime>(_json, "SkillTriggerTime");
        InitCD = ConfigJson.ReadFloat(_json, "InitCD");
        SkillCD = ConfigJson.ReadFloat(_json, "SkillCD");
        SkillUseCount = ConfigJson.ReadInt(_json, "SkillUseCount");
        // Three plain floats whose meaning isn't fixed by this class, so check the code that
        // handles the skill before changing them.
        Param1 = ConfigJson.ReadFloat(_json, "Param1");
        Param2 = ConfigJson.ReadFloat(_json, "Param2");
        Param3 = ConfigJson.ReadFloat(_json, "Param3");
    }

    /// <summary>
    /// initCD and skillCD are adjacent floats, and so are the three params, so a swap within either
    /// run compiles without a warning.
    /// </summary>
    public SkillConfig(int skillId, int skillReleaseEffect, SkillTarget skillTriggerTarget, SkillTriggerTime skillTriggerTime, float initCD, float skillCD, int skillUseCount, float param1, float param2, float param3)
    {
        SkillId = skillId;
        SkillReleaseEffect = skillReleaseEffect;
        SkillTriggerTarget = skillTriggerTarget;
        SkillTriggerTime = skillTriggerTime;
        InitCD = initCD;
        SkillCD = skillCD;
        SkillUseCount = skillUseCount;
        Param1 = param1;
        Param2 = param2;
        Param3 = param3;
    }

    public static SkillConfig DeserializeSkillConfig(JsonElement _json) => new(_json);

    public int SkillId { get; }
    public int SkillReleaseEffect { get; }
    public SkillTarget SkillTriggerTarget { get; }
    public SkillTriggerTime SkillTriggerTime { get; }
    public float InitCD { get; }
    public float SkillCD { get; }
    public int SkillUseCount { get; }
    public float Param1 { get; }
    public float Param2 { get; }
    public float Param3 { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("SkillId", SkillId),
        ("SkillReleaseEffect", SkillReleaseEffect),
        ("SkillTriggerTarget", SkillTriggerTarget),
        ("SkillTriggerTime", SkillTriggerTime),
        ("InitCD", InitCD),
        ("SkillCD", SkillCD),
        ("SkillUseCount", SkillUseCount),
        ("Param1", Param1),
        ("Param2", Param2),
        ("Param3", Param3));
}
