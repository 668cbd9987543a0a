using Native;
using System.Numerics;
using TileLegion.ContentBuilder.UITemplates;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

public sealed class BoardFramingTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void The_battle_lane_shows_between_the_top_bar_and_the_build_queue_over_the_board(int width, int height)
    {
        var camera = BattleCameraFraming.Portrait(width, height);
        float scale = height / BoardTemplates.ScreenHeight;
        float queueTop = height - BoardTemplates.BoardTop * scale;
        float topBar = BoardTemplates.TopBarBottom * scale;

        // Screen rows grow downwards: the home base stands just above the queue, the monster gate just under the bar.
        float home = camera.WorldToScreen(new Vector3(-2, 0, 0)).Screen.Y;
        float gate = camera.WorldToScreen(new Vector3(14, 0, 0)).Screen.Y;
        Assert.InRange(home, queueTop - 0.15f * height, queueTop - 0.02f * height);
        Assert.InRange(gate, topBar, topBar + 0.05f * height);
    }
}
