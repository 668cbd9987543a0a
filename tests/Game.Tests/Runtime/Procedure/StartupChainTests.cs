/*
 * Runs the real start-up from the launch scene to the main menu and checks the order of its
 * procedures, the loading bar, the frame pacing and how saved settings are applied. Tests that
 * need a save or a certain host language set them up first, because the chain reads both on its
 * way. BootToMainMenu then steps until ProcedureMain is current and collects the procedures left
 * behind in _changes. Tests that watch the way there step the host themselves.
 */
using System.Diagnostics;
using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.Setting;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Host;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Procedure;

public sealed class StartupChainTests : FrameworkTest
{
    public StartupChainTests() : base(initEvents: false) { }

    /// <summary>
    /// Holds the names of procedures that were left, not entered: once ProcedureMain runs, the last
    /// entry is ProcedureLoadPreAsset. xUnit creates a new instance of the class for each test, so
    /// it starts out empty.
    /// </summary>
    readonly List<string> _changes = new();

    /// <summary>Boots the launch scene and steps until the main menu procedure runs.</summary>
    void BootToMainMenu()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        // Subscribed before the first frame is stepped, so leaving ProcedureLaunch is recorded
        // too.
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) => _changes.Add(((OnProcedureChangedEvent)e).LastProcedure!.Name));
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
    }

    /// <summary>
    /// The cast gives access to AllValue, the stored texts by key.
    /// </summary>
    static SettingManager Store => (SettingManager)LaunchComponent.Setting;

    /// <summary>
    /// Writes a save through a store of its own, so the game finds the values on disk as if an
    /// earlier run had left them. It has to be called before the launch scene is loaded.
    /// </summary>
    void WriteSave(params (string key, string value)[] values)
    {
        var store = new SettingManager();
        store.Init();
        foreach (var (k, v) in values) store.SetString(k, v);
        store.SaveSync(false);
    }

    [Fact]
    public void From_an_empty_data_folder_the_chain_reaches_the_main_menu_and_saves_the_language()
    {
        // Set before booting, because the language is taken from the host during the launch.
        SdkBridge.Host = new TileLegion.TestKit.ScriptedHost("zh-TW");
        BootToMainMenu();

        Assert.Equal(["ProcedureLaunch", "ProcedureCheckAssets", "ProcedureInitManager", "ProcedureLoadPreAsset"], _changes);
        Assert.True(cfg.Exl.IsLoaded);
        Assert.True(ConfigManager.Instance.LoadConfigDone);
        Assert.Equal(LanguageType.ZH_TW, ConfigManager.Instance.CurrentLanguageType);
        Assert.True(ECSBridgeManager.ECSInitDone);
        // Every preload is there, so a normal start reports no error, and nothing to warn about but a missing sound device.
        Assert.Empty(Errors);
        Assert.DoesNotContain(Warnings, w => !w.StartsWith("[Audio] no audio device", StringComparison.Ordinal));

        // A fresh store reads the file again, so the checks below see what was written to disk and
        // not what the running game holds in memory.
        var saved = new SettingManager();
        saved.Init();
        saved.ReadSync();
        // The language is stored as the number of its enum member. AutoSetLanguage is False from
        // now on, so the next start takes the saved language and not the host's.
        Assert.Equal("3", saved.AllValue["Language"]);
        Assert.Equal("False", saved.AllValue["AutoSetLanguage"]);
        Assert.Contains("GoogleGameServerManagerData", saved.AllValue.Keys);
    }

    [Fact]
    public void The_splash_shows_from_the_first_frame_until_the_loading_screen_destroys_it()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        // The reference is kept from here on, since the test has to ask the object itself whether
        // it was destroyed.
        var splash = GameObject.Find("StaticUI");
        Assert.NotNull(splash);
        Host.Step();
        Assert.True(splash!.ActiveInHierarchy);

        Assert.True(Host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.ProgressUIForm) != null, 6000));
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void The_loading_screen_counts_the_overlay_then_each_preload_and_the_menu_follows_half_a_second_after_the_end()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureLoadPreAsset, 6000));
        // every sound, the explosion effect and the tutorial overlay
        int steps = cfg.Exl.TB.TbAudioConfig.DataMap.Count + 2;
        // Collects the distinct values of the bar in the order they appear, beginning with the one
        // before any preload has finished.
        var seen = new List<float> { ProgressData.Instance.GetCurrentProgress() };
        bool overlayOpenAtFirstStep = false;
        long full = -1;
        int framesWaited = 0;
        // The frame limit ends the loop if the chain stalls; the type check after it then reports
        // the failure.
        for (int frame = 0; frame < 20_000 && LaunchComponent.Procedure.GetCurrentProcedure() is not ProcedureMain; frame++)
        {
            Host.Step();
            // Gives each frame at least a millisecond of real time, in which loading can go on and
            // the half-second pause can pass.
            Thread.Sleep(1);
            float p = ProgressData.Instance.GetCurrentProgress();
            if (p != seen[^1])
            {
                // The count is 1 just at the first change of the bar, so this looks at the overlay
                // at that moment and not later.
                if (seen.Count == 1) overlayOpenAtFirstStep = LaunchComponent.UI.GetUIForm(UIFormId.GuideUIForm) != null;
                seen.Add(p);
            }
            // Takes the time at the first frame with a full bar and counts the frames after it. A
            // pause that blocked the thread would leave that count near zero.
            if (p == 1 && full < 0) full = Stopwatch.GetTimestamp();
            else if (full >= 0) framesWaited++;
        }

        Assert.IsType<ProcedureMain>(LaunchComponent.Procedure.GetCurrentProcedure());
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        // A sorted copy equals the list only if the bar did not move backwards.
        Assert.Equal(seen.Order(), seen);
        // Each value must be a whole number of steps: with 40 steps, 0.25 is step 10, whereas 0.26
        // would give 10.4 and fail.
        Assert.All(seen, p => Assert.Equal(Math.Round(p * steps), p * steps, 3));
        Assert.True(overlayOpenAtFirstStep, "the first step of the bar is the tutorial overlay");
        // The full bar was asserted above, so the start time has been set when this is measured.
        Assert.True(Stopwatch.GetElapsedTime(full).TotalMilliseconds >= 500, "the menu came before the half-second pause");
        Assert.True(framesWaited > 1, "the pause held the frames up");
    }

    [Fact]
    public void The_launch_runs_its_frames_unpaced_until_the_loading_bar_is_full_and_from_the_pause_s_end_until_the_menu_shows()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Host.Step();
        Assert.IsType<ProcedureLaunch>(LaunchComponent.Procedure.GetCurrentProcedure());
        Assert.False(Time.FramesPaced);

        // Stops at whichever comes first, a full bar or paced frames. If pacing came back too
        // early, the progress is still below 1 and the next line fails.
        Assert.True(Host.StepUntil(() => ProgressData.Instance.GetCurrentProgress() >= 1 || Time.FramesPaced, 6000));
        Assert.Equal(1f, ProgressData.Instance.GetCurrentProgress());
        long full = Stopwatch.GetTimestamp();
        Host.Step();
        // the half-second pause after the full bar runs at the frame rate, all but its last two frame periods
        Assert.IsType<ProcedureLoadPreAsset>(LaunchComponent.Procedure.GetCurrentProcedure());
        Assert.True(Time.FramesPaced);
        Assert.True(Host.StepUntil(() => !Time.FramesPaced, 6000));
        // Two frames at 60 per second last about 33.3 ms, so pacing must hold for at least 466.7
        // ms after the full bar.
        Assert.True(Stopwatch.GetElapsedTime(full).TotalMilliseconds >= 500 - 2 * 1000.0 / 60, "frames were unpaced early in the pause");
        // from there until the menu is on the screen frames follow each other at once, then at the frame rate again
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain || Time.FramesPaced, 6000));
        // The wait before this also ends on either of two events, and this line tells that the
        // menu procedure came first.
        Assert.False(Time.FramesPaced);
        // The pattern also covers a form that does not exist yet: null does not match and gives
        // false.
        bool MenuOpen() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) is { UIForm.UIState: UIState.Open };
        Assert.True(Host.StepUntil(() => MenuOpen() || Time.FramesPaced, 6000));
        Assert.True(MenuOpen(), "frames were paced again before the menu showed");
        Host.Step();
        Assert.True(Time.FramesPaced);
    }

    [Fact]
    public void A_part_of_the_launch_reported_twice_neither_starts_the_next_step_early_nor_stalls_the_chain()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        // Filled in at the moment ProcedureLaunch is left. Asking later would prove nothing, as
        // the catalogue has been read by the time the menu runs.
        bool catalogueReadOnLeaving = false;
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) =>
        {
            var last = ((OnProcedureChangedEvent)e).LastProcedure!;
            _changes.Add(last.Name);
            if (last == typeof(ProcedureLaunch)) catalogueReadOnLeaving = LaunchComponent.Resource.CheckHasResource("Bundles/sprites.bundle");
        });
        // The reports must be repeated while the launch procedure is still waiting for its parts,
        // hence the stop here.
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureLaunch));
        // a late answer to an earlier request looks like this: the asset catalogue and the save file reported again
        // before the bundle catalogue has been read
        LaunchComponent.Event.Fire(LoadAssetInfoTXTDone.EventId, LoadAssetInfoTXTDone.Create());
        LaunchComponent.Event.Fire(OnReadSettingDone.EventId, OnReadSettingDone.Create());

        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        Assert.True(catalogueReadOnLeaving, "the launch step ended before the bundle catalogue was read");
        // Each step appears once and in order, so the repeated reports did not run a procedure
        // twice either.
        Assert.Equal(["ProcedureLaunch", "ProcedureCheckAssets", "ProcedureInitManager", "ProcedureLoadPreAsset"], _changes);
    }

    /// <summary>
    /// With nothing saved the host decides: pt is supported, while fr falls back to English
    /// although the log still names fr. With AutoSetLanguage False the saved number decides: 4 is
    /// Spanish, and 9 is unknown and gives English. With True the saved 4 is passed over and the
    /// host's zh is used.
    /// </summary>
    [Theory]
    [InlineData(null, null, "fr", LanguageType.EN, "fr")]
    [InlineData(null, null, "pt", LanguageType.PT, "pt")]
    [InlineData("False", "4", "zh", LanguageType.ES, "es")]
    [InlineData("False", "9", "zh", LanguageType.EN, "en")]
    [InlineData("True", "4", "zh", LanguageType.ZH, "zh")]
    public void The_language_comes_from_the_host_on_the_first_run_and_from_the_save_afterwards(string? autoSet, string? language, string hostCode, LanguageType expected, string logged)
    {
        var values = new List<(string, string)>();
        // Null leaves the key out of the save altogether, as on a first run.
        if (autoSet != null) values.Add(("AutoSetLanguage", autoSet));
        if (language != null) values.Add(("Language", language));
        WriteSave(values.ToArray());
        SdkBridge.Host = new TileLegion.TestKit.ScriptedHost(hostCode);

        BootToMainMenu();

        Assert.Equal(expected, ConfigManager.Instance.CurrentLanguageType);
        Assert.Contains(Logged, e => e.Message == "[SDK] Language:" + logged);
        // Whatever the source was, the language in use is written back as its number, so an
        // unknown 9 is replaced in the store.
        Assert.Equal(((int)expected).ToString(System.Globalization.CultureInfo.InvariantCulture), Store.AllValue["Language"]);
    }

    /// <summary>
    /// In the first row wave 1000 comes back to the last wave, effects volume 7.5 to 1 and music -2
    /// to 0. In the second, wave -6 becomes 0, NaN becomes 1 and the valid 0.25 is kept. The
    /// languages 12 and 0 both end as English.
    /// </summary>
    [Theory]
    // saved last wave (-1: the last row of the wave table + 1000), the wave kept; saved volumes; saved language
    [InlineData(-1, -1, "7.5", "-2", "12")]
    [InlineData(-6, 0, "NaN", "0.25", "0")]
    public void Saved_values_outside_their_range_are_brought_back_when_they_are_read(int savedWave, int keptWave, string fx, string music, string language)
    {
        // a first start's progress, with the last wave edited
        string progress = File.ReadAllText(Path.Combine(TileLegion.TestKit.Paths.RepoRoot, "tests/Game.Tests/Runtime/Custom/Manager/GameCore/Golden/GameDataManagerData.first-start.json"))
            .Replace("\"_lastEnterWave\"     : 0", $"\"_lastEnterWave\"     : {(savedWave == -1 ? 1000 : savedWave)}");
        // Replace returns the text unchanged when it finds nothing, so this makes sure that the
        // edit took place.
        Assert.DoesNotContain("\"_lastEnterWave\"     : 0,", progress);
        WriteSave(("FXAudio", fx), ("MusiceAudio", music), ("Language", language), ("AutoSetLanguage", "False"), ("GameDataManagerData", progress));
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");

        // Waves are counted from 0, so the last one is the row count minus 1; the scenery path
        // below counts from 1.
        int kept = keptWave == -1 ? cfg.Exl.TB.TbWaveConfig.DataList.Count - 1 : keptWave;
        Assert.Equal(kept, GameDataManager.Instance.Data.GetLastEnterWave());
        Assert.True(LaunchComponent.Resource.CheckHasAsset(ProcedureGame.SceneryPath(kept + 1)), "the kept wave has its scenery");
        var audio = LaunchComponent.Audio;
        // Math.Clamp passes NaN through, so that case needs its own expected value, which is full
        // volume.
        float keptFx = fx == "NaN" ? 1 : Math.Clamp(float.Parse(fx, System.Globalization.CultureInfo.InvariantCulture), 0, 1);
        float keptMusic = Math.Clamp(float.Parse(music, System.Globalization.CultureInfo.InvariantCulture), 0, 1);
        Assert.Equal(keptMusic, audio.GetAudioGroupVolume(1), 4);
        // Group 2 plays at 0.95 of the effects volume, while the store keeps the volume itself.
        Assert.Equal(keptFx * 0.95f, audio.GetAudioGroupVolume(2), 4);
        // The default of -1 lies outside the range, so a missing key cannot pass for a corrected
        // value.
        Assert.Equal(keptFx, Store.GetFloat("FXAudio", -1), 4);
        Assert.Equal(LanguageType.EN, ConfigManager.Instance.CurrentLanguageType);
        Assert.Contains($"[ProcedureLaunch] the saved language {language} is unknown; using English", Warnings);
        Assert.Contains(Warnings, w => w.StartsWith("[ProcedureInitManager] the saved last wave"));
    }

    [GLFact]
    public void Chinese_shows_with_the_game_s_own_font_on_a_machine_without_fonts()
    {
        WriteSave(("Language", "1"), ("AutoSetLanguage", "False"));
        var previous = TileLegion.Engine.Text.Font.FindFallback;
        // Acts as a machine on which no substitute font is found. The hook is static, so the
        // finally block puts the old one back even when a check fails.
        TileLegion.Engine.Text.Font.FindFallback = _ => null;
        try
        {
            GlThread.Run(() =>
            {
                using var host = new TestKit.TestHost(render: true);
                host.LoadScene("Assets/Scenes/Launch.scene");
                Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm)?.GameObject.ActiveInHierarchy == true, 6000));
                host.Step(30);
                host.SaveScreenshot("main-menu-zh-own-font");
                var menu = LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm)!;
                // U+4E00 to U+9FFF is the main block of Chinese characters; labels without any of
                // them say nothing about the font.
                var labels = menu.GetComponentsInChildren<TileLegion.Engine.UI.TextLabel>(false).Where(l => l.Text.Any(c => c >= 0x4E00 && c <= 0x9FFF)).ToList();
                Assert.NotEmpty(labels);
                // One glyph is expected for each character that is not white space, so a character
                // missing from the font makes the counts differ.
                Assert.All(labels, l => Assert.Equal(l.Text.Count(c => !char.IsWhiteSpace(c)), l.Glyphs.Count));
                // the face is cached by the first test that loaded it, possibly from another install folder
                Assert.Equal(Path.GetFileName(TileLegion.Engine.Text.Font.ShippedPath()), Path.GetFileName(labels[0].UsedFont!.AssetPath));
            });
        }
        finally { TileLegion.Engine.Text.Font.FindFallback = previous; }
    }

    /// <summary>
    /// Group 1 takes the music volume as saved, 0.8. Group 2 is the effects volume times 0.95, so
    /// 0.5 gives 0.475, and group 5 takes the 0.5 unscaled. Groups 3 and 4 are expected at 0.01.
    /// </summary>
    [Fact]
    public void Saved_volumes_reach_the_audio_groups()
    {
        WriteSave(("FXAudio", "0.5"), ("MusiceAudio", "0.8"));
        BootToMainMenu();

        var audio = LaunchComponent.Audio;
        Assert.Equal(0.8f, audio.GetAudioGroupVolume(1), 4);
        Assert.Equal(0.475f, audio.GetAudioGroupVolume(2), 4);
        Assert.Equal(0.01f, audio.GetAudioGroupVolume(3), 4);
        Assert.Equal(0.01f, audio.GetAudioGroupVolume(4), 4);
        Assert.Equal(0.5f, audio.GetAudioGroupVolume(5), 4);
    }
}
