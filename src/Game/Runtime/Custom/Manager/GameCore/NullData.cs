using Native;

// Saved documents name their class by its full name, so the classes of managers' data stay outside any namespace:
// a namespace here would change every saved file's class names and lose the player's progress on the next start.

/// <summary>The data type of managers that keep nothing.</summary>
public sealed class NullData : IGameManagerData
{
    public void ResetStaticData() { }
    public void ResetRuntimeData() { }
}
