/*
 * Supplies the generic table base with the audio row factory and Id as the key.
 */
using System.Text.Json;

namespace cfg.audioConfig;

/// <summary>Rows of "audioconfig_tbaudioconfig" by <see cref="AudioConfig.Id"/>.</summary>
public sealed class TbAudioConfig : TableBase<int, AudioConfig>
{
    public TbAudioConfig(JsonElement _json)
        : base(_json, AudioConfig.DeserializeAudioConfig, row => row.Id)
    {
    }
}
