/*
 * Renders a frame with the startup error overlay on the GL thread and checks by sampled pixels
 * that the dark backdrop and the reddish heading were drawn, and that showing it brings frame
 * pacing back.
 */
using Native.Resource;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.CodeResources;

public sealed class StartupErrorOverlayTests
{
    [GLFact]
    public void A_missing_catalogue_covers_the_window_with_the_reason()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            // the launch runs its frames unpaced; a launch stopped here must not spin on at full speed
            TileLegion.Engine.Core.Time.UnpaceFrames(TimeSpan.FromMinutes(1));
            StartupErrorOverlay.Show("The game's content catalogue could not be read.\n/opt/game/Assets/AssetInfo.txt is missing or empty");
            try
            {
                // The one-minute unpaced span set above cannot have run out yet, so the pacing
                // seen here comes from Show.
                Assert.True(TileLegion.Engine.Core.Time.FramesPaced);
                host.Step();
                host.SaveScreenshot("startup-error");
                var frame = host.Capture();
                var corner = frame.GetPixel(5, 5);
                Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 40, $"backdrop {corner}");
                bool red = false;
                // Scans a region instead of one point because the exact place of the glyph strokes
                // depends on the text layout; the first hit ends both loops.
                for (int x = 40; x < 400 && !red; x += 2)
                    for (int y = 400; y < 520 && !red; y += 2)
                    {
                        var p = frame.GetPixel(x, y);
                        red = p.R > 200 && p.G < 160;
                    }
                Assert.True(red, "the heading is drawn");
            }
            finally { StartupErrorOverlay.Hide(); }
        });
    }
}
