/*
 * Carries only which kind of value changed, not the value itself, so a handler has to read that
 * elsewhere.
 */
namespace Native.Event;

/// <summary>A value of the running battle changed.</summary>
public sealed class OnGameRuntimeDataChangedEvent : GameEventArgs<OnGameRuntimeDataChangedEvent>
{
    public GameRuntimeDataType Type { get; private set; }

    public static OnGameRuntimeDataChangedEvent Create(GameRuntimeDataType type)
    {
        var e = Acquire();
        e.Type = type;
        return e;
    }
}
