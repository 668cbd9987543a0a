/*
 * Plays the start of a real battle from the launch scene, with the game's own managers and battle
 * screen. The script waits for the menu, fires the event that enters the battle, waits for the
 * screen to open, and then queues builds straight on the bridge. Once the queue has emptied it
 * steps through the first wave and checks that monsters came and the battle still runs. Its steps
 * depend on this order, because each wait brings up what the next step uses.
 */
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
            // the start-up makes the managers, so the bridge is looked up as the play goes
            static ECSBridgeManager Bridge() => ECSBridgeManager.Instance;
            // Keeps the highest count seen, because soldiers may have killed the monsters by the
            // time the watch ends and a last reading could be 0.
            int mostMonsters = 0;
            new Script(host)
                .Step("start the game", () => host.LoadScene("Assets/Scenes/Launch.scene"))
                .Until("the menu runs", () => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000)
                .Step("enter the battle", () => LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create()))
                .Until("the battle screen is open", () => LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm) is { UIForm.UIState: UIState.Open }, 3000)
                .Assert("the board talks to the real bridge", () => ReferenceEquals(ECSBridgeManager.Instance, BoardServices.Battle))
                .Step("queue three builds of each deployed profession", () =>
                {
                    // A refused build fails the test here, so the queue must have room for one
                    // entry per deployed profession. Each entry asks for 3 soldiers.
                    foreach (var type in GameDataManager.Instance.Data.GetDeploySoldierProfessionalType())
                        Assert.True(Bridge().AddGeneratorTask(type, 3, out _));
                })
                .Until("the builds finished", () => Bridge().GetCurrentBuildingSoldierQueueCount() == 0, 1200,
                    () => $"{Bridge().GetCurrentBuildingSoldierQueueCount()} still queued")
                // wave 1's first monsters arrive after its first level-up (and may fall to the soldiers soon after)
                .Step("watch the first wave for fourteen seconds", () =>
                {
                    // 60 * 14 = 840 frames, which make fourteen seconds at 60 frames a second. The
                    // count is read after every step, so a short-lived monster isn't missed.
                    for (int frame = 0; frame < 60 * 14; frame++)
                    {
                        host.Step();
                        mostMonsters = Math.Max(mostMonsters, Bridge().EntityManagerSystem!.GetMonsterCount());
                    }
                })
                .Assert("monsters came", () => mostMonsters > 0)
                .Assert("the wave went on", () => Bridge().GetCurrentProgress() > 0.2f, () => $"progress {Bridge().GetCurrentProgress()}")
                .Step("screenshot", () => host.SaveScreenshot("bridge-battle"))
                .Assert("the battle is not over", () => !Bridge().TriggerGameOver)
                .Run();
        });
    }
}
