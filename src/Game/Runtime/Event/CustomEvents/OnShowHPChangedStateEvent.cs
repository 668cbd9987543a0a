/*
 * Carries an integer and a ratio instead of an object reference, so a pooled instance keeps
 * nothing alive between uses.
 */
namespace Native.Event;

/// <summary>A boss's HP bar changed; ratio 0 removes it.</summary>
public sealed class OnShowHPChangedStateEvent : GameEventArgs<OnShowHPChangedStateEvent>
{
    public int HashCode { get; private set; }
    public float Ratio { get; private set; }

    public static OnShowHPChangedStateEvent Create(int hashCode, float ratio)
    {
        var e = Acquire();
        e.HashCode = hashCode;
        e.Ratio = ratio;
        return e;
    }
}
