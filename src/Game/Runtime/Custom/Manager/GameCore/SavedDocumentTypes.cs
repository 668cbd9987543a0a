namespace Native;

/// <summary>
/// The classes the game's saved documents hold, and so the only ones a document may name: the managers' data, their
/// saved parts and records, and one class per treasure (read into the map of owned treasures in place of the class
/// the map declares).
/// </summary>
public static class SavedDocumentTypes
{
    static bool _registered;

    static readonly Type[] Documents =
    [
        typeof(GameDataManagerData), typeof(GameDataManagerData.StaticeData), typeof(GameDataManagerData.SoldierData),
        typeof(GameDataManagerData.GiftPackData), typeof(Variable),
        typeof(GameRedDotManagerData), typeof(GameRedDotManagerData.StaticData),
        typeof(GameGuideManagerData), typeof(GameGuideManagerData.StaticData),
        typeof(GoogleGameServerManagerData), typeof(GoogleGameServerManagerData.StaticData),
        typeof(GamePersistenceManagerData), typeof(GamePersistenceManagerData.RuntimeData),
    ];

    public static IEnumerable<Type> All => Documents.Concat(TreasureTypes.All);

    /// <summary>
    /// Does the first-use work of reading and writing the saved documents (finding the treasure classes, working out
    /// every saved class's members) ahead, on any thread, so that the managers' start-up does not.
    /// </summary>
    internal static void Prepare() => JsonTypeInfo.Prepare(All);

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        foreach (var type in All) JsonMapper.RegisterType(type);
        _registered = true;
    }
}
