using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;

namespace Native.Audio;

/// <summary>Plays sound clips by asset path in numbered groups, each with a volume and a limited set of channels.</summary>
public interface IAudioManager : IManager
{
    Transform? ComponentTs { get; set; }
    int MaxAudioChanel { get; set; }
    /// <summary>Requests a sound and returns its id at once; it starts when its clip has loaded.</summary>
    int PlayAudio(string path, int group, AudioData data);
    void StopAudio(int audioId);
    float GetAudioGroupVolume(int group);
    /// <summary>Queues the change; sounds of the group take the new volume when the event is delivered.</summary>
    void SetAudioGroupVolume(int group, float volume);
    void CreateGroup(int group);
}

public interface IAudioGroup
{
    int GroupID { get; }
    float Volume { get; }
    bool HasAudio(int id);
    void PlayAudio(int id, AudioData data, AudioClip clip);
    void StopAudio(int id);
}
