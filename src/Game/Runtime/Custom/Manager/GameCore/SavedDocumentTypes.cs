using Native;

/// <summary>
/// The classes that saved documents may name in place of the class a member declares: the treasure classes, read into
/// the map of owned treasures. Every other saved object is of its member's own class, which needs no entry.
/// </summary>
public static class SavedDocumentTypes
{
    static bool _registered;

    public static IEnumerable<Type> All => TreasureTypes.All;

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        foreach (var type in All) JsonMapper.RegisterType(type);
        _registered = true;
    }
}
