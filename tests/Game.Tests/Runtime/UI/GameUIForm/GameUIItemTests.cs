/*
 * Checks how GameUIItem.DragDirection turns a drag vector into a swap direction, using one table
 * of drags.
 */
using System.Numerics;
using Native;
using Native.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

public sealed class GameUIItemTests
{
    /// <summary>
    /// Exact diagonals go to the horizontal axis, since right and left are tried first: (-10, -10)
    /// gives Left. A drag of 0.000005 is too short to count and gives None.
    /// </summary>
    public static TheoryData<float, float, GameUIItemDissolveOp> Drags => new()
    {
        { 0, 0, GameUIItemDissolveOp.None },
        { 0.000005f, 0, GameUIItemDissolveOp.None },
        { 10, 10, GameUIItemDissolveOp.Right },
        { -10, 10, GameUIItemDissolveOp.Left },
        { -10, -10, GameUIItemDissolveOp.Left },
        { 10, -10, GameUIItemDissolveOp.Right },
        { 3, 10, GameUIItemDissolveOp.Top },
        { 2, -10, GameUIItemDissolveOp.Down },
        { 40, 1, GameUIItemDissolveOp.Right },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_picks_the_first_axis_within_45_degrees_in_the_order_right_left_up_down(float x, float y, GameUIItemDissolveOp expected)
    {
        Assert.Equal(expected, GameUIItem.DragDirection(new Vector2(x, y)));
    }
}
