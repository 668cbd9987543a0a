/*
 * Tests the arithmetic behind HP and its bar, without stepping a world. Create derives starting HP
 * from team, level and the configured growth values, while SetRatio turns current HP and shield
 * into the two filled parts of the bar.
 */
using Native;
using cfg;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

public sealed class HpBarTests
{
    /// <summary>
    /// Growth has a step part and a linear part. For Team1 at level 25 the exponent is floor(25 /
    /// 10) = 2; at level 1 both parts are 1, so the base of 100 is unchanged.
    /// </summary>
    [Theory]
    [InlineData(EntityTeam.Team1, 25, 1360)]       // 2^2 x 100 x (1 + 24 x 0.1)
    [InlineData(EntityTeam.Team1, 1, 100)]
    [InlineData(EntityTeam.Team2, 25, 3060)]       // (2 + 1)^floor(25 / (10 + 2)) x 100 x (1 + 24 x 0.1)
    public void Starting_hp_grows_by_level_and_faster_for_monsters(EntityTeam team, int lv, double expected)
    {
        (MiscellaneousType Id, float Value)[] misc =
        [
            (MiscellaneousType.HpGrow, 2), (MiscellaneousType.HpGrowDivision, 10), (MiscellaneousType.HpPerLevel, 0.1f),
            (MiscellaneousType.EnemyHpGrowOffset, 1), (MiscellaneousType.EnemyGrowDivision, 2),
        ];
        // The growth values must be installed before Create runs, and fixing them here keeps the
        // expected HP independent of the shipped table.
        ConfigFixture.Shipped().Edit(DataEdits.MiscTable, rows =>
        {
            foreach (var (id, value) in misc) DataEdits.RowById(rows, (int)id)["Value"] = value;
        }).Install();
        var bar = HpBarComponentData.Create(null, team, lv, ProfessionalType.Archer, 100, -1);
        Assert.Equal(expected, bar.MaxHp, 3);
        Assert.Equal(bar.MaxHp, bar.CurrentHp);
        Assert.Equal((1f, 0f, 0.75f, 0.4875f, -1f), (bar.hpBarData.ratio, bar.hpBarData.shiledRatio, bar.hpBarData.width, bar.hpBarData.height, bar.hpBarData.heightOffset));
        Assert.Equal(team == EntityTeam.Team1 ? 0.8f : 0.1f, bar.hpBarData.color.Y);
    }

    [Theory]
    [InlineData(50, true, 80, 50 / 130f, 80 / 130f)]   // hit points and shield rescaled to fill the bar
    [InlineData(50, true, 30, 0.5f, 0.3f)]
    [InlineData(50, false, 0, 0.5f, 0.2f)]              // without a shield its part keeps what it had
    public void The_bar_shows_hit_points_and_shield_together(double hp, bool hasShield, double shield, float ratio, float shieldRatio)
    {
        // The divisor is the larger of MaxHp and HP plus shield: 50 + 80 gives 130, whereas 50 +
        // 30 stays below 100 and is divided by 100. The preset 0.2 shows whether the shield part
        // was touched.
        var bar = new HpBarComponentData { CurrentHp = hp, MaxHp = 100, hpBarData = new HpBarData { shiledRatio = 0.2f } }.SetRatio(hasShield, shield);
        Assert.Equal(ratio, bar.hpBarData.ratio, 5);
        Assert.Equal(shieldRatio, bar.hpBarData.shiledRatio, 5);
    }
}
