using Raylib_cs;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// Which thread owns the GL context. GPU objects are made and freed only there: a call from another thread
/// (a headless test, a worker) would run without a current context and leave a texture that draws blank.
/// </summary>
public static class GraphicsContext
{
    static int _ownerThread = -1;

    /// <summary>Called by whoever opened the window, on its thread.</summary>
    public static void ClaimForCurrentThread() => _ownerThread = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that opened the window, while it is open.</summary>
    public static bool IsCurrent => Raylib.IsWindowReady() && _ownerThread == Environment.CurrentManagedThreadId;
}
