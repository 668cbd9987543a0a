namespace TileLegion.Engine.Platform;

/// <summary>
/// Decides which frames are drawn and put on the screen. Paced frames all are. Unpaced frames (the launch's, which
/// mostly only notice that a worker has finished) follow each other every few milliseconds, faster than any display
/// shows them, and presenting one costs the software GL a copy of the whole window: only the first of them after a
/// display period is drawn, the others just update and read input. What reaches the screen is the same at the
/// display's rate, and the frame that brings pacing back is always drawn.
/// </summary>
internal sealed class FrameGate
{
    double _lastShown = double.NegativeInfinity;

    /// <param name="paced">Whether the frame just updated is paced (read after its update: a frame that asks for pacing again is shown).</param>
    /// <param name="now">Seconds on the host's clock.</param>
    /// <param name="targetFrameRate">Frames a second the display is given; 0 or less draws every frame.</param>
    public bool ShouldShow(bool paced, double now, int targetFrameRate)
    {
        if (paced || targetFrameRate <= 0 || now - _lastShown >= 1.0 / targetFrameRate)
        {
            _lastShown = now;
            return true;
        }
        return false;
    }
}
