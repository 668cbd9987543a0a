using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Audio;

/// <summary>A decoded sound. It keeps its length and format even when there is no audio device to play it on.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string assetPath, int sampleRate, int channels, long frameCount, Sound sound = default)
    {
        AssetPath = assetPath;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        Sound = sound;
    }

    public string AssetPath { get; }
    public string? SubName => null;
    public int SampleRate { get; }
    public int Channels { get; }
    public long FrameCount { get; }
    public float Length => SampleRate > 0 ? (float)FrameCount / SampleRate : 0f;
    /// <summary>The raylib sound all voices alias; zeroed when no device was open at load time.</summary>
    public Sound Sound { get; private set; }
    public bool HasSound => Sound.FrameCount > 0 && Raylib.IsSoundValid(Sound);

    /// <summary>Makes the clip from a decoded wave (main thread): the sound exists only while a device is open.</summary>
    public static AudioClip FromWave(Wave wave, string assetPath)
    {
        var sound = AudioDevice.IsReady ? Raylib.LoadSoundFromWave(wave) : default;
        return new AudioClip(assetPath, (int)wave.SampleRate, (int)wave.Channels, wave.SampleCount, sound);
    }

    public void Unload()
    {
        if (HasSound && AudioDevice.IsReady) Raylib.UnloadSound(Sound);
        Sound = default;
    }

    public override string ToString() => $"AudioClip({AssetPath}, {Length:0.###} s)";
}
