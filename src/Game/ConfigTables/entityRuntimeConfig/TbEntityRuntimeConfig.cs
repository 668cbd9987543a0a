/*
 * Connects entity runtime rows to the generic table base, which receives the JSON, the row factory
 * and the Id selector.
 */
using System.Text.Json;

namespace cfg.entityRuntimeConfig;

/// <summary>Rows of "entityruntimeconfig_tbentityruntimeconfig" by <see cref="EntityRuntimeConfig.Id"/>.</summary>
public sealed class TbEntityRuntimeConfig : TableBase<int, EntityRuntimeConfig>
{
    public TbEntityRuntimeConfig(JsonElement _json)
        : base(_json, EntityRuntimeConfig.DeserializeEntityRuntimeConfig, row => row.Id)
    {
    }
}
