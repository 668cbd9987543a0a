using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLook;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The treasure, talent and hero screens opened from the menu and drawn in the window, in every language.</summary>
public class CollectionScreensLookTests : FrameworkTest
{
    public CollectionScreensLookTests() : base(initEvents: false) => Single<ConfigManager>.ResetInstance();

    [GLFact]
    public void The_treasure_bag_the_talent_path_and_the_heroes_show_real_data_and_fit_every_language() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000));
        var data = GameDataManager.Instance.Data;
        data.AddTreasureUpgrade(Treasure.Treasure106, 1);
        data.AddTreasureUpgrade((Treasure)101, 3);
        data.AddTreasureUpgrade((Treasure)108, 2);
        data.AddTreasureUpgrade((Treasure)1001, 1);
        data.AddProp(PropEnum.Prop_2, 9);
        data.AddProp(PropEnum.Prop_3, 1);
        var menu = LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
        host.Step(20);
        var problems = new List<string>();

        foreach (var language in Enum.GetValues<LanguageType>())
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            string tag = language.ToString().ToLowerInvariant();
            ButtonNamed(menu, "Treasure").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.TreasureUIForm), 600));
            host.Step(30);
            host.SaveScreenshot($"treasure-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} treasure: {p}"));
            var treasures = LaunchComponent.UI.GetUIForm<TreasureUIForm>(UIFormId.TreasureUIForm)!;
            ButtonNamed(treasures, "TabSkill").OnClick.Invoke();
            host.Step(20);
            host.SaveScreenshot($"treasure-skill-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} treasure skills: {p}"));
            treasures.CloseSelf();
            host.Step(5);

            ButtonNamed(menu, "Talent").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.TalentUIForm), 600));
            host.Step(40);
            host.SaveScreenshot($"talent-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} talent: {p}"));
            LaunchComponent.UI.GetUIForm(UIFormId.TalentUIForm)!.CloseSelf();
            host.Step(5);

            ButtonNamed(menu, "Soldier").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.SoldierUIForm), 600));
            host.Step(40);
            host.SaveScreenshot($"soldier-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} soldier: {p}"));
            var soldiers = LaunchComponent.UI.GetUIForm<SoldierUIForm>(UIFormId.SoldierUIForm)!;
            soldiers.SelectType(ProfessionalType.Archer);
            host.Step(20);
            host.SaveScreenshot($"soldier-archer-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} soldier archer: {p}"));
            soldiers.CloseSelf();
            host.Step(5);
        }

        // A study in the window: the first talent learned, the second chosen, and its toast.
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        ButtonNamed(menu, "Talent").OnClick.Invoke();
        Assert.True(host.StepUntil(() => Open(UIFormId.TalentUIForm), 600));
        host.Step(20);
        var talents = LaunchComponent.UI.GetUIForm<TalentUIForm>(UIFormId.TalentUIForm)!;
        ButtonNamed(talents, "Study").OnClick.Invoke();
        host.Step(20);
        host.SaveScreenshot("talent-studied-en");
        Assert.Equal(1, data.GetNextStudyTalentIndex());

        Assert.Empty(problems);
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });
}
