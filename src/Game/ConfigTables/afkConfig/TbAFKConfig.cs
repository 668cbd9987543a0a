using System.Text.Json;

namespace cfg.afkConfig;

/// <summary>Rows of "afkconfig_tbafkconfig" by <see cref="AFKConfig.Level"/>.</summary>
public sealed class TbAFKConfig : TableBase<int, AFKConfig>
{
    public TbAFKConfig(JsonElement _json)
        : base(_json, AFKConfig.DeserializeAFKConfig, row => row.Level)
    {
    }
}
