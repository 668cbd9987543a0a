namespace Native.Scheduler;

/// <summary>The clock of a timing wheel: how many lowest-level steps a frame brings.</summary>
public interface ITicker
{
    int Tick(float elapseSeconds);
    ITicker Clone();
}

/// <summary>One step every <c>frameInterval</c> frames.</summary>
public sealed class FrameTicker : ITicker, IReference
{
    int _currentFrame;
    int _frameInterval = 1;

    public static FrameTicker Create(int frameInterval)
    {
        var t = ReferencePool.Acquire<FrameTicker>();
        t._currentFrame = 0;
        t._frameInterval = Math.Max(1, frameInterval);
        return t;
    }

    public int Tick(float elapseSeconds)
    {
        int n = _currentFrame + 1;
        _currentFrame = n % _frameInterval;
        return n / _frameInterval;
    }

    public ITicker Clone() => Create(_frameInterval);
    public void Clear() { }
}

/// <summary>One step per <c>msInterval</c> milliseconds of scaled time; the fraction of a step carries over.</summary>
public sealed class MsTicker : ITicker, IReference
{
    float _currentTime;
    int _msInterval = 5;

    public static MsTicker Create(int msInterval)
    {
        var t = ReferencePool.Acquire<MsTicker>();
        t._currentTime = 0;
        t._msInterval = Math.Max(1, msInterval);
        return t;
    }

    public int Tick(float elapseSeconds)
    {
        float t = elapseSeconds * 1000f + _currentTime;
        int steps = (int)(t / _msInterval);
        _currentTime = t - steps * _msInterval;
        return steps;
    }

    public ITicker Clone() => Create(_msInterval);
    public void Clear() { }
}
