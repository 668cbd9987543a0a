using TileLegion.Engine.Core;

namespace TileLegion.Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays one clip at a time. The spatial settings are kept for the scene and the game's code; output is mixed as 2D.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] bool _loop;
    public float SpatialBlend;
    public float Spread;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Custom roll-off as (distance, volume) pairs, used when <see cref="RolloffMode"/> is Custom.</summary>
    public float[] CustomRolloff = [];

    IAudioVoice? _voice;
    IAudioBackend? _voiceBackend;

    public AudioClip? Clip { get => _clip; set => _clip = value; }
    public bool Loop { get => _loop; set => _loop = value; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        if (_clip == null)
        {
            Log.Warning($"[AudioSource] {Name}: no clip to play");
            return;
        }
        if (_voice == null || !ReferenceEquals(_voiceBackend, AudioDevice.Backend))
        {
            _voice?.Release();
            _voiceBackend = AudioDevice.Backend;
            _voice = _voiceBackend.CreateVoice();
        }
        _voice.Play(_clip, _volume, _loop);
    }

    public void Stop() => _voice?.Stop();

    protected override void Update() => _voice?.Update();

    protected override void OnDestroy()
    {
        _voice?.Release();
        _voice = null;
    }
}
