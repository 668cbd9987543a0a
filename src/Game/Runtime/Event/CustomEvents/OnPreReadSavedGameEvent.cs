/*
 * Holds the caller's own dictionary, not a copy, so changes made through either reference show in
 * both.
 */
namespace Native.Event;

/// <summary>Kept for completeness; nothing delivers it.</summary>
public sealed class OnPreReadSavedGameEvent : GameEventArgs<OnPreReadSavedGameEvent>
{
    public Dictionary<string, string>? SavedData { get; private set; }

    public static OnPreReadSavedGameEvent Create(Dictionary<string, string>? savedData)
    {
        var e = Acquire();
        e.SavedData = savedData;
        return e;
    }
}
