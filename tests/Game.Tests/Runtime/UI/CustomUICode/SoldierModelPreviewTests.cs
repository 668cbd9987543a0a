using System.Numerics;
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLook;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The hero screen's turning model, drawn in the window through the launch scene's model camera.</summary>
public class SoldierModelPreviewTests : FrameworkTest
{
    public SoldierModelPreviewTests() : base(initEvents: false) => Single<ConfigManager>.ResetInstance();

    /// <summary>Pixels of the model camera's picture that something was drawn on.</summary>
    static int CoveredPixels(RenderTarget target)
    {
        var rgba = target.ReadPixels();
        int covered = 0;
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] > 0) covered++;
        return covered;
    }

    [GLFact]
    public void The_chosen_hero_stands_in_the_model_cameras_picture_turns_with_a_drag_and_waits_hidden_when_left() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000));
        var camera = GameCameraManager.Instance.ModelCamera!;
        Assert.False(camera.Enabled);

        var menu = LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
        ButtonNamed(menu, "Soldier").OnClick.Invoke();
        Assert.True(host.StepUntil(() => Open(UIFormId.SoldierUIForm), 600));
        var form = LaunchComponent.UI.GetUIForm<SoldierUIForm>(UIFormId.SoldierUIForm)!;
        Assert.True(host.StepUntil(() => form.CurrentModel != null, 600));
        host.Step(10);
        Assert.True(camera.Enabled);
        var target = camera.TargetTexture!;
        Assert.Same(target.Texture, form.ModelView.Texture);
        int covered = CoveredPixels(target);
        // the hero fills a fair part of its picture, and the corners stay clear for the stage behind it
        Assert.InRange(covered, target.Width * target.Height / 20, target.Width * target.Height / 2);
        var rgba = target.ReadPixels();
        Assert.Equal(0, rgba[3]);
        host.SaveScreenshot("soldier-model-saber");

        // each hero is its own model: the saber's waits hidden while the archer stands
        var saber = form.CurrentModel!;
        Assert.Equal(SoldierUIForm.SoldierModelPointName, saber.Transform.Parent!.Name);
        form.SelectType(ProfessionalType.Archer);
        Assert.True(host.StepUntil(() => form.CurrentModel != null && form.CurrentModel != saber, 600));
        Assert.False(saber.ActiveSelf);

        // a drag across half the screen to the right turns the model half round the negative way
        host.Step(2);
        // the archer's first frames drawn, then its picture before and after the turn
        var before = CoveredPixelsSnapshot(target);
        var stage = form.Transform.Find("Stage")!.GameObject;
        var trigger = stage.GetComponent<UIEventTrigger>()!;
        var press = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.6f);
        var drag = new PointerEventData { PressPosition = press, Position = press + new Vector2(Screen.Width / 4f, 0) };
        trigger.OnDrag(drag);
        trigger.OnEndDrag(drag);
        Assert.Equal(90f, form.ModelYawAtDragStart, 2);
        host.Step(3);
        Assert.NotEqual(before, CoveredPixelsSnapshot(target));
        host.SaveScreenshot("soldier-model-archer-turned");

        form.CloseSelf();
        host.Step(3);
        Assert.False(camera.Enabled);
        Assert.All(GameObject.Find(SoldierUIForm.SoldierModelPointName)!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });

    static string CoveredPixelsSnapshot(RenderTarget target) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(target.ReadPixels()));
}
