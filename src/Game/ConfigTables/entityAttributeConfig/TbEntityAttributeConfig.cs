/*
 * Connects attribute rows to the generic table base, which receives the JSON, the row factory and
 * the Id selector.
 */
using System.Text.Json;

namespace cfg.entityAttributeConfig;

/// <summary>Rows of "entityattributeconfig_tbentityattributeconfig" by <see cref="EntityAttributeConfig.Id"/>.</summary>
public sealed class TbEntityAttributeConfig : TableBase<int, EntityAttributeConfig>
{
    public TbEntityAttributeConfig(JsonElement _json)
        : base(_json, EntityAttributeConfig.DeserializeEntityAttributeConfig, row => row.Id)
    {
    }
}
