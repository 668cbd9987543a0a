/*
 * Checks the wave table: its numbering, its single endless last wave, its timing values and the
 * monster groups it names. The four rules are independent, and each yields a message per fault
 * found. Order matters in the first two, which go by a row's position in DataList, while the other
 * two look at each row alone. Each Break changes one field of the first or last wave row.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>The battle finds a wave by its number, so the keys count 1, 2, 3 in file order.</summary>
public sealed class WaveKeysInOrder : TableRule
{
    public override string Name => "wave.keysInOrder";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var waves = tb.TbWaveConfig.DataList;
        // The loop below doesn't run on an empty table, so without this line having no waves would
        // pass.
        if (waves.Count == 0) yield return "there is no wave";
        // Gaps, duplicates and swapped rows all show up as a mismatch: with keys 1, 3 the row at
        // index 1 is reported as expected 2.
        for (int i = 0; i < waves.Count; i++)
            if (waves[i].Wave != i + 1) yield return $"wave row {i} has key {waves[i].Wave}, expected {i + 1}";
    }

    public override void Break(ConfigFixture data) => data.Edit(WaveTable, rows => rows[0]!["Wave"] = 999);
}

/// <summary>
/// A persistence time of exactly -1 marks a wave as endless; the last wave must have it and no
/// other may.
/// </summary>
public sealed class WaveLastEndless : TableRule
{
    public override string Name => "wave.lastEndless";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var waves = tb.TbWaveConfig.DataList;
        for (int i = 0; i < waves.Count; i++)
        {
            bool last = i == waves.Count - 1, endless = waves[i].WavePersistenceTime == -1f;
            if (last && !endless) yield return $"last wave {waves[i].Wave} must be endless (-1): the battle looks up the wave after it";
            if (!last && endless) yield return $"wave {waves[i].Wave} is endless but is not the last";
            // Any other time must be above 0, so -2 or 0 is reported here; the negated comparison
            // also catches NaN, which a plain "<= 0" would let through.
            if (!endless && !(waves[i].WavePersistenceTime > 0)) yield return $"wave {waves[i].Wave} lasts {waves[i].WavePersistenceTime} s";
        }
    }

    /// <summary>
    /// 90 is a valid length for an earlier wave, so only the test for the last wave reports it.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(WaveTable, rows => rows[^1]!["WavePersistenceTime"] = 90);
}

/// <summary>
/// Level-ups need a positive interval, and the refresh ratio must stay below 1 because it shortens
/// the monsters' refresh time.
/// </summary>
public sealed class WaveTiming : TableRule
{
    public override string Name => "wave.timing";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var w in tb.TbWaveConfig.DataList)
        {
            if (!(w.EnemyLevelUpgrade > 0)) yield return $"wave {w.Wave}: EnemyLevelUpgrade {w.EnemyLevelUpgrade} is not above 0";
            // The period is scaled by 1 minus the ratio: 0.25 turns 8 s into 6 s, and 1 would
            // leave a period of 0.
            if (w.RefreshTimeRatio is < 0f or >= 1f) yield return $"wave {w.Wave}: RefreshTimeRatio {w.RefreshTimeRatio} is outside [0, 1)";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(WaveTable, rows => rows[0]!["RefreshTimeRatio"] = 1);
}

public sealed class WaveGroupsExist : TableRule
{
    public override string Name => "wave.groupsExist";

    /// <summary>
    /// A wave with an empty group list yields nothing here, and a missing group is reported for
    /// each wave that names it.
    /// </summary>
    protected override IEnumerable<string> Check(Tables tb)
        => from w in tb.TbWaveConfig.DataList
           from g in w.MonsterGroup
           where tb.TbMonsterGroupConfig.GetOrDefault(g) == null
           select $"wave {w.Wave} names monster group {g}, which has no row";

    /// <summary>
    /// 99 is added beside the existing groups, so only that entry is new to the rule; it must stay
    /// without a group row.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(WaveTable, rows => rows[0]!["MonsterGroup"]!.AsArray().Add(99));
}
