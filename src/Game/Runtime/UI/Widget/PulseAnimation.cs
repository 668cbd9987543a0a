using System.Numerics;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>A gentle breathing scale that draws the eye to a button; runs on real time, so a paused game still shows it.</summary>
public sealed class PulseAnimation : Behaviour
{
    /// <summary>How far the scale swells above 1.</summary>
    public float Scale = 0.06f;
    /// <summary>Seconds of one swell.</summary>
    public float Period = 1.2f;

    float _time;
    bool _playing;

    public bool IsPlaying => _playing;

    /// <summary>Starts the pulse again from its rest size.</summary>
    public void Play()
    {
        _time = 0;
        _playing = true;
    }

    protected override void Update()
    {
        if (!_playing || Period <= 0) return;
        _time = (_time + Time.UnscaledDeltaTime) % Period;
        float k = 1 + Scale * 0.5f * (1 - MathF.Cos(_time / Period * MathF.Tau));
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
