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
        if (IsReady)
        {
            _backend = new RaylibAudioBackend();
            if (_holds > 0) Raylib.SetMasterVolume(0f);
        }
        else
        {
            _backend = new SilentAudioBackend();
            if (!_warned) Log.Warning("[Audio] no audio device: the game runs without sound");
            _warned = true;
        }
        return IsReady;
    }

    static int _holds;

    /// <summary>True while something that covers the game (a full-screen advert) holds its sound.</summary>
    public static bool IsHeld => _holds > 0;

    /// <summary>Silences all output until every hold is let go; voices keep their state, so the game resumes as it was.</summary>
    public static void Hold()
    {
        if (_holds++ == 0 && IsReady) Raylib.SetMasterVolume(0f);
    }

    public static void LetGo()
    {
        if (_holds == 0) return;
        if (--_holds == 0 && IsReady) Raylib.SetMasterVolume(1f);
    }

    public static void Close()
    {
        _holds = 0;
        if (!IsReady) return;
        IsReady = false;
        Raylib.CloseAudioDevice();
        _backend = new SilentAudioBackend();
    }
}
