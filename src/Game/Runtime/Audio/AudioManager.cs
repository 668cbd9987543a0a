using TileLegion.Engine.Core;

namespace Native.Audio;

/// <summary>Plays sound clips in numbered groups.</summary>
public interface IAudioManager : IManager
{
    int MaxAudioChanel { get; set; }
    Transform? ComponentTs { get; set; }
}

public sealed class AudioManager : ManagerBase<IAudioManager>, IAudioManager
{
    public int MaxAudioChanel { get; set; }
    public Transform? ComponentTs { get; set; }
}
