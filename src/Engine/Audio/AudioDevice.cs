using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Audio;

/// <summary>The process's audio output: raylib's device when it opens, otherwise silence with one warning.</summary>
public static class AudioDevice
{
    static IAudioBackend _backend = new SilentAudioBackend();
    static bool _warned;

    /// <summary>True while raylib's device is open and usable.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>The backend new voices come from; tests put a recording one here.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }

    /// <summary>Opens the device (window thread). IsAudioDeviceReady is asked once: without a device everything stays silent.</summary>
    public static bool Open()
    {
        if (IsReady) return true;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady) _backend = new RaylibAudioBackend();
        else
        {
            _backend = new SilentAudioBackend();
            if (!_warned) Log.Warning("[Audio] no audio device: the game runs without sound");
            _warned = true;
        }
        return IsReady;
    }

    public static void Close()
    {
        if (!IsReady) return;
        IsReady = false;
        Raylib.CloseAudioDevice();
        _backend = new SilentAudioBackend();
    }
}
