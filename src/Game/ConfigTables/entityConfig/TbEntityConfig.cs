/*
 * Gives the generic table base the entity row factory and a selector that returns Id as key.
 */
using System.Text.Json;

namespace cfg.entityConfig;

/// <summary>Rows of "entityconfig_tbentityconfig" by <see cref="EntityConfig.Id"/>.</summary>
public sealed class TbEntityConfig : TableBase<int, EntityConfig>
{
    public TbEntityConfig(JsonElement _json)
        : base(_json, EntityConfig.DeserializeEntityConfig, row => row.Id)
    {
    }
}
