/*
 * Keys buff rows by an enum, so the key type is BuffType rather than a plain number.
 */
using System.Text.Json;

namespace cfg.buffConfig;

/// <summary>Rows of "buffconfig_tbbuffconfig" by <see cref="BuffConfig.BuffId"/>.</summary>
public sealed class TbBuffConfig : TableBase<BuffType, BuffConfig>
{
    public TbBuffConfig(JsonElement _json)
        : base(_json, BuffConfig.DeserializeBuffConfig, row => row.BuffId)
    {
    }
}
