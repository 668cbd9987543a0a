using cfg;

namespace TileLegion.TestKit;

/// <summary>
/// The player progress levels the waves are measured at: a first start; a player some ten waves in, with the heroes
/// those waves unlock and a few treasures from boxes and drops; and one who owns every treasure at its cap and has
/// studied every talent.
/// </summary>
public static class ProgressProfiles
{
    /// <summary>The last wave with an end; the one after it is endless.</summary>
    public const int LastWave = 30;

    static readonly int[] FirstHeroes = [1001, 1002, 1003, 1004];

    static readonly Dictionary<Treasure, int> MidTreasures = new()
    {
        [Treasure.Treasure101] = 10, [Treasure.Treasure102] = 10, [Treasure.Treasure103] = 3, [Treasure.Treasure104] = 5,
        [Treasure.Treasure105] = 3, [Treasure.Treasure107] = 3, [Treasure.Treasure111] = 6, [Treasure.Treasure112] = 4,
        [Treasure.Treasure113] = 6, [Treasure.Treasure114] = 4, [Treasure.Treasure115] = 6, [Treasure.Treasure116] = 4,
        [Treasure.Treasure117] = 6, [Treasure.Treasure118] = 4, [Treasure.Treasure119] = 5, [Treasure.Treasure120] = 5,
        [Treasure.Treasure121] = 4, [Treasure.Treasure123] = 4, [Treasure.Treasure124] = 3, [Treasure.Treasure1002] = 4,
        [Treasure.Treasure1004] = 3, [Treasure.Treasure2005] = 4, [Treasure.Treasure3001] = 4, [Treasure.Treasure4001] = 4,
    };

    public static PlayerProgress Named(string name) => name switch
    {
        "fresh" => new PlayerProgress("fresh", FirstHeroes, new Dictionary<Treasure, int>(), 0),
        "mid" => new PlayerProgress("mid", [1005, 1006, 1007, 1004], MidTreasures, 10),
        "strong" => new PlayerProgress("strong", [1005, 1006, 1007, 1008], EveryTreasureAtItsCap(), int.MaxValue),
        _ => throw new ArgumentException($"no progress profile {name}: fresh, mid or strong"),
    };

    static Dictionary<Treasure, int> EveryTreasureAtItsCap()
        => Exl.TB.TbTreasureConfig.DataList.ToDictionary(t => (Treasure)t.Id, t => t.TreasureMaxLevel > 0 ? t.TreasureMaxLevel : 10);
}
