using cfg;

namespace TileLegion.TestKit;

/// <summary>The player progress levels the waves are measured at.</summary>
public static class ProgressProfiles
{
    /// <summary>The last wave with an end; the one after it is endless.</summary>
    public const int LastWave = 30;

    static readonly int[] FirstHeroes = [1001, 1002, 1003, 1004];

    public static PlayerProgress Named(string name) => name switch
    {
        "fresh" => new PlayerProgress("fresh", FirstHeroes, new Dictionary<Treasure, int>(), 0),
        "mid" => new PlayerProgress("mid", [1005, 1002, 1003, 1004], new Dictionary<Treasure, int>
        {
            [Treasure.Treasure101] = 5, [Treasure.Treasure102] = 5, [Treasure.Treasure105] = 3, [Treasure.Treasure107] = 3,
        }, 2),
        "strong" => new PlayerProgress("strong", [1005, 1006, 1007, 1008], new Dictionary<Treasure, int>
        {
            [Treasure.Treasure101] = 20, [Treasure.Treasure102] = 20, [Treasure.Treasure105] = 10, [Treasure.Treasure106] = 2,
            [Treasure.Treasure107] = 10, [Treasure.Treasure108] = 10, [Treasure.Treasure109] = 10, [Treasure.Treasure120] = 10,
            [Treasure.Treasure1001] = 10,
        }, 3),
        _ => throw new ArgumentException($"no progress profile {name}: fresh, mid or strong"),
    };
}
