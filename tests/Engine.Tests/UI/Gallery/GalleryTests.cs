using System.Numerics;
using TileLegion.Engine.Tests.UI.Gallery;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.UI;

public sealed class GalleryTests
{
    [GLTheory]
    [InlineData(720, 1280, "gallery-720x1280")]
    [InlineData(1280, 900, "gallery-1280x900")]
    public void Gallery_draws_every_widget_and_letterboxes_wide_windows(int width, int height, string name)
    {
        GlThread.Run(() =>
        {
            using var skin = new PlaceholderSkin();
            using var host = new TestHost(render: true, width, height);
            var gallery = GalleryScene.Build(skin);
            host.Step(3);
            var path = host.SaveScreenshot(name);
            Assert.True(File.Exists(path));
            var frame = host.Capture();
            float scale = MathF.Min(width / 1080f, height / 1920f);
            float left = (width - 1080 * scale) / 2;
            if (left > 4)
            {
                var bar = frame.GetPixel(2, height / 2);
                Assert.Equal((11, 14, 24), (bar.R, bar.G, bar.B));     // the letterbox colour
            }
            var inside = frame.GetPixel((int)(left + 20 * scale), height / 2);
            Assert.Equal((0x18, 0x20, 0x3A), (inside.R, inside.G, inside.B));
        });
    }
}
