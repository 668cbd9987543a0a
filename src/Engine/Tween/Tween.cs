using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Tween;

/// <summary>
/// One value animated over time towards an end value. Made by the extension methods of <see cref="Tweens"/>;
/// it starts from the value at its first step, runs on scaled time unless told otherwise, and is dropped
/// when its target is destroyed.
/// </summary>
public sealed class Tween
{
    readonly Func<Vector4> _get;
    readonly Action<Vector4> _set;
    readonly Vector4 _end;
    Vector4 _start;
    bool _started;
    float _elapsed;
    Action? _onComplete;

    internal Tween(object target, EngineObject? owner, float duration, Func<Vector4> get, Action<Vector4> set, Vector4 end)
    {
        Target = target;
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        _get = get;
        _set = set;
        _end = end;
    }

    /// <summary>What is animated (a transform, a graphic, a canvas group...): kills by target match it.</summary>
    public object Target { get; }
    internal EngineObject? Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    /// <summary>Runs on real time, unaffected by the time scale (menus over a paused game).</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsKilled = true;
    }

    /// <summary>Advances by a frame's time; returns false once it is over.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (Owner != null && Owner.IsDestroyed) { IsKilled = true; return false; }
        _elapsed += Unscaled ? unscaledDelta : scaledDelta;
        if (_elapsed < Delay) return true;
        if (!_started) { _start = _get(); _started = true; }
        float t = Duration <= 0 ? 1f : Math.Clamp((_elapsed - Delay) / Duration, 0f, 1f);
        if (t >= 1f) { Finish(); return false; }
        _set(Vector4.Lerp(_start, _end, Easing.Evaluate(Ease, t)));
        return true;
    }

    void Finish()
    {
        if (!_started) { _start = _get(); _started = true; }
        _set(_end);
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        if (callback != null) Guard.Run(callback, "[Tween] completion");
    }
}
