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
    [InlineData(1080, 1920, "gallery-1080x1920")]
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

    [GLFact]
    public void The_gallery_answers_the_pointer_and_the_keyboard()
    {
        GlThread.Run(() =>
        {
            using var skin = new PlaceholderSkin();
            using var host = new TestHost(render: true, 720, 1280);
            var g = GalleryScene.Build(skin);
            host.Step(2);
            Vector2 At(TileLegion.Engine.Core.Component c) => Centre((TileLegion.Engine.UI.RectTransform)c.Transform);
            host.Click(At(g.PlayButton));
            Assert.Equal(1, g.Clicks);
            host.Click(At(g.Toggle));
            Assert.False(g.Toggle.IsChecked);
            var start = g.Scroll.Content!.AnchoredPosition.Y;
            var p = At(g.Scroll);
            host.Scripted.MovePointer(p);
            host.Step();
            host.Scripted.PointerDown();
            host.Step();
            for (int i = 1; i <= 10; i++) { host.Scripted.MovePointer(p + new Vector2(0, 20 * i)); host.Step(); }
            host.Scripted.PointerUp();
            host.Step(20);
            Assert.True(g.Scroll.Content.AnchoredPosition.Y > start + 150, "the list follows the drag and glides on");
            host.Click(At(g.Input));
            host.Scripted.Type(" ñ");
            host.Step(2);
            Assert.Equal("Commander Lin 林 ñ", g.Input.Text);
            host.SaveScreenshot("gallery-after-input");
        });
    }

    static Vector2 Centre(TileLegion.Engine.UI.RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }
}
