using System.Diagnostics;

namespace TileLegion.Engine.Core;

/// <summary>Frame timing: scaled and unscaled frame time, the fixed step, time since start and the time scale.</summary>
public static class Time
{
    static float _timeScale = 1f;
    static int _targetFrameRate = 60;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed-step callbacks).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime * _timeScale : FrameDelta * _timeScale;
    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Length of one fixed step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since the start.</summary>
    public static double TimeSinceStart { get; internal set; }
    /// <summary>Real seconds since the start.</summary>
    public static double UnscaledTimeSinceStart { get; internal set; }
    /// <summary>Frames completed since the start.</summary>
    public static long FrameCount { get; internal set; }
    /// <summary>Longest frame the simulation accepts; longer frames are cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    public static bool InFixedStep { get; internal set; }
    internal static float FrameDelta { get; set; }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the host aims at; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = value; TargetFrameRateChanged?.Invoke(value); }
    }

    internal static event Action<int>? TargetFrameRateChanged;

    static long _unpacedUntil;

    /// <summary>
    /// Lets frames follow each other without waiting for the target frame rate or the display's refresh, until
    /// <see cref="PaceFrames"/> or for at most <paramref name="limit"/> of real time: for frames that only notice that
    /// loads on workers have finished, each of which would otherwise cost a whole frame period. The limit keeps a wait
    /// that never ends from spinning a core for good.
    /// </summary>
    public static void UnpaceFrames(TimeSpan limit) => _unpacedUntil = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Back to frames at the target frame rate.</summary>
    public static void PaceFrames() => _unpacedUntil = 0;

    /// <summary>Whether the host waits for the target frame rate between frames (it does unless <see cref="UnpaceFrames"/> is in force).</summary>
    public static bool FramesPaced => _unpacedUntil == 0 || Stopwatch.GetTimestamp() >= _unpacedUntil;

    internal static void Reset()
    {
        _timeScale = 1f;
        _targetFrameRate = 60;
        _unpacedUntil = 0;
        UnscaledDeltaTime = 0;
        FrameDelta = 0;
        TimeSinceStart = 0;
        UnscaledTimeSinceStart = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        InFixedStep = false;
    }
}
