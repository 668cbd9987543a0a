/*
 * Checks number shortening and the weighted random draws of MathUtil. The share tests seed
 * UniformRandom first, so their draws repeat from run to run, then compare measured frequencies
 * with the expected ones. Draws that cannot succeed are checked by their return value and by what
 * lands in the inherited Errors.
 */
using Native;
using TileLegion.Engine.Mathematics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Util;

public sealed class MathUtilTests : FrameworkTest
{
    /// <summary>
    /// Positive numbers keep up to three digits. A minus sign takes the place of one, so -1234
    /// gives -1.2K and -999 rounds to -1K.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1234L, "1.23K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(123456L, "123K")]
    [InlineData(1_500_000L, "1.5M")]
    [InlineData(2_000_000_000L, "2B")]
    [InlineData(100_000_000_000_000L, "100T")]
    [InlineData(-1234L, "-1.2K")]
    [InlineData(-999L, "-1K")]
    public void Numdispose_shortens_numbers(long number, string expected) => Assert.Equal(expected, MathUtil.Numdispose(number));

    [Fact]
    public void Numdispose_refuses_sixteen_characters()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.Numdispose(1_000_000_000_000_000L));
        Assert.Contains("kmb系统不支持！！！", e.Message);
    }

    /// <summary>
    /// Returns each index's share of n draws. The draw must stay within 0 to buckets - 1; a failed
    /// draw of -1 would throw here.
    /// </summary>
    static double[] Frequencies(Func<int> draw, int buckets, int n = 40_000)
    {
        var counts = new double[buckets];
        for (int i = 0; i < n; i++) counts[draw()]++;
        return counts.Select(c => c / n).ToArray();
    }

    [Fact]
    public void The_list_draw_gives_each_index_its_share_and_weight_zero_never()
    {
        UniformRandom.InitState(7);
        var f = Frequencies(() => MathUtil.RandomPower(new List<int> { 0, 3, 1 }), 3);
        // Compared exactly, since one hit on a zero weight is already wrong; the others get a
        // tolerance for chance.
        Assert.Equal(0.0, f[0]);
        Assert.Equal(0.75, f[1], 0.015);
        Assert.Equal(0.25, f[2], 0.015);
    }

    [Fact]
    public void The_array_draw_gives_the_first_index_one_extra_ticket()
    {
        UniformRandom.InitState(11);
        var f = Frequencies(() => MathUtil.RandomPower(new[] { 0, 3, 1 }), 3);
        // The extra ticket turns weights 0, 3, 1 into 1, 3, 1 out of 5, hence 0.2, 0.6 and 0.2.
        Assert.Equal(0.2, f[0], 0.015);
        Assert.Equal(0.6, f[1], 0.015);
        Assert.Equal(0.2, f[2], 0.015);
    }

    [Fact]
    public void A_condition_that_accepts_nothing_gives_up_after_999_draws()
    {
        int tries = 0;
        Assert.Equal(-1, MathUtil.RandomPower(new[] { 1, 2 }, _ => { tries++; return false; }));
        Assert.Equal(999, tries);
        Assert.Contains("Random Error", Errors);
    }

    /// <summary>
    /// Null and empty lists fail silently, while weights summing to zero, such as 2 and -2, also
    /// log an error.
    /// </summary>
    [Theory]
    // weights, whether the draw is reported as an error
    [InlineData(null, false)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 0, 0, 0 }, true)]
    [InlineData(new[] { 2, -2 }, true)]
    public void The_list_draw_of_nothing_is_minus_one(int[]? weights, bool reported)
    {
        for (int i = 0; i < 20; i++) Assert.Equal(-1, MathUtil.RandomPower(weights?.ToList()));
        Assert.Equal(reported, Errors.Contains("Random Error"));
    }

    [Fact]
    public void Choosing_several_positions_never_repeats_and_refuses_too_many()
    {
        UniformRandom.InitState(3);
        var picks = MathUtil.RandomPower(new[] { 5, 1, 1, 1 }, 4)!;
        // Four picks from four positions must be all of them, so sorting exposes any repeat.
        Assert.Equal([0, 1, 2, 3], picks.Order());
        Assert.Null(MathUtil.RandomPower(new[] { 1 }, 2));
        Assert.Contains("权重随机选择数目大于内容", Errors);
    }
}
