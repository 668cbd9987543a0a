using cfg;

using System.Globalization;

namespace Native;

/// <summary>The class of each treasure id, found once by the classes' names ("Treasure_" and the id).</summary>
public static class TreasureTypes
{
    const string Prefix = "Treasure_";

    static readonly Dictionary<Treasure, Type> ByTreasure = Find();

    static Dictionary<Treasure, Type> Find()
    {
        var found = new Dictionary<Treasure, Type>();
        foreach (var type in typeof(TreasureBase).Assembly.GetTypes())
        {
            if (type.Namespace != null || !type.IsSubclassOf(typeof(TreasureBase)) || !type.Name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            if (int.TryParse(type.Name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id) && Enum.IsDefined((Treasure)id))
                found[(Treasure)id] = type;
        }
        return found;
    }

    /// <summary>The class of that treasure, or null for an id without one.</summary>
    public static Type? Of(Treasure treasure) => ByTreasure.GetValueOrDefault(treasure);

    public static IEnumerable<Type> All => ByTreasure.Values;
}
