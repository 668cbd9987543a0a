/*
 * Builds the talent table by giving the base class the JSON, a row reader and an int key.
 */
using System.Text.Json;

namespace cfg.talentConfig;

/// <summary>Rows of "talentconfig_tbtalentconfig" by <see cref="TalentConfig.Id"/>.</summary>
public sealed class TbTalentConfig : TableBase<int, TalentConfig>
{
    public TbTalentConfig(JsonElement _json)
        : base(_json, TalentConfig.DeserializeTalentConfig, row => row.Id)
    {
    }
}
