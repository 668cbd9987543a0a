/*
 * Guards the table of global constants in two steps: one rule asks that the rows exist, the other
 * that their values stay within usable limits. Both yield a message per problem, and the value
 * rule reads each constant through MiscValue. Each Break damages a single row, by removing it or
 * by setting its value to 0.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Every constant the code reads has a row (the jump-wave condition is read by none).</summary>
public sealed class MiscAllKeysPresent : TableRule
{
    /// <summary>
    /// Built from the enum, so a newly added member needs a row at once unless it is excluded here.
    /// </summary>
    static readonly MiscellaneousType[] ReadKeys = Enum.GetValues<MiscellaneousType>()
        .Where(k => k is not MiscellaneousType.None and not MiscellaneousType.JumpWaveCondition).ToArray();

    public override string Name => "misc.allKeysPresent";

    protected override IEnumerable<string> Check(Tables tb)
        => ReadKeys.Where(k => tb.TbMiscellaneousConfig.GetOrDefault(k) == null).Select(k => $"constant {k} has no row");

    public override void Break(ConfigFixture data) => data.Edit(MiscTable, rows => rows.Remove(RowById(rows, (int)MiscellaneousType.AFKPackTime)));
}

/// <summary>Constants the formulas divide by, scale with or draw against stay where the formulas make sense.</summary>
public sealed class MiscValuesSound : TableRule
{
    static readonly MiscellaneousType[] Chances =
    [
        MiscellaneousType.NormalMonsterDropSoulRatio, MiscellaneousType.EliteMobDropSoulRatio,
        MiscellaneousType.BossDropSoulRatio, MiscellaneousType.BlockDoorBoomProbability,
    ];

    public override string Name => "misc.valuesSound";

    protected override IEnumerable<string> Check(Tables tb)
    {
        float V(MiscellaneousType k) => MiscValue(tb, k);
        // The negated form also reports NaN, which a plain "<= 0" test would let through.
        // EnemyGrowDivision may be negative as long as the sum stays above 0: 10 with -4 passes,
        // 10 with -10 is reported.
        if (!(V(MiscellaneousType.HpGrowDivision) > 0 && V(MiscellaneousType.HpGrowDivision) + V(MiscellaneousType.EnemyGrowDivision) > 0))
            yield return "HP growth divisions must be above 0 (also with EnemyGrowDivision)";
        if (!(V(MiscellaneousType.AttackGrowDivision) > 0 && V(MiscellaneousType.AttackGrowDivision) + V(MiscellaneousType.EnemyGrowDivision) > 0))
            yield return "attack growth divisions must be above 0 (also with EnemyGrowDivision)";
        if (!(V(MiscellaneousType.HpPerLevel) < 1) || !(V(MiscellaneousType.AttackPerLevel) < 1))
            yield return "HpPerLevel and AttackPerLevel must stay below 1, or a level-0 unit has no HP or attack";
        if (!(V(MiscellaneousType.DeployHeroMaxLimit) >= 4)) yield return "DeployHeroMaxLimit must let one hero of each profession deploy (4 or more)";
        if (!(V(MiscellaneousType.CastleUpgradeBase) > 0)) yield return "CastleUpgradeBase must be above 0";
        if (!(V(MiscellaneousType.SoldierGenLimit) >= 1)) yield return "SoldierGenLimit must allow at least one soldier";
        if (!(V(MiscellaneousType.AFKPackTime) > 0)) yield return "AFKPackTime must be above 0";
        // Both ends are allowed, so a chance of exactly 0 or 1 passes.
        foreach (var k in Chances)
            if (V(k) is < 0f or > 1f) yield return $"{k} {V(k)} is outside 0..1";
        // The treasure bonus adds to the base chance, so the sum is what must fit: 0.6 with a
        // bonus of 0.5 gives 1.1 and is reported, though each fits alone.
        float boom = V(MiscellaneousType.BoomProbability) + MaxTreasureValue(tb, (int)Treasure.Treasure108);
        if (!(boom >= 0f && boom <= 1f)) yield return $"special-tile chance reaches {boom} with a full Treasure108";
    }

    /// <summary>
    /// Zero fails the first half of the HP growth test, whatever EnemyGrowDivision holds.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(MiscTable, rows => RowById(rows, (int)MiscellaneousType.HpGrowDivision)["Value"] = 0);
}
