/*
 * Carries no payload, so Create only takes an instance from the pool.
 */
namespace Native.Event;

/// <summary>The current language changed.</summary>
public sealed class OnLanguageChangedEvent : GameEventArgs<OnLanguageChangedEvent>
{
    public static OnLanguageChangedEvent Create()
    {
        var e = Acquire();
        return e;
    }
}
