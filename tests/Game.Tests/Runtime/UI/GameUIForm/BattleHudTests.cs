/*
 * Checks the battle screen's display against a headless battle: clock, castle price, home health,
 * speed and pause, wave labels, the castle's gold, the wave jump and the boss bar. The clock and
 * price are tested as plain functions. The other tests open the form with OpenScreen, change the
 * battle through the bridge, the player data, buttons or events, and let frames run before they
 * read the labels, since much of the display follows the state frame by frame. Starting conditions
 * such as the last wave entered must be in the data before OpenScreen is called.
 */
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Runtime.Audio;
using TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Bridge;
using Xunit;
using BattleScreen = Native.UI.GameUIForm;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

/// <summary>The battle screen's head-up display over a headless battle: three waves, the last one endless.</summary>
public class BattleHudTests : BridgeTest
{
    /// <summary>
    /// Parts of a second are cut off, not rounded: 59.9 stays at 00:59. 3725 seconds are one hour,
    /// two minutes and five seconds, and the hour is dropped to leave 02:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599f, "59:59")]
    // hours are not shown: the minutes wrap at the hour
    [InlineData(3600f, "00:00")]
    [InlineData(3725f, "02:05")]
    public void The_clock_shows_minutes_and_seconds_of_the_hour(float seconds, string shown) =>
        Assert.Equal(shown, BattleScreen.ClockText(seconds));

    /// <summary>
    /// The rows fit a base that doubles at each full step of five levels, times a share for each
    /// level above the first. Level 4 is 100 × 1.3 = 130, level 5 is 200 × 1.4 = 280, and level 10
    /// with no share is 100 × 2 × 2 = 400.
    /// </summary>
    [Theory]
    // level, base, grow, division, per level -> price
    [InlineData(1, 100f, 2f, 5f, 0.1f, 100f)]
    [InlineData(4, 100f, 2f, 5f, 0.1f, 130f)]
    [InlineData(5, 100f, 2f, 5f, 0.1f, 280f)]
    [InlineData(10, 100f, 2f, 5f, 0f, 400f)]
    public void The_castle_price_grows_by_steps_of_levels_and_a_share_per_level(int lv, float baseValue, float grow, float division, float perLevel, float price) =>
        Assert.Equal(price, BattleScreen.CastlePrice(lv, baseValue, grow, division, perLevel), 3);

    /// <summary>
    /// The battle is entered before the form opens, so the screen has a running battle to read from
    /// its first frame.
    /// </summary>
    BattleScreen OpenScreen()
    {
        EnterBattle();
        LaunchComponent.UI.OpenUIForm(UIFormId.GameUIForm, null);
        Assert.True(UIFramesUntil(() => UIUtil.IsOpen(UIFormId.GameUIForm)), "the battle screen did not open");
        return UI.GetUIForm<BattleScreen>(UIFormId.GameUIForm)!;
    }

    /// <summary>
    /// Names such as Number and Label occur under more than one parent, so callers pass the parent
    /// when the name alone would find the wrong one.
    /// </summary>
    static RichTextLabel Label(UIFormLogic form, string name, string? parent = null) =>
        form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == name && (parent == null || l.Transform.Parent!.Name == parent));

    /// <summary>
    /// A slider matches by its own name or its parent's, as the bars are not all named at the same
    /// level.
    /// </summary>
    static Slider Bar(UIFormLogic form, string parent) =>
        form.GetComponentsInChildren<Slider>(true).First(s => s.Transform.Parent!.Name == parent || s.Name == parent);

    [Fact]
    public void Home_health_shows_whole_numbers_a_limited_ratio_and_ignores_an_unchanged_value()
    {
        var screen = OpenScreen();
        var text = Label(screen, "Hp");
        var bar = Bar(screen, "HomeHp");
        // The text cuts each number to a whole one and shows it unlimited, while the bar is held
        // between 0 and 1: 30 of 20 reads 30/20 with a full bar. A maximum of 0 gives a full bar
        // instead of a division by zero.
        foreach (var (current, max, shown, ratio) in new[]
        {
            (12.7, 20.0, "12/20", 0.635f), (30.0, 20.0, "30/20", 1f), (-5.0, 20.0, "-5/20", 0f), (0.0, 0.0, "0/0", 1f),
        })
        {
            screen.SetHomeHpValue(current, max);
            // 12.7 / 20 is 0.635; rounding to three places keeps float error out of the exact
            // comparison.
            Assert.Equal((shown, ratio), (text.Text, MathF.Round(bar.Value, 3)));
        }
        // the same current value again changes nothing, whatever the maximum says
        screen.SetHomeHpValue(0, 50);
        Assert.Equal("0/0", text.Text);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Speed_toggles_one_two_one_and_a_covering_pause_holds_time_then_gives_the_chosen_speed_back()
    {
        var screen = OpenScreen();
        var speed = screen.GetComponentsInChildren<Button>(true).First(b => b.Transform.Parent!.Name == "TimeScale");
        Assert.Equal((1f, "x1"), (Time.TimeScale, Label(screen, "Label", "Button").Text));
        speed.OnClick.Invoke();
        // The screen's own TimeScale is the chosen speed and Time.TimeScale the one in force. They
        // agree here and part during a pause, when the second drops to 0.
        Assert.Equal((2, 2f, "x2"), (screen.TimeScale, Time.TimeScale, Label(screen, "Label", "Button").Text));

        screen.GetComponentsInChildren<Button>(true).First(b => b.Name == "Pause").OnClick.Invoke();
        Assert.True(UIFramesUntil(() => UIUtil.IsOpen(UIFormId.PauseUIForm)));
        Assert.Equal(0f, Time.TimeScale);
        UI.GetUIForm(UIFormId.PauseUIForm)!.CloseSelf();
        Assert.True(UIFramesUntil(() => !UIUtil.IsOpen(UIFormId.PauseUIForm)));
        // The speed comes back as the 2 chosen before the pause, not as the default 1.
        Assert.Equal(2f, Time.TimeScale);

        // There are two speeds, so the second press leads back to 1.
        speed.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);
        screen.CloseSelf();
        UIFramesUntil(() => !UIUtil.IsOpen(UIFormId.GameUIForm));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Errors);
    }

    public static TheoryData<string, global::GameGuideManagerData.GuideHanlder.HandlerState?, bool, bool, bool, bool> BackKeyCases => new()
    {
        // tutorial step, battle over, treasure preview over the screen, pause button instead of the key -> pauses
        { "no tutorial", null, false, false, false, true },
        { "tutorial step waiting to begin", global::GameGuideManagerData.GuideHanlder.HandlerState.WaitEnter, false, false, false, true },
        { "tutorial step running", global::GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd, false, false, false, false },
        { "battle over", null, true, false, false, false },
        { "screen covered", null, false, true, false, false },
        { "pause button during a running tutorial step", global::GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd, false, false, true, true },
    };

    /// <summary>
    /// Each case sets up one obstacle and then asks for a pause by key or by button. The final wait
    /// returns false when its frames run out, so a case that must not pause passes by waiting the
    /// whole limit without seeing the dialog. The case name is the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_pauses_only_an_uncovered_battle_outside_a_running_tutorial_step(
        string name, global::GameGuideManagerData.GuideHanlder.HandlerState? guide, bool ended, bool covered, bool button, bool pauses)
    {
        var screen = OpenScreen();
        Seconds(0.5f);
        // The step is made by hand with nothing but its state: waiting to begin lets the key
        // through, running blocks it.
        GameGuideManager.Instance.CurrentGuide = guide is { } state ? new global::GameGuideManagerData.GuideHanlder { State = state } : null;
        if (ended)
        {
            Bridge.GameOver(false);
            Assert.True(UIFramesUntil(() => UIUtil.IsOpen(UIFormId.GameEndUIForm)));
        }
        if (covered)
        {
            screen.GetComponentsInChildren<Button>(true).First(b => b.Name == "Treasure").OnClick.Invoke();
            Assert.True(UIFramesUntil(() => UIUtil.IsOpen(UIFormId.TreasureUIForm)));
            // Opening the treasure preview must mark the battle screen as covered, which is the
            // condition this case is about.
            Assert.True(screen.Cover);
        }
        if (button) screen.GetComponentsInChildren<Button>(true).First(b => b.Name == "Pause").OnClick.Invoke();
        else
        {
            // The key goes in as scripted input and needs a frame to be read, unlike the button,
            // whose handler runs at once.
            Host.Scripted.Tap(Key.Escape);
            Frame1();
        }
        // the dialog's template arrives over a few frames of loading
        Assert.True(pauses == UIFramesUntil(() => UIUtil.IsOpen(UIFormId.PauseUIForm)), name);
        if (pauses) Assert.Equal(Bridge.GetCurrentWave(), UI.GetUIForm<PauseUIForm>(UIFormId.PauseUIForm)!.Wave);
        // The guide manager is a shared instance, so the hand-made step is removed before the next
        // case can see it.
        GameGuideManager.Instance.CurrentGuide = null;
        Assert.Empty(Errors);
    }

    [Fact]
    public void Wave_labels_follow_the_wave_after_the_first_frame_and_an_endless_wave_keeps_its_endless_name()
    {
        var screen = OpenScreen();
        Seconds(0.1f);
        Assert.Equal((Text("LevelName_1"), "1", "2"), (Label(screen, "WaveName").Text, Label(screen, "Number", "Current").Text, Label(screen, "Number", "Next").Text));
        Bridge.GoNextWave();
        Seconds(0.1f);
        Assert.Equal((Text("LevelName_2"), "2", "3"), (Label(screen, "WaveName").Text, Label(screen, "Number", "Current").Text, Label(screen, "Number", "Next").Text));
        // A tenth of a second after the change the name's pulse is still under way. It lasts about
        // 0.35 seconds in all, so the further half second below sees it back at normal size.
        Assert.NotEqual(1f, Label(screen, "WaveName").Transform.LocalScale.X);
        Seconds(0.5f);
        Assert.Equal(1f, Label(screen, "WaveName").Transform.LocalScale.X, 3);

        // The third wave is the endless one: its name comes from a text of its own instead of
        // LevelName_3, and the progress bar is hidden.
        Bridge.GoNextWave();
        Seconds(0.1f);
        Assert.Equal(Text("GameUIForm.UnlimitWave"), Label(screen, "WaveName").Text);
        Assert.False(Bar(screen, "WaveProgress").GameObject.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_battle_opened_on_a_later_wave_shows_its_numbers_from_the_first_frame_and_pulses_its_name_once()
    {
        // The stored wave counts from 0, so 1 opens the battle on wave 2.
        Data.SetLastEnterWave(1);
        var screen = OpenScreen();
        Frame1();
        Assert.Equal((Text("LevelName_2"), "2", "3"), (Label(screen, "WaveName").Text, Label(screen, "Number", "Current").Text, Label(screen, "Number", "Next").Text));
        var name = Label(screen, "WaveName").Transform;
        float widest = 0;
        // The peak falls on a frame not known beforehand, so the loop keeps the widest scale seen
        // over frames that outlast the pulse.
        for (int frame = 0; frame < 60; frame++)
        {
            Frame1();
            widest = MathF.Max(widest, name.LocalScale.X);
        }
        // up to one and a half in a quarter second, back in a tenth, and no second pulse while the wave stays
        Assert.Equal(1.5f, widest, 2);
        Assert.Equal(1f, name.LocalScale.X, 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_castle_shows_its_gold_against_the_price_and_gold_enough_raises_its_level_with_a_pulse()
    {
        var screen = OpenScreen();
        Seconds(0.1f);
        var gold = Label(screen, "Gold");
        var level = Label(screen, "Level", "Castle");
        float price = screen.CastleUpgradeNeedGold;
        // The price is rounded up and the gold is cut down, so the label does not claim enough
        // gold when a fraction is missing.
        long shownPrice = (long)MathF.Ceiling(price);
        Assert.Equal(($"0/{shownPrice}", "lv.1"), (gold.Text, level.Text));

        Data.AddGold(price / 2);
        Seconds(0.1f);
        Assert.Equal($"{(long)(price / 2)}/{shownPrice}", gold.Text);

        // enough for one level: it is paid, the level rises and the price follows it
        Data.AddGold(price / 2 + 3);
        Seconds(0.1f);
        // No button is pressed: the level is bought as frames run, once the gold covers the price.
        // The total added was the price plus 3, so 3 is left over.
        Assert.Equal(2, Data.GetCastleLv());
        Assert.Equal("lv.2", level.Text);
        Assert.NotEqual(1f, level.Transform.LocalScale.X);
        Data.GetGoldGrowParams(out float grow, out float division, out float perLevel);
        // The expected price is worked out again for level 2 from the table's base and the growth
        // values in the player data, so it follows changes to either.
        float next = BattleScreen.CastlePrice(2, cfg.Exl.TB.TbMiscellaneousConfig.Get(cfg.MiscellaneousType.CastleUpgradeBase).Value, grow, division, perLevel);
        Assert.Equal(next, screen.CastleUpgradeNeedGold, 3);
        Assert.Equal($"3/{(long)MathF.Ceiling(next)}", gold.Text);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// From wave 1 the jump needs a highest wave of at least 1 + 3 = 4, so 3 is the last value
    /// refused. Either way there is one toast, a warning for the refusal and a normal one for the
    /// jump.
    /// </summary>
    [Theory]
    // max wave reached -> whether the jump goes to wave 2 from wave 1
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Jump_wave_needs_three_waves_beyond_the_current_one(int maxWave, bool jumps)
    {
        Data.SetMaxWave(maxWave, true);
        var screen = OpenScreen();
        Seconds(0.1f);
        var jump = screen.GetComponentsInChildren<Button>(true).First(b => b.Name == "JumpWave");
        Assert.False(jump.GameObject.ActiveSelf);
        // Invoke runs the handler even though the button is hidden, so this tests the rule inside
        // the handler and not just the button's visibility.
        jump.OnClick.Invoke();
        Seconds(0.1f);
        Assert.Equal(jumps ? 2 : 1, Bridge.GetCurrentWave());
        Assert.True(UIFramesUntil(() => Toasts.Any()));
        var toast = Assert.Single(Toasts);
        Assert.Equal(jumps ? ToastUIForm.ToastType.Normal : ToastUIForm.ToastType.Warnning, toast.Type);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_boss_bar_is_made_once_with_one_warning_moves_with_later_ratios_holds_the_wave_and_goes_at_zero()
    {
        var audio = new RecordingAudioBackend();
        // The audio backend is static and shared with other tests, so the previous one is kept and
        // put back in a finally block even when a check inside BossBar fails.
        var speakers = AudioDevice.Backend;
        AudioDevice.Backend = audio;
        try { BossBar(audio); }
        finally { AudioDevice.Backend = speakers; }
    }

    /// <summary>
    /// Follows boss 42 through its health events: the first creates the bar, later ones move it,
    /// and a ratio of 0 removes it and ends the hold on the wave.
    /// </summary>
    void BossBar(RecordingAudioBackend audio)
    {
        // Counts how often the warning clip was started, over all voices. A voice without a clip
        // compares as null and is left out.
        int Warnings() => audio.Voices.Where(v => v.Clip?.AssetPath.EndsWith("/5001.wav", StringComparison.Ordinal) == true).Sum(v => v.Plays);
        var screen = OpenScreen();
        Seconds(0.1f);
        // two events before the bar's template has arrived: one bar, one warning, the latest ratio
        LaunchComponent.Event.FireNow(OnShowHPChangedStateEvent.EventId, OnShowHPChangedStateEvent.Create(42, 0.9f));
        // FireNow handles the event at once, so both arrive with no frame between them and before
        // any bar exists.
        LaunchComponent.Event.FireNow(OnShowHPChangedStateEvent.EventId, OnShowHPChangedStateEvent.Create(42, 0.7f));
        Assert.True(UIFramesUntil(() => screen.HpBars.Count == 1));
        Assert.Equal(0.7f, screen.HpBars[42].Ratio);
        LaunchComponent.Event.FireNow(OnShowHPChangedStateEvent.EventId, OnShowHPChangedStateEvent.Create(42, 0.4f));
        Seconds(0.1f);
        Assert.Equal(0.4f, Assert.Single(screen.HpBars).Value.Ratio);
        Assert.Equal(ToastUIForm.ToastType.Warnning, Assert.Single(Toasts).Type);
        // the clip is read from disk on a loader thread: it may start a few frames later on a busy machine
        Assert.True(UIFramesUntil(() => Warnings() > 0));
        // A little more time gives a wrongly repeated warning the chance to start before the count
        // is checked.
        Seconds(0.1f);
        Assert.Equal(1, Warnings());
        Assert.True(Bridge.BossBattle);

        LaunchComponent.Event.FireNow(OnShowHPChangedStateEvent.EventId, OnShowHPChangedStateEvent.Create(42, 0));
        Seconds(0.1f);
        Assert.Empty(screen.HpBars);
        Assert.False(Bridge.BossBattle);
        Assert.Empty(Errors);
    }
}
