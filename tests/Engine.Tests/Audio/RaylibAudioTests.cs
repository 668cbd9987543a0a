/*
 * Plays clips through the real device where a sound server answers, and through the silent backend
 * elsewhere. The engine side is the same in both: an AudioSource gets a Clip, Play starts it, and
 * TestHost steps advance the frames that end or continue it. The last test points the sound
 * library at a server that does not exist and checks the fallback to silence.
 */
using TileLegion.Engine.Assets;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Audio;

public sealed class RaylibAudioTests
{
    [AudioDeviceFact]
    public void A_clip_plays_on_the_device_and_stops_when_told()
    {
        using var host = new TestHost();
        // The random name keeps runs side by side from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "tl-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Assets"));
        File.Copy(Paths.FromRepo("tests/Fixtures/Audio/tone.wav"), Path.Combine(folder, "Assets/tone.wav"));
        try
        {
            // The device is opened before the clip is loaded, because the clip gets its native
            // sound at load time; HasSound below depends on it.
            Assert.True(AudioDevice.Open());
            Assert.IsType<RaylibAudioBackend>(AudioDevice.Backend);
            AssetLibrary.Reset();
            var clip = Assert.IsType<AudioClip>(AssetLoad.Start("Assets/tone.wav", new FolderAssetSource(folder)).Wait());
            Assert.True(clip.HasSound);
            Assert.InRange(clip.Length, 0.9f, 1.1f);

            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = 0.5f;
            source.Play();
            Assert.True(source.IsPlaying);
            Thread.Sleep(100);
            host.Step();
            Assert.True(source.IsPlaying);

            source.Stop();
            Assert.False(source.IsPlaying);
            clip.Unload();
        }
        finally
        {
            // The library is emptied while the device is still open, so cached clips are released
            // before the device they belong to.
            AssetLibrary.Reset();
            AudioDevice.Close();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Without_a_device_a_source_plays_silently_for_the_clip_length()
    {
        using var host = new TestHost();
        AudioDevice.Backend = new SilentAudioBackend();
        var clip = new AudioClip("Assets/x.wav", 1000, 1, 100);  // 0.1 s
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        // With 100 frames at 1000 per second the clip lasts 0.1 s. Ten steps go past its end, so
        // the source has to stop by itself from elapsed time alone.
        host.Step(10);
        Assert.False(source.IsPlaying);
        source.Loop = true;
        source.Play();
        // Three times as many steps as ended the plain clip, so only looping can keep it playing.
        host.Step(30);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}

public sealed partial class AudioDeviceTests
{
    // The sound library reads the native environment, which Environment.SetEnvironmentVariable does not change on Linux.
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    /// <summary>
    /// Needed for the case where the variable was not set before: an empty value is not the same as
    /// an absent one.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int UnsetNative(string name);

    [Fact]
    public void Without_a_sound_server_audio_stays_silent_and_warns_once()
    {
        // No server to talk to and no sound card in the test machines: raylib's device can't open.
        string? saved = Environment.GetEnvironmentVariable("PULSE_SERVER");
        // The last argument, 1, makes setenv replace a value that is already there.
        SetNative("PULSE_SERVER", "unix:/nonexistent/pulse", 1);
        var warnings = new List<string>();
        using var listen = Log.Listen(e => { if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message); });
        try
        {
            bool first = AudioDevice.Open();
            if (first)
            {
                AudioDevice.Close();
                return;   // this machine has a real device besides the server; nothing to check here
            }
            Assert.False(AudioDevice.Open());
            Assert.IsType<SilentAudioBackend>(AudioDevice.Backend);
            // Two failed Open calls, yet one warning: the failure is reported once.
            Assert.Single(warnings, w => w.StartsWith("[Audio] no audio device"));
        }
        finally
        {
            // Restores the native environment of the whole process, which later tests share.
            if (saved == null) UnsetNative("PULSE_SERVER");
            else SetNative("PULSE_SERVER", saved, 1);
        }
    }
}
