/*
 * Gives the generic table base the badge row factory and a selector that returns Id as key.
 */
using System.Text.Json;

namespace cfg.redDotConfig;

/// <summary>Rows of "reddotconfig_tbreddotconfig" by <see cref="RedDotConfig.Id"/>.</summary>
public sealed class TbRedDotConfig : TableBase<int, RedDotConfig>
{
    public TbRedDotConfig(JsonElement _json)
        : base(_json, RedDotConfig.DeserializeRedDotConfig, row => row.Id)
    {
    }
}
