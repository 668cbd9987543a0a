/*
 * Plays the desktop host's simulated adverts frame by frame under a test host, and checks what the
 * game's input, the sound device and the registered receiver notice. The constructor registers the
 * receiver and then starts the adverts; each test scripts keys or the pointer and steps the host
 * so that they take effect. A rewarded advert ends in one status, heard a frame after it closes,
 * while an interstitial ends in none. The banner is checked by pressing on its strip and then
 * above it.
 */
using System.Numerics;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Host;
using TileLegion.Engine.Platform;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Host;

public sealed class DesktopHostTests : IDisposable
{
    sealed class Receiver : IHostReceiver
    {
        /// <summary>
        /// The frame is kept with the status so a test can tell a report made on closing from one
        /// made a frame later.
        /// </summary>
        public readonly List<(string status, long frame)> Heard = new();
        public void OnPlayRewardedAD(string status) => Heard.Add((status, Time.FrameCount));
    }

    readonly TestHost _host = new();
    readonly DesktopHost _desktop = new();
    readonly Receiver _receiver = new();

    public DesktopHostTests()
    {
        _desktop.RegisterReceiver(_receiver);
        _desktop.InitAd();
    }

    public void Dispose()
    {
        // Closes whatever a test left up and runs one more frame before the host goes, because
        // input capture and the sound hold are static and outlive a single test.
        _desktop.Skip();
        _desktop.HideBannerAd();
        _host.Step();
        _host.Dispose();
    }

    /// <summary>
    /// Rounds up to whole frames and adds one, so rounding cannot leave a countdown short: with
    /// frames of 0.25 s, 1 s becomes 4 + 1 = 5 steps.
    /// </summary>
    void StepSeconds(float seconds) => _host.Step((int)MathF.Ceiling(seconds / _host.FrameTime) + 1);

    [Fact]
    public void A_rewarded_advert_holds_input_and_sound_and_its_claim_arrives_on_a_later_frame()
    {
        _desktop.PlayRewardedAd();
        Assert.Equal(SimulatedAdvertKind.Rewarded, _desktop.Showing);
        Assert.True(Input.IsCaptured);
        Assert.True(AudioDevice.IsHeld);
        _desktop.PlayRewardedAd();                     // a second play while one is up changes nothing
        Assert.Equal(DesktopHost.RewardedSeconds, _desktop.SecondsLeft);

        // the game's keys see nothing while it is up, and a click on Claim before the countdown ends is no claim
        _host.Scripted.Tap(Key.Space);
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        _host.Click(_desktop.FinishButton.Center);
        Assert.NotNull(_desktop.Showing);

        // the countdown runs on real time even when the game is paused
        Time.TimeScale = 0;
        StepSeconds(DesktopHost.RewardedSeconds);
        Assert.True(_desktop.CanFinish);
        // The click is written out move by move, a step after each, so that the frame handling the
        // release is known exactly and can be compared with the frame of the report.
        _host.Scripted.MovePointer(_desktop.FinishButton.Center);
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        _host.Scripted.PointerUp();
        _host.Step();
        long claimed = Time.FrameCount;
        Assert.Null(_desktop.Showing);
        // The advert is already gone and its holds released in this frame, yet the receiver must
        // have heard nothing so far.
        Assert.Empty(_receiver.Heard);
        Assert.False(Input.IsCaptured);
        Assert.False(AudioDevice.IsHeld);

        _host.Step();
        Assert.Equal([("success", claimed + 1)], _receiver.Heard);
        // The time scale is static, so the zero set above would otherwise carry over to whatever
        // runs next.
        Time.TimeScale = 1;
    }

    public static TheoryData<string> WaysToLeave => new() { "skip button", "escape" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Leaving_a_rewarded_advert_early_reports_skipped(string how)
    {
        _desktop.PlayRewardedAd();
        _host.Step(10);
        if (how == "escape")
        {
            _host.Scripted.Tap(Key.Escape);
            _host.Step();
        }
        else _host.Click(_desktop.SkipButton.Center);
        // One more frame lets the status through, as it is not reported in the frame that closes
        // the advert.
        _host.Step();
        Assert.Null(_desktop.Showing);
        Assert.Equal(["skipped"], _receiver.Heard.Select(h => h.status));
    }

    [Fact]
    public void An_interstitial_closes_after_its_countdown_and_reports_nothing()
    {
        _desktop.PlayInterstitialAd();
        _host.Scripted.Tap(Key.Escape);
        _host.Step();
        Assert.Equal(SimulatedAdvertKind.Interstitial, _desktop.Showing);   // not before it may close

        StepSeconds(DesktopHost.InterstitialSeconds);
        _host.Click(_desktop.FinishButton.Center);
        // The second step leaves room for a late report, without which an empty list would prove
        // little.
        _host.Step(2);
        Assert.Null(_desktop.Showing);
        Assert.Empty(_receiver.Heard);
    }

    [Fact]
    public void The_banner_strip_takes_clicks_on_itself_only()
    {
        _desktop.CreateBannerAd(0, 50);
        _host.Step();
        var strip = _desktop.BannerArea;
        Assert.True(_desktop.BannerShown);
        Assert.Equal(0, strip.Y, 1);                                         // along the bottom edge
        Assert.Equal(50, _desktop.BannerReferenceHeight, 1);

        _host.Scripted.MovePointer(strip.Center);
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        Assert.False(Input.GetPointerButton(0));
        _host.Scripted.PointerUp();
        // Y grows upwards from the bottom edge, so YMax + 100 is clear of the strip. The same
        // press must now reach the game.
        _host.Scripted.MovePointer(new Vector2(strip.Center.X, strip.YMax + 100));
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        Assert.True(Input.GetPointerButton(0));
        _host.Scripted.PointerUp();

        _desktop.HideBannerAd();
        Assert.False(_desktop.BannerShown);
        Assert.Equal(0, _desktop.BannerReferenceHeight);
    }
}
