/*
 * Plays the boom effect over a drawn board cell and judges it by the colour of the centre pixel at
 * chosen moments. The test builds a canvas, puts one board image under it and the effect under the
 * image, then steps the host by fixed frame times. CaptureCentre saves a picture and returns the
 * middle pixel, so the order of steps and captures decides which moment of the blast each value
 * shows.
 */
using System.Numerics;
using Native;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Helper;

public sealed class BoomEffectTests
{
    [GLFact]
    public void The_boom_flashes_burns_and_clears_the_board_again_within_its_second()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            // Mounted sources are static state, so the library is reset before mounting and again
            // in the finally block, even when an assertion fails.
            AssetLibrary.Reset();
            AssetLibrary.Mount(new FolderAssetSource(Paths.RepoRoot));
            try
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<CanvasScaler>();
                var board = new GameObject("Board");
                var rect = board.AddComponent<RectTransform>();
                rect.SetParent(canvas.Transform, false);
                rect.SizeDelta = new Vector2(1000, 1000);
                board.AddComponent<Image>().Sprite = AssetLibrary.Load<Sprite>("Assets/AssetBundleRes/Main/Sprites/GameUIForm/GameUIForm.spriteatlas", "board_cell");

                // As the board places it: under the board panel, 150 canvas units per effect unit.
                var fx = EngineObject.Instantiate(AssetLibrary.Load<GameObject>(GamePool.BoomEffect)!);
                fx.Transform.SetParent(rect, false);
                fx.Transform.LocalScale = new Vector3(150);
                // The frame time fixes the clock: 2, 4, 8 and 8 frames of 0.05 s end at 0.1, 0.3,
                // 0.7 and 1.1 s.
                host.FrameTime = 0.05f;
                host.Step(2);
                // Despite its name, this holds the pixel of the burning blast at 0.1 s, which must
                // be hot below.
                var empty = CaptureCentre(host, "boom-0.1s", out _);
                host.Step(4);
                CaptureCentre(host, "boom-0.3s", out _);
                host.Step(8);
                CaptureCentre(host, "boom-0.7s", out _);
                host.Step(8);
                var after = CaptureCentre(host, "boom-1.1s", out _);

                Assert.True(empty.R > 200 && empty.G > 120 && empty.B < empty.G, $"the blast is hot at its centre: {empty}");
                Assert.All(fx.GetComponentsInChildren<ParticleSystem>(), ps => Assert.False(ps.IsPlaying));
                // The limit of 160 lies well under the 200 that red must pass during the blast, so
                // a lingering glow fails here.
                Assert.True(after.R < 160, $"the board shows again after the blast: {after}");
            }
            finally { AssetLibrary.Reset(); }
        });
    }

    static (byte R, byte G, byte B, byte A) CaptureCentre(TestHost host, string name, out string path)
    {
        path = host.SaveScreenshot(name);
        return host.Capture().GetPixel(host.Width / 2, host.Height / 2);
    }
}
