/*
 * Carries no values, so handlers must read the badge state themselves.
 */
namespace Native.Event;

/// <summary>Red-dot badge values changed.</summary>
public sealed class RedDotFresh : GameEventArgs<RedDotFresh>
{
    public static RedDotFresh Create()
    {
        var e = Acquire();
        return e;
    }
}
