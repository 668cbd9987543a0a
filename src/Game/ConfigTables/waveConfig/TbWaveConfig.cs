/*
 * Builds the wave table by giving the base class the JSON, a row reader and its key.
 */
using System.Text.Json;

namespace cfg.waveConfig;

/// <summary>Rows of "waveconfig_tbwaveconfig" by <see cref="WaveConfig.Wave"/>.</summary>
public sealed class TbWaveConfig : TableBase<int, WaveConfig>
{
    public TbWaveConfig(JsonElement _json)
        : base(_json, WaveConfig.DeserializeWaveConfig, row => row.Wave)
    {
    }
}
