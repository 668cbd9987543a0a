/*
 * Gives the generic table base the prop row factory and PropId as the key.
 */
using System.Text.Json;

namespace cfg.propConfig;

/// <summary>Rows of "propconfig_tbpropconfig" by <see cref="PropConfig.PropId"/>.</summary>
public sealed class TbPropConfig : TableBase<int, PropConfig>
{
    public TbPropConfig(JsonElement _json)
        : base(_json, PropConfig.DeserializePropConfig, row => row.PropId)
    {
    }
}
