/*
 * Gives the generic table base the skill row factory and a selector that returns SkillId as key.
 */
using System.Text.Json;

namespace cfg.skillConfig;

/// <summary>Rows of "skillconfig_tbskillconfig" by <see cref="SkillConfig.SkillId"/>.</summary>
public sealed class TbSkillConfig : TableBase<int, SkillConfig>
{
    public TbSkillConfig(JsonElement _json)
        : base(_json, SkillConfig.DeserializeSkillConfig, row => row.SkillId)
    {
    }
}
