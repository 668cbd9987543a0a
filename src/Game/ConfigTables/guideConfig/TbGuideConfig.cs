/*
 * Keys tutorial rows by an enum, so the key type is GuideId rather than a plain number.
 */
using System.Text.Json;

namespace cfg.guideConfig;

/// <summary>Rows of "guideconfig_tbguideconfig" by <see cref="GuideConfig.GuideId"/>.</summary>
public sealed class TbGuideConfig : TableBase<GuideId, GuideConfig>
{
    public TbGuideConfig(JsonElement _json)
        : base(_json, GuideConfig.DeserializeGuideConfig, row => row.GuideId)
    {
    }
}
