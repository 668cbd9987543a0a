using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native;

/// <summary>
/// Fades a laser in, holds it and fades it out on scaled time: the alpha of the laser's graphics follows the fade,
/// and stays at 0 after its end until the next <see cref="SetTime"/>.
/// </summary>
public sealed class LaserAlpha : Behaviour
{
    Graphic[] _mat = [];
    float _currentTime;
    float _startTime;
    float _endTime;
    float _persitance;
    bool _enable;

    public float CurrentAlpha { get; private set; }

    protected override void Awake() => _mat = GetComponentsInChildren<Graphic>(true).ToArray();

    /// <summary>Restarts the fade: <paramref name="start"/> seconds in, <paramref name="persitance"/> held, <paramref name="end"/> out.</summary>
    public void SetTime(float start, float persitance, float end)
    {
        _currentTime = 0;
        _enable = true;
        _startTime = start;
        _persitance = persitance;
        _endTime = end;
        Apply();
    }

    protected override void OnDisable() => _enable = false;

    protected override void Update()
    {
        if (!_enable) return;
        _currentTime += Time.DeltaTime;
        Apply();
    }

    /// <summary>The fade's alpha at a time; a fade-in or fade-out of no length is a step.</summary>
    public static float Alpha(float time, float start, float persitance, float end)
    {
        if (time <= start) return start <= 0 ? 1 : Math.Clamp(time / start, 0, 1);
        if (time <= start + persitance) return 1;
        if (time <= start + persitance + end) return end <= 0 ? 0 : Math.Clamp((start + persitance + end - time) / end, 0, 1);
        return 0;
    }

    void Apply()
    {
        CurrentAlpha = Alpha(_currentTime, _startTime, _persitance, _endTime);
        foreach (var g in _mat)
            if (EngineObject.IsAlive(g)) g.Color = g.Color.WithAlpha(CurrentAlpha);
    }
}
