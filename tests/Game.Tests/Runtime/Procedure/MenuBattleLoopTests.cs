using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Audio;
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

            LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
            Assert.True(Current<ProcedureMain>());
            Assert.True(Host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && Playing().Contains("1001"), 3000));
            Assert.DoesNotContain("1002", Playing());
            Assert.False(Open(UIFormId.GameUIForm));
        }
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

            // The start button sits low in the middle of the screen: pressing it starts the battle.
            host.Click(new System.Numerics.Vector2(360, 1280 - 1030));
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000));
            host.Step(30);
            host.SaveScreenshot("battle-screen");
            var (r, g, b, _) = menu.GetPixel(360, 1030);
            Assert.True(g > r && g > b, "the start button is green");
        });
    }
}
