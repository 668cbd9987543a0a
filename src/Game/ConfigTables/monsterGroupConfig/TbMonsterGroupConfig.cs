/*
 * Connects monster groups to the generic table base, which receives the JSON, the row factory and
 * the MonsterGroupId selector.
 */
using System.Text.Json;

namespace cfg.monsterGroupConfig;

/// <summary>Rows of "monstergroupconfig_tbmonstergroupconfig" by <see cref="MonsterGroupConfig.MonsterGroupId"/>.</summary>
public sealed class TbMonsterGroupConfig : TableBase<int, MonsterGroupConfig>
{
    public TbMonsterGroupConfig(JsonElement _json)
        : base(_json, MonsterGroupConfig.DeserializeMonsterGroupConfig, row => row.MonsterGroupId)
    {
    }
}
