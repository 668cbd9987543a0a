namespace TileLegion.Engine.Audio;

/// <summary>Where sound sources send their sounds: the raylib device, or a stand-in when there is none.</summary>
public interface IAudioBackend
{
    string Name { get; }
    IAudioVoice CreateVoice();
}

/// <summary>One playing slot of a backend (a sound source owns one).</summary>
public interface IAudioVoice
{
    /// <summary>Starts the clip from its beginning, replacing whatever this voice played.</summary>
    void Play(AudioClip clip, float volume, bool loop);
    void Stop();
    void SetVolume(float volume);
    bool IsPlaying { get; }
    /// <summary>Called once a frame by its source (restarts loops).</summary>
    void Update();
    void Release();
}

/// <summary>No device: a voice "plays" for the clip's length on the unscaled clock and makes no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public IAudioVoice CreateVoice() => new Voice();

    sealed class Voice : IAudioVoice
    {
        double _endsAt = double.NegativeInfinity;
        bool _loop;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            _loop = loop;
            _endsAt = Core.Time.UnscaledTimeSinceStart + clip.Length;
        }

        public void Stop() { _loop = false; _endsAt = double.NegativeInfinity; }
        public void SetVolume(float volume) { }
        public bool IsPlaying => _loop ? _endsAt > double.NegativeInfinity : Core.Time.UnscaledTimeSinceStart < _endsAt;
        public void Update() { }
        public void Release() => Stop();
    }
}
