/*
 * Maps a sound id to the number of its audio group. TbAudioConfig builds these rows through
 * DeserializeAudioConfig and keys them by Id.
 */
using System.Text.Json;

namespace cfg.audioConfig;

/// <summary>One sound and the audio group it plays in.</summary>
public sealed class AudioConfig : BeanBase
{
    public const int __ID__ = 916828258;

    public AudioConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        AudioGroup = ConfigJson.ReadInt(_json, "AudioGroup");
    }

    /// <summary>
    /// Both arguments are ints, so a swapped pair compiles and leaves the group number in Id.
    /// </summary>
    public AudioConfig(int id, int audioGroup)
    {
        Id = id;
        AudioGroup = audioGroup;
    }

    public static AudioConfig DeserializeAudioConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public int AudioGroup { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("AudioGroup", AudioGroup));
}
