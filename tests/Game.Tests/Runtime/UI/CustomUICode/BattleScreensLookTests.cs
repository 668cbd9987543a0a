using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The battle screen with its pause dialog and its result in victory and defeat, drawn in the window in English and Chinese.</summary>
public class BattleScreensLookTests : FrameworkTest
{
    public BattleScreensLookTests() : base(initEvents: false) => Single<ConfigManager>.ResetInstance();

    static bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } form && form.UIForm.UIState == UIState.Open;

    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(false).First(b => b.Name == name);

    static IEnumerable<string> Overflowing()
    {
        foreach (var label in LaunchComponent.UI.UIRoot!.GameObject.GetComponentsInChildren<TextLabel>(false))
        {
            if (label.Text.Length == 0 || label.Transform is not RectTransform rect) continue;
            var size = label.PreferredSize;
            if (size.X > rect.Rect.Width + 1 || size.Y > rect.Rect.Height + 1) yield return $"{label.GameObject.Name} \"{label.Text}\" {size} in {rect.Rect.Size}";
        }
    }

    [GLFact]
    public void Pause_and_the_result_in_victory_and_defeat_fit_english_and_chinese() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000));
        var problems = new List<string>();

        foreach (var (language, win) in new[] { (LanguageType.EN, true), (LanguageType.ZH, false) })
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            string tag = language.ToString().ToLowerInvariant();
            var menu = LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
            ButtonNamed(menu, "Enter").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000));
            host.Step(240);
            host.SaveScreenshot($"battle-hud-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} hud: {p}"));

            LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, ECSBridgeManager.Instance.GetCurrentWave());
            Assert.True(host.StepUntil(() => Open(UIFormId.PauseUIForm), 600));
            host.Step(20);
            Assert.Equal(0f, Time.TimeScale);
            host.SaveScreenshot($"battle-pause-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} pause: {p}"));
            LaunchComponent.UI.GetUIForm(UIFormId.PauseUIForm)!.CloseSelf();
            host.Step(5);

            GameDataManager.Instance.Data.AddGameReward(PropEnum.Prop_2, 2);
            GameDataManager.Instance.Data.AddGameReward(101, 1, PropType.Treasure);
            // The defeat comes after a long battle, so its bonus button shows.
            if (!win) GameDataManager.Instance.Data.RData!.UpdateGameTime(3725);
            ECSBridgeManager.Instance.GameOver(win);
            Assert.True(host.StepUntil(() => Open(UIFormId.GameEndUIForm), 600));
            host.Step(30);
            host.SaveScreenshot($"battle-end-{(win ? "win" : "loss")}-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} game end: {p}"));

            ButtonNamed(LaunchComponent.UI.GetUIForm(UIFormId.GameEndUIForm)!, "Back").OnClick.Invoke();
            Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 3000));
            host.Step(10);
        }
        Assert.Empty(problems);
        Assert.Empty(Errors);
    });
}
