/*
 * Runs the whole path from packed files to pixels and sound. The test packs the fixture content
 * into a temporary folder, points the engine at it, loads the showcase scene and steps frames
 * until both assets are there. It then samples pixels of a captured frame, taps Space and waits
 * for a recorded voice to play. The assets folder, audio backend and asset library are static
 * state, which Dispose puts back or clears.
 */
using Native;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Game.Tests.Runtime.Audio;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.CodeResources;

public sealed class AssetShowcaseTests : IDisposable
{
    /// <summary>
    /// The unique parent folder keeps runs apart; Dispose removes that parent, not just the Assets
    /// folder inside it.
    /// </summary>
    readonly string _packed = Path.Combine(Path.GetTempPath(), "tl-packed-" + Guid.NewGuid().ToString("N"), "Assets");

    [GLFact]
    public void Packed_content_loads_by_path_draws_and_plays_its_click()
    {
        BundlePacker.Pack(Paths.FromRepo("tests/Fixtures/Content"), "Assets/AssetBundleRes/Main", _packed);
        Application.AssetsFolder = _packed;
        var backend = new RecordingAudioBackend();
        AudioDevice.Backend = backend;
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            LaunchComponent.ResetForTests();
            AssetLibrary.Reset();
            host.LoadScene("tests/Fixtures/Scenes/AssetShowcase.scene");
            var showcase = SceneManager.FindFirst<AssetShowcase>()!;

            var errors = new List<string>();
            // Messages may be logged from the worker threads, hence the lock. They are collected
            // to explain a failed wait in the assertion text.
            using var listen = Log.Listen(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); });
            // Files are read on worker threads, so the frames are given a little real time.
            bool loaded = host.StepUntil(() => { Thread.Sleep(2); return showcase.Backdrop != null && showcase.Atlas != null; }, 1000);
            Assert.True(loaded, string.Join("\n", errors));
            Assert.True(showcase.Backdrop!.IsUploaded);
            Assert.True(LaunchComponent.Resource.CheckHasLoadResouce("Bundles/sprites.bundle"));
            host.Step();
            host.SaveScreenshot("asset-showcase");
            var frame = host.Capture();
            var sky = frame.GetPixel(360, 40);
            Assert.True(sky.B > 200 && sky.R < 150, $"sky {sky}");
            // Gives (180, 790), inside tile 2, which spans (150, 620) to (350, 820). These sums
            // match the layout only on a 720 wide frame.
            var caster = frame.GetPixel(80 + 70 + 30, 330 + 70 + 220 + 170);   // lower left of the blue tile, clear of its orb
            Assert.True(caster.B > 100 && caster.B > 2 * caster.R, $"caster tile {caster}");
            // Gives (190, 1035), left of the white triangle, which starts near x = 349, so the
            // button's own colour is read.
            var button = frame.GetPixel(160 + 30, 960 + 75);
            Assert.True(button.R > 200 && button.B < 120, $"button {button}");

            host.Scripted.Tap(Key.Space);
            host.Step();
            // The id is there right after the key press, while the clip may still be loading; the
            // next line waits for the actual playback.
            Assert.Equal(0, showcase.LastSoundId);
            Assert.True(host.StepUntil(() => { Thread.Sleep(2); return backend.Voices.Any(v => v.IsPlaying); }, 1000), string.Join("\n", errors));
            Assert.EndsWith("Audios/2/2001.wav", backend.Voices[0].Clip!.AssetPath);
            LaunchComponent.ResetForTests();
        });
    }

    public void Dispose()
    {
        Application.AssetsFolder = null!;
        AudioDevice.Backend = new SilentAudioBackend();
        AssetLibrary.Reset();
        // A file still held open, or a folder that was never made, raises an IOException, which
        // must not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(_packed)!, true); }
        catch (IOException) { }
    }
}
