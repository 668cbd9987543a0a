using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Audio;

/// <summary>The process's audio output: raylib's device when it opens, otherwise silence with one warning.</summary>
public static class AudioDevice
{
    static readonly object Gate = new();
    static IAudioBackend _backend = new SilentAudioBackend();
    static bool _ready, _warned;
    // The opening under way on its own thread; every use of the device waits for it first.
    static Task<bool>? _opening;
    // An opening given up on that has not finished yet: nothing opens the device again meanwhile.
    static Task<bool>? _abandoned;

    /// <summary>How long a use of the device waits for the opening before the game goes on without sound.</summary>
    internal static TimeSpan OpenWaitLimit { get; set; } = DefaultWaitLimit;
    static readonly TimeSpan DefaultWaitLimit = TimeSpan.FromSeconds(5);

    /// <summary>Opens the native device and says whether it is usable; tests stand in for the sound library here.</summary>
    internal static Func<bool> OpenNative { get; set; } = DefaultOpen;
    internal static Action CloseNative { get; set; } = Raylib.CloseAudioDevice;

    static bool DefaultOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>True while raylib's device is open and usable (waits for an opening under way).</summary>
    public static bool IsReady
    {
        get
        {
            Settle();
            return _ready;
        }
    }

    /// <summary>The backend new voices come from; tests put a recording one here.</summary>
    public static IAudioBackend Backend
    {
        get
        {
            Settle();
            return _backend;
        }
        set
        {
            Settle();
            _backend = value ?? new SilentAudioBackend();
        }
    }

    /// <summary>
    /// Starts opening the device on a thread of its own (window thread), beside the window's opening. The sound
    /// library takes tens of milliseconds to find out what output there is, none of which the start needs to wait
    /// for: the first sound is loaded long after the window is up, and that first use of the device waits for the
    /// opening to finish.
    /// </summary>
    public static void BeginOpen()
    {
        lock (Gate)
        {
            if (_ready || _opening != null || _abandoned != null) return;
            var opened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            _opening = opened.Task;
            new Thread(() => opened.SetResult(TryOpenNative())) { IsBackground = true, Name = "Audio device" }.Start();
        }
    }

    /// <summary>Opens the device now (window thread), or waits for the opening under way. Without a device everything stays silent.</summary>
    public static bool Open()
    {
        Settle();
        lock (Gate)
        {
            if (_ready) return true;
            if (_abandoned != null) return false;
        }
        bool ok = TryOpenNative();
        lock (Gate) Opened(ok);
        return ok;
    }

    static bool TryOpenNative()
    {
        try { return OpenNative(); }
        // a sound library that can't even be loaded is a machine without sound, like one without a device
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
        // on the opening's own thread nothing else would catch it, and the process would end: the game goes on silent
        catch (Exception e)
        {
            Log.Warning("[Audio] opening the audio device failed: " + e.Message);
            return false;
        }
    }

    static void Settle()
    {
        var opening = Volatile.Read(ref _opening);
        if (opening == null) return;
        bool finished = opening.Wait(OpenWaitLimit);
        lock (Gate)
        {
            if (_opening != opening) return;   // another thread settled it meanwhile
            _opening = null;
            if (finished)
            {
                Opened(opening.Result);
                return;
            }
            // The library hangs on this machine's sound server: the game goes on silent, and a device that opens
            // after all is closed again where it opened, since nothing plays on it.
            _abandoned = opening;
            Opened(false);
            var close = CloseNative;
            opening.ContinueWith(t =>
            {
                if (t.Result) close();
                lock (Gate) _abandoned = null;
            }, TaskScheduler.Default);
        }
    }

    // Under the lock.
    static void Opened(bool ok)
    {
        _ready = ok;
        if (ok)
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
        _ready = false;
        CloseNative();
        _backend = new SilentAudioBackend();
    }

    /// <summary>A process that has not asked for the device yet, with the real sound library (tests).</summary>
    internal static void ResetForTests()
    {
        Settle();
        Close();
        lock (Gate)
        {
            _warned = false;
            OpenNative = DefaultOpen;
            CloseNative = Raylib.CloseAudioDevice;
            OpenWaitLimit = DefaultWaitLimit;
        }
    }
}
