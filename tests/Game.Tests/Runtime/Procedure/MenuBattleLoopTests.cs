using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Runtime.Audio;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Procedure;

public sealed class MenuBattleLoopTests : FrameworkTest
{
    readonly RecordingAudioBackend _audio = new();
    readonly IAudioBackend _previous;

    public MenuBattleLoopTests() : base(initEvents: false)
    {
        _previous = AudioDevice.Backend;
        AudioDevice.Backend = _audio;
    }

    public override void Dispose()
    {
        AudioDevice.Backend = _previous;
        base.Dispose();
    }

    static bool Current<T>() => LaunchComponent.Procedure.GetCurrentProcedure() is T;

    /// <summary>Clip names of the voices playing now.</summary>
    string[] Playing() => _audio.Voices.Where(v => v.IsPlaying && v.Clip != null).Select(v => Path.GetFileNameWithoutExtension(v.Clip!.AssetPath)).Order().ToArray();

    bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } form && form.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_menu_and_the_battle_switch_through_their_events_with_their_music()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => Current<ProcedureMain>() && Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 6000));
        Assert.False(Open(UIFormId.ProgressUIForm));

        for (int visit = 0; visit < 2; visit++)
        {
            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Assert.True(Current<ProcedureGame>());
            Assert.True(Host.StepUntil(() => Open(UIFormId.GameUIForm) && Playing().Contains("1002"), 3000));
            Assert.DoesNotContain("1001", Playing());
            // the battle world built the home base, and the frame-rate overlay counts it
            Assert.Equal(1, FPS.EntityCount());

            LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
            Assert.True(Current<ProcedureMain>());
            Assert.True(Host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 3000));
            Assert.DoesNotContain("1002", Playing());
            Assert.False(Open(UIFormId.GameUIForm));
            Assert.Equal(0, FPS.EntityCount());
        }
        Assert.DoesNotContain(Errors, e => e.Contains("spawn", StringComparison.OrdinalIgnoreCase) || e.Contains("Component Set", StringComparison.Ordinal));
    }

    void BootToMenu()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => Current<ProcedureMain>() && Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 6000));
    }

    void EnterBattle()
    {
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Assert.True(Host.StepUntil(() => Open(UIFormId.GameUIForm) && Playing().Contains("1002"), 3000));
    }

    [Fact]
    public void The_back_key_in_a_battle_pauses_it_and_again_resumes_it()
    {
        BootToMenu();
        EnterBattle();
        Host.Scripted.Tap(Key.Escape);
        Assert.True(Host.StepUntil(() => Open(UIFormId.PauseUIForm), 600));
        Host.Step(3);

        Assert.True(Current<ProcedureGame>());
        Assert.True(Open(UIFormId.PauseUIForm));
        Assert.Equal(UIState.Open, LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)!.UIForm.UIState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("1002", Playing());

        Host.Scripted.Tap(Key.Escape);
        Assert.True(Host.StepUntil(() => !Open(UIFormId.PauseUIForm), 600));
        Host.Step(3);
        Assert.False(Open(UIFormId.PauseUIForm));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    // whether the wave's texture is in memory before the battle (else the battle screen's template is)
    [InlineData(true)]
    [InlineData(false)]
    public void The_wave_scenery_reaches_the_battle_screen_whichever_of_the_two_arrives_first(bool textureFirst)
    {
        BootToMenu();
        GameDataManager.Instance.Data.SetLastEnterWave(4);
        string scenery = ProcedureGame.SceneryPath(5);
        Assert.EndsWith("changjing5.png", scenery);
        bool loaded = false;
        string early = textureFirst ? scenery : UIForm.PathOf(cfg.Exl.TB.TbUIFormConfig.Get((int)UIFormId.GameUIForm));
        LaunchComponent.Resource.LoadAsset(early, new Native.Resource.LoadAssetCallback((_, _, _, _) => loaded = true), null);
        Assert.True(Host.StepUntil(() => loaded, 3000));

        EnterBattle();
        RawImage? Picture() => GameObject.Find("changjing")?.GetComponent<RawImage>();
        Assert.True(Host.StepUntil(() => Picture()?.Texture?.AssetPath == scenery, 600), $"the battle shows {Picture()?.Texture?.AssetPath}");
    }

    [Fact]
    public void Leaving_the_menu_cancels_its_refresh_timer_and_coming_back_starts_a_new_one()
    {
        BootToMenu();
        var menu = (ProcedureMain)LaunchComponent.Procedure.GetCurrentProcedure()!;
        int first = menu.RefreshTimer;
        Assert.False(LaunchComponent.Scheduler.HasCancelSchedule(first, false));

        EnterBattle();
        Assert.True(LaunchComponent.Scheduler.HasCancelSchedule(first, false));

        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.NotEqual(first, menu.RefreshTimer);
        Assert.False(LaunchComponent.Scheduler.HasCancelSchedule(menu.RefreshTimer, false));
    }

    [Fact]
    public void Leaving_a_battle_while_on_the_menu_opens_the_menu_afresh_with_its_music_and_timer()
    {
        BootToMenu();
        // The battle procedure listens for the exit from its first visit on.
        EnterBattle();
        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.True(Host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 3000));
        var menu = (ProcedureMain)LaunchComponent.Procedure.GetCurrentProcedure()!;
        int timer = menu.RefreshTimer;
        int voicesBefore = _audio.Voices.Count(v => v.Clip != null && v.IsPlaying);
        var changes = new List<string>();
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) => changes.Add(((OnProcedureChangedEvent)e).LastProcedure!.Name));

        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.Same(menu, LaunchComponent.Procedure.GetCurrentProcedure());
        Assert.True(Host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && changes.Count == 1, 3000));

        Assert.Equal(["ProcedureMain"], changes);
        Assert.True(LaunchComponent.Scheduler.HasCancelSchedule(timer, false));
        Assert.NotEqual(timer, menu.RefreshTimer);
        Assert.Equal(["1001"], Playing());
        Assert.Equal(voicesBefore, _audio.Voices.Count(v => v.Clip != null && v.IsPlaying));
    }

    [GLFact]
    public void The_loading_screen_and_the_menu_draw_in_the_window()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => Open(UIFormId.ProgressUIForm) && ProgressData.Instance.GetCurrentProgress() > 0, 6000));
            host.Step(4);
            host.SaveScreenshot("loading-screen");
            Assert.True(host.StepUntil(() => Open(UIFormId.MainMenuUIForm), 6000));
            host.Step(30);
            host.SaveScreenshot("main-menu");
            var menu = host.Capture();

            // The enter button sits above the idle panel in the middle of the screen: pressing it starts the battle.
            host.Click(new System.Numerics.Vector2(360, 1280 - 833));
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000));
            host.Step(30);
            host.SaveScreenshot("battle-screen");
            var (r, g, b, _) = menu.GetPixel(300, 850);
            Assert.True(g > r && g > b, "the enter button is green");
        });
    }
}
