using Native;
using TileLegion.ContentBuilder.UITemplates;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

public sealed class BoardFramingTests
{
    [Fact]
    public void The_battle_camera_frames_the_band_the_battle_screen_leaves_open()
    {
        // The camera frames its band from these two numbers; a screen whose bars move (a banner strip above them, say)
        // would hide the gate or the castle until the camera's band moves with them.
        Assert.Equal(BattleCameraFraming.ReferenceHeight, BoardTemplates.ScreenHeight);
        Assert.Equal(BoardTemplates.TopBarsBottom, BattleCameraFraming.ViewTop);
        Assert.Equal(BoardTemplates.HomeBarTop, BattleCameraFraming.ViewBottom);
    }
}
