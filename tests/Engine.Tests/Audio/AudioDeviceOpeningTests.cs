/*
 * Tests the opening of the audio device on a background thread, with delegates in place of the
 * native open and close calls. BeginOpen starts the opening, and the first question about the
 * device, such as IsReady, waits for its outcome up to OpenWaitLimit. The cases are a failing
 * opening, a slow one and one that hangs. The device state is static, so it is reset before and
 * after each test.
 */
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Engine.Tests.Audio;

/// <summary>The device opened on its own thread while the window opens, with the sound library stood in for.</summary>
public sealed partial class AudioDeviceTests : IDisposable
{
    /// <summary>
    /// Locked on each access, since the opening thread may log while the test thread counts.
    /// </summary>
    readonly List<string> _warnings = new();
    readonly IDisposable _listening;
    int _closed;

    public AudioDeviceTests()
    {
        AudioDevice.ResetForTests();
        _listening = Log.Listen(e => { if (e.Level == LogLevel.Warning) lock (_warnings) _warnings.Add(e.Message); });
    }

    public void Dispose()
    {
        _listening.Dispose();
        AudioDevice.ResetForTests();
    }

    int NoDeviceWarnings() { lock (_warnings) return _warnings.Count(w => w.StartsWith("[Audio] no audio device", StringComparison.Ordinal)); }

    public static TheoryData<string> Failures => new() { "no library", "library fault" };

    /// <summary>
    /// Each row throws a different exception on the opening thread: a missing library and a fault
    /// of another type. Both must end in the silent backend.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_device_that_fails_on_its_thread_leaves_the_game_silent_with_one_warning(string failure)
    {
        // a fault nothing expected must not end the process from the opening's own thread either
        AudioDevice.OpenNative = failure == "no library"
            ? () => throw new DllNotFoundException("no sound library")
            : () => throw new InvalidOperationException("the sound server went away");
        AudioDevice.BeginOpen();

        Assert.False(AudioDevice.IsReady);
        Assert.IsType<SilentAudioBackend>(AudioDevice.Backend);
        // Neither Open nor a second BeginOpen may bring a new warning after the failure, hence the
        // count of 1.
        Assert.False(AudioDevice.Open());
        AudioDevice.BeginOpen();
        Assert.False(AudioDevice.IsReady);
        Assert.Equal(1, NoDeviceWarnings());
    }

    [Fact]
    public void The_first_use_of_the_device_waits_for_the_opening()
    {
        using var release = new ManualResetEventSlim();
        int opened = 0;
        AudioDevice.OpenNative = () =>
        {
            release.Wait();
            Interlocked.Increment(ref opened);
            return true;
        };
        AudioDevice.CloseNative = () => Interlocked.Increment(ref _closed);
        AudioDevice.BeginOpen();
        AudioDevice.BeginOpen();   // asked twice, opened once
        // Frees the blocked opening after 100 ms, from another thread because the test thread is
        // about to wait inside IsReady.
        using var releaser = new Timer(_ => release.Set(), null, 100, Timeout.Infinite);

        // what a sound load asks before it makes its sound
        Assert.True(AudioDevice.IsReady);
        Assert.IsType<RaylibAudioBackend>(AudioDevice.Backend);
        Assert.True(AudioDevice.Open());
        Assert.Equal(1, opened);
        Assert.Equal(0, NoDeviceWarnings());

        AudioDevice.Close();
        Assert.Equal(1, _closed);
        Assert.False(AudioDevice.IsReady);
    }

    [Fact]
    public void An_opening_that_hangs_is_given_up_and_the_late_device_closed()
    {
        using var release = new ManualResetEventSlim();
        using var closedLate = new ManualResetEventSlim();
        AudioDevice.OpenNative = () => { release.Wait(); return true; };
        AudioDevice.CloseNative = closedLate.Set;
        // The opening stays blocked until release is set, so the wait below gives up after 50 ms.
        AudioDevice.OpenWaitLimit = TimeSpan.FromMilliseconds(50);
        AudioDevice.BeginOpen();

        Assert.False(AudioDevice.IsReady);
        Assert.IsType<SilentAudioBackend>(AudioDevice.Backend);
        Assert.False(AudioDevice.Open());   // not tried again beside the one still under way
        Assert.Equal(1, NoDeviceWarnings());

        // The abandoned opening now succeeds. Its device must be closed, not adopted, so IsReady
        // stays false.
        release.Set();
        Assert.True(closedLate.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(AudioDevice.IsReady);
    }
}
