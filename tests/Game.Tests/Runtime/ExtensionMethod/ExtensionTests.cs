/*
 * Covers the enum, maths and vector helpers, mostly as direct calls with fixed inputs. The random
 * helpers are tested by repeated draws: a seed or an explicit generator makes some runs
 * repeatable, and other cases are chosen so that the drawn number cannot change the answer.
 */
using System.Numerics;
using Native;
using TileLegion.Engine.Mathematics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.ExtensionMethod;

public sealed class ExtensionTests : FrameworkTest
{
    /// <summary>
    /// Unordered values with a gap and a negative, so the count 5, maximum 7 and minimum -2 cannot
    /// be confused with positions in the list.
    /// </summary>
    enum Five { A = 3, B = -2, C = 7, D = 0, E = 1 }

    [Fact]
    public void Enumeration_ranges_are_counted_and_cached()
    {
        Assert.Equal(5, EnumExtension.GetCount(typeof(Five)));
        Assert.Equal(7, EnumExtension.GetMaxValue(typeof(Five)));
        Assert.Equal(7, EnumExtension.GetMaxValue(typeof(Five)));
        Assert.Equal(-2, EnumExtension.GetMinValue(typeof(Five)));
        // A type that is not an enum yields -1 and a logged error instead of an exception.
        Assert.Equal(-1, EnumExtension.GetCount(typeof(int)));
        Assert.Contains("The type Int32 is not a enum!", Errors);
    }

    [Fact]
    public void Random_picks_respect_range_and_except_lists()
    {
        UniformRandom.InitState(5);
        var seen = new HashSet<Five>();
        // Excluding B from A, B and C leaves two candidates, and 200 draws make missing one of
        // them practically impossible. The set is sorted by value, so A (3) comes before C (7).
        for (int i = 0; i < 200; i++) seen.Add(EnumExtension.RandomSelf_RangeAndExcept(new List<Five> { Five.A, Five.B, Five.C }, new List<Five> { Five.B }));
        Assert.Equal([Five.A, Five.C], seen.Order());
        for (int i = 0; i < 50; i++) Assert.NotEqual(Five.D, EnumExtension.RandomSelf_Except(new[] { Five.D }));
        for (int i = 0; i < 50; i++) Assert.Equal(Five.E, EnumExtension.RandomSelf_Range(new List<Five> { Five.E }));
    }

    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(101, 100, true)]
    public void Chance_tests_at_the_ends(int value, int max, bool expected)
    {
        // The draw runs from 1 to max, so 0 is below any draw and 101 is above any draw up to 100.
        // The result is certain, and repeating it checks both ends.
        for (int i = 0; i < 100; i++) Assert.Equal(expected, MathExtension.Random(value, 1, max));
    }

    [Theory]
    [InlineData(-0.5f, 0, 0)]
    [InlineData(0.1f, 0, 1)]
    [InlineData(-1.5f, -1, -1)]
    [InlineData(float.PositiveInfinity, int.MinValue, int.MinValue)]
    public void Float_to_integer_conversions(float value, int floor, int ceil)
    {
        // The integer part is kept toward zero, so -1.5 gives -1 and -0.5 gives 0.
        Assert.Equal(floor, MathExtension.FloorToInit(value));
        Assert.Equal(ceil, MathExtension.CeilToInit(value));
    }

    [Theory]
    [InlineData(GameUIItemDissolveOp.Right, 3, 2)]
    [InlineData(GameUIItemDissolveOp.Left, 1, 2)]
    [InlineData(GameUIItemDissolveOp.Top, 2, 3)]
    [InlineData(GameUIItemDissolveOp.Down, 2, 1)]
    [InlineData(GameUIItemDissolveOp.None, 2, 2)]
    public void Board_neighbours(GameUIItemDissolveOp op, float x, float y)
        => Assert.Equal(new Vector2(x, y), MathExtension.Op(new Vector2(2, 2), op));

    [Fact]
    public void Vector_conversions()
    {
        // Z becomes the second component and Y is dropped. The argument shows up only there: 3.5
        // gives 4 with 1 and 3 without, while 2.5 gives 2 both times.
        Assert.Equal(new Int2(2, 4), new Vector3(2.5f, 0, 3.5f).ToInt2(1f));
        Assert.Equal(new Int2(2, 3), new Vector3(2.5f, 9, 3.5f).ToInt2());
        // The angle is in degrees and turns +x onto +y, leaving z untouched.
        var r = new Vector3(1, 0, 5).RotZ(90);
        Assert.Equal(0f, r.X, 4);
        Assert.Equal(1f, r.Y, 4);
        Assert.Equal(5f, r.Z);
    }

    [Fact]
    public void A_point_outside_the_inner_box_is_found()
    {
        var rng = new XorShiftRandom(99);
        for (int i = 0; i < 100; i++)
        {
            // The generator is passed by reference so that its state advances; a copy would test
            // the same point a hundred times. With a margin of 1 around a box of half size 1, some
            // coordinate must exceed 1 and none may exceed 2.
            var p = MathExtension.OutRange(default, new Vector3(-1, -1, -1), new Vector3(1, 1, 1), 1f, ref rng);
            Assert.True(MathF.Abs(p.X) > 1 || MathF.Abs(p.Y) > 1 || MathF.Abs(p.Z) > 1);
            Assert.True(MathF.Abs(p.X) <= 2 && MathF.Abs(p.Y) <= 2 && MathF.Abs(p.Z) <= 2);
        }
    }
}
