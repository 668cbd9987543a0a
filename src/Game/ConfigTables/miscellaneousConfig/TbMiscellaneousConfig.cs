/*
 * Keys the tuning constants by MiscellaneousType, using the row factory and the Id selector it
 * passes to the table base.
 */
using System.Text.Json;

namespace cfg.miscellaneousConfig;

/// <summary>Rows of "miscellaneousconfig_tbmiscellaneousconfig" by <see cref="MiscellaneousConfig.Id"/>.</summary>
public sealed class TbMiscellaneousConfig : TableBase<MiscellaneousType, MiscellaneousConfig>
{
    public TbMiscellaneousConfig(JsonElement _json)
        : base(_json, MiscellaneousConfig.DeserializeMiscellaneousConfig, row => row.Id)
    {
    }
}
