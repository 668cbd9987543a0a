using Native;
using System.Numerics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class BattleCameraFramingTests
{
    [Theory]
    // the portrait window, the reference size, and windows resized wider and taller than 9:16 (the canvas letterboxed),
    // without and with the banner: its room (reference units) lifts the board and the home base's bar, and the view
    // stands on it in window pixels while the canvas stays fitted to the whole window
    [InlineData(720, 1280, 0)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1280, 1000, 0)]
    [InlineData(720, 1600, 0)]
    [InlineData(720, 1280, 50)]
    [InlineData(1280, 1000, 50)]
    [InlineData(720, 1600, 50)]
    [InlineData(600, 1400, 50)]
    public void The_gate_and_the_castle_fill_the_band_between_the_top_bars_and_the_board(int width, int height, float banner)
    {
        float scale = MathF.Min(width / BattleCameraFraming.ReferenceWidth, height / BattleCameraFraming.ReferenceHeight);
        var cam = BattleCameraFraming.Portrait(width, height, banner, height - (int)MathF.Round(banner * scale));
        float canvasTop = (height - BattleCameraFraming.ReferenceHeight * scale) / 2;
        float top = canvasTop + BattleCameraFraming.ViewTop * scale;
        float bottom = canvasTop + (BattleCameraFraming.ReferenceHeight - BattleCameraFraming.ViewBottom - banner) * scale;
        float band = bottom - top;

        // the corners of the fight sit just inside the band, and the lane's foot soldiers and gate pillars with them
        float gate = cam.WorldToScreen(BattleCameraFraming.GateTop).Screen.Y;
        float castle = cam.WorldToScreen(BattleCameraFraming.CastleBack).Screen.Y;
        Assert.InRange(gate, top, top + 0.06f * band);
        Assert.InRange(castle, bottom - 0.06f * band, bottom);
        foreach (var point in new Vector3[] { new(-2.5f, 1.2f, 3.4f), new(-2.5f, 1.2f, -3.4f), new(15.2f, 3.4f, 2.8f), new(15.2f, 0f, -2.8f) })
        {
            var (at, inFront) = cam.WorldToScreen(point);
            Assert.True(inFront && at.Y > top && at.Y < bottom && at.X > 0 && at.X < width, $"{point} at {at}");
        }
        Assert.Equal(width / 2f, cam.WorldToScreen(new Vector3(-2, 0, 0)).Screen.X, 1);
        // +z is to the right, so the cull bounds grow from lower-left to upper-right
        var b = cam.Bounds();
        Assert.True(b.LeftDown.X < b.RightTop.X && b.LeftDown.Y < b.RightTop.Y);
        Assert.True(b.CheckDraw(new Vector3(14, 0, 0)) && b.CheckDraw(new Vector3(-2, 0, 0)));
    }
}
