using System.Numerics;
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.Setting;
using Native.UI;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.Guide;

/// <summary>The first-play tutorial on the real menu and battle, from an empty data folder.</summary>
public sealed class GuideInTheHostTests : FrameworkTest
{
    public GuideInTheHostTests() : base(initEvents: false) { }

    static bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } f && f.UIForm.UIState == UIState.Open;

    static GuideUIForm Overlay => LaunchComponent.UI.GetUIForm<GuideUIForm>(UIFormId.GuideUIForm)!;

    static void Boot(TestHost host)
    {
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
    }

    static string SavedGuide()
    {
        var store = new SettingManager();
        store.Init();
        store.ReadSync();
        return store.AllValue.TryGetValue("GameGuideManagerData", out var text) ? text : "";
    }

    static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [GLFact]
    public void The_first_steps_play_by_pressing_the_hole_and_a_restart_resumes_at_the_resume_point()
    {
        GlThread.Run(() =>
        {
            using (var host = new TestHost(render: true))
            {
                Boot(host);
                Assert.True(host.StepUntil(() => Overlay.GuideEnable, 600), "the first step never showed");
                host.Step(40);
                host.SaveScreenshot("guide-step-0-menu");
                var guide = GameGuideManager.Instance.CurrentGuide!;
                Assert.Equal((GuideId.NewPlayer, 0, GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd), (guide.GuideID, guide.Step, guide.State));
                var target = guide.Target!;
                Assert.Equal(1f, Overlay.Material!.GetFloat("_MaskType"));

                // A press away from the hole does nothing; the catcher keeps it from the menu too.
                host.Click(new Vector2(40, 40));
                Assert.Equal(0, guide.Step);
                Assert.True(Open(UIFormId.MainMenuUIForm));

                host.Click(Centre(target));
                Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000), "pressing the hole did not start the battle");
                Assert.Contains("\"NewPlayer\" : 1", SavedGuide());
                Assert.True(host.StepUntil(() => Overlay.GuideEnable, 600), "the battle's step never showed");
                host.Step(30);
                host.SaveScreenshot("guide-step-1-battle");
                Assert.Equal(1, GameGuideManager.Instance.CurrentGuide!.Step);
            }

            // Leaving during the battle's step: the next start goes back to where that step resumes.
            ResetProcessState();
            using (var again = new TestHost(render: true))
            {
                Boot(again);
                Assert.True(again.StepUntil(() => Overlay.GuideEnable, 600), "the guide did not resume");
                Assert.Equal(Exl.TB.TbGuideConfig.Get(GuideId.NewPlayer).GuideFaileJump[1], GameGuideManager.Instance.CurrentGuide!.Step);
                again.Step(20);
                again.SaveScreenshot("guide-resumed-menu");
            }
            Assert.DoesNotContain(Errors, e => !e.Contains("/Prefabs/Effects/", StringComparison.Ordinal));
        });
    }
}
