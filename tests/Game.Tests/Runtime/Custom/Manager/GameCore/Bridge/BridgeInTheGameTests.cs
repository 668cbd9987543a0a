using cfg;
using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Bridge;

/// <summary>The bridge in the launch scene: the battle screen's builds become soldiers, and the waves answer them.</summary>
public sealed class BridgeInTheGameTests : FrameworkTest
{
    public BridgeInTheGameTests() : base(initEvents: false) { }

    [GLFact]
    public void Builds_from_the_battle_screen_march_out_and_the_first_wave_comes_to_meet_them()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000));
            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm) is { UIForm.UIState: UIState.Open }, 3000));
            Assert.Same(ECSBridgeManager.Instance, BoardServices.Battle);

            var bridge = ECSBridgeManager.Instance;
            var data = GameDataManager.Instance.Data;
            foreach (var type in data.GetDeploySoldierProfessionalType())
                Assert.True(bridge.AddGeneratorTask(type, 3, out _));
            Assert.True(host.StepUntil(() => bridge.GetCurrentBuildingSoldierQueueCount() == 0, 1200), "the builds finished");
            // wave 1's first monsters arrive after its first level-up (and may fall to the soldiers soon after)
            int mostMonsters = 0;
            for (int frame = 0; frame < 60 * 14; frame++)
            {
                host.Step();
                mostMonsters = Math.Max(mostMonsters, bridge.EntityManagerSystem!.GetMonsterCount());
            }
            Assert.True(mostMonsters > 0, "monsters came");
            Assert.True(bridge.GetCurrentProgress() > 0.2f);
            host.SaveScreenshot("bridge-battle");
            Assert.False(bridge.TriggerGameOver);
        });
    }
}
