/*
 * Checks the fade curve of LaserAlpha as a plain function, then the component driving a child
 * Image frame by frame. The static Alpha tests need no scene; the component test builds a parent
 * and child by hand, starts the fade through SetTime and advances it with host frames. Read the
 * image colour only after stepping, or right after SetTime, which writes the start alpha at once.
 */
using Native;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Render;

public sealed class LaserAlphaTests : FrameworkTest
{
    [Theory]
    // the board's fade: 0.1 s in, 0.4 s held, 0.15 s out
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(0.65f, 0f)]
    [InlineData(3f, 0f)]
    public void The_fade_goes_in_holds_and_goes_out(float time, float alpha) =>
        Assert.Equal(alpha, LaserAlpha.Alpha(time, 0.1f, 0.4f, 0.15f), 3);

    [Theory]
    // a fade of no length is a step, never a division by zero
    [InlineData(0f, 0.3f, 0f, 1f)]
    [InlineData(0.1f, 0.3f, 0.4f, 1f)]
    [InlineData(0.1f, 0.3f, 0.41f, 0f)]
    public void A_fade_of_no_length_steps(float start, float hold, float time, float alpha) =>
        Assert.Equal(alpha, LaserAlpha.Alpha(time, start, hold, 0f));

    [Fact]
    public void SetTime_restarts_the_fade_and_disabling_stops_it_where_it_is()
    {
        var laser = new GameObject("Laser");
        var line = new GameObject("Line");
        line.Transform.SetParent(laser.Transform, false);
        var image = line.AddComponent<Image>();
        var fade = laser.AddComponent<LaserAlpha>();
        Host.Step();

        fade.SetTime(0.1f, 0.4f, 0.15f);
        Assert.Equal(0f, image.Color.A);
        Steps(0.3f);
        Assert.Equal(1f, image.Color.A);
        fade.SetTime(0.1f, 0.4f, 0.15f);
        Assert.Equal(0f, image.Color.A);

        // 0.55 s is 0.05 s into the 0.15 s fade-out, so alpha is near 0.67; the wide range leaves
        // room for frame rounding.
        Steps(0.55f);
        float held = image.Color.A;
        Assert.InRange(held, 0.2f, 0.8f);
        laser.SetActive(false);
        laser.SetActive(true);
        Steps(0.2f);
        Assert.Equal(held, image.Color.A);
        fade.SetTime(0.1f, 0.4f, 0.15f);
        Steps(1f);
        Assert.Equal(0f, image.Color.A);
    }

    /// <summary>
    /// Rounds to whole frames, so the simulated time can differ from the asked time by up to half a
    /// frame.
    /// </summary>
    void Steps(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Host.FrameTime); i < n; i++) Host.Step();
    }
}
