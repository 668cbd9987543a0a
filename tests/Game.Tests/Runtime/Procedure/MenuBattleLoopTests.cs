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

    [GLFact]
    public void The_battle_world_is_drawn_above_the_board_with_its_units()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => Current<ProcedureMain>() && Open(UIFormId.MainMenuUIForm), 6000));
            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000));
            var world = ECSWorld.Default;
            var requests = world.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
            for (int i = 0; i < 6; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(1001 + i % 4, new System.Numerics.Vector3(-2.5f, 0f, side * (2.4f + 0.5f * (i / 2))), cfg.EntityTeam.Team1, 1));
                requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(10701, new System.Numerics.Vector3(4f + 1.5f * i, 0f, -1.5f + 0.6f * i), cfg.EntityTeam.Team2, 1));
            }
            host.Step(60);
            int drawn = world.GetSystem<EntityAnimationDrawSystem>().Batches.Values.Where(b => b.AssetData.State == AssetState.Loadone).Sum(b => b.Length);
            // the home base and the twelve units
            Assert.True(drawn >= 13, $"{drawn} drawn");
            // a monster at half its hit points gets its bar over its head, red on the left half
            var monster = world.Query().WithAll<InstanceData, HpBarComponentData>().Build().GetEntities()
                .First(e => world.Get<EntityTeamComponentData>(e).Team == cfg.EntityTeam.Team2);
            ref var hp = ref world.Get<HpBarComponentData>(monster);
            hp.CurrentHp = hp.MaxHp / 2;
            host.Step(2);
            var frame = host.Capture();
            host.SaveScreenshot("battle-world");
            // the view stands on the banner's room; its rows count from the window's top as before
            var camera = BattleCameraFraming.Portrait(frame.Width, frame.Height - Native.UI.BattleLayout.BannerInsetPixels(frame.Width, frame.Height));
            var head = world.Get<TileLegion.Engine.Ecs.LocalTransform>(monster).Position + new System.Numerics.Vector3(0f, hp.hpBarData.heightOffset, -0.2f);
            var (at, inFront) = camera.WorldToScreen(head);
            Assert.True(inFront);
            var (r, g, b, _) = frame.GetPixel((int)at.X, (int)at.Y);
            Assert.True(r > 150 && g < 90 && b < 90, $"bar pixel ({r}, {g}, {b}) at {at}");
            // the field shows above the board, where nothing of the screen covers it: no sample there is the clear colour
            var clear = frame.GetPixel(0, 0);
            int same = 0;
            for (int y = frame.Height / 8; y < frame.Height / 3; y += 16)
                for (int x = 0; x < frame.Width; x += 16)
                    if (frame.GetPixel(x, y) == clear) same++;
            Assert.True(same < 4, $"{same} samples of the clear colour");
            Assert.DoesNotContain(Errors, e => e.Contains("BattleWorldRenderer", StringComparison.Ordinal));
        });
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
