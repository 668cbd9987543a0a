/*
 * Plays the rendered game from the launch scene to the main menu, seeds the progress data, and
 * opens the treasure, talent and hero screens through the menu's buttons in each LanguageType
 * value. On each screen it steps some frames, saves a screenshot and adds what Overflowing reports
 * to one list, which is asserted empty at the end so that a single run names the faults of all
 * languages. Two shorter passes in EN and ZH then learn a talent and deploy a hero, checking the
 * stored data too. The passes share one data object, so what one adds is still there for the next.
 */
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
    /// <summary>
    /// The test writes CurrentLanguageType on the shared ConfigManager, so that singleton is reset
    /// before the run starts.
    /// </summary>
    public CollectionScreensLookTests() : base(initEvents: false) => Single<ConfigManager>.ResetInstance();

    [GLFact]
    public void The_treasure_bag_the_talent_path_and_the_heroes_show_real_data_and_fit_every_language() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        host.LoadScene("Assets/Scenes/Launch.scene");
        // Both conditions matter: the main procedure can be current before its menu form is open,
        // and the menu is fetched below without a null check.
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000));
        var data = GameDataManager.Instance.Data;
        data.AddTreasureUpgrade(Treasure.Treasure106, 1);
        data.AddTreasureUpgrade((Treasure)101, 3);
        data.AddTreasureUpgrade((Treasure)108, 2);
        data.AddTreasureUpgrade((Treasure)1001, 1);
        data.AddProp(PropEnum.Prop_2, 9);
        data.AddProp(PropEnum.Prop_3, 1);
        // This one menu reference serves the whole test. The screens are closed again after each
        // use, and the buttons are fired through OnClick rather than by a pointer, so nothing has
        // to be on top to be pressed.
        var menu = LaunchComponent.UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
        host.Step(20);
        var problems = new List<string>();

        foreach (var language in Enum.GetValues<LanguageType>())
        {
            // The language changes while the three screens are closed, so each of them is opened
            // afresh under the new language.
            ConfigManager.Instance.CurrentLanguageType = language;
            string tag = language.ToString().ToLowerInvariant();
            ButtonNamed(menu, "Treasure").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.TreasureUIForm), 600));
            // StepUntil stops as soon as the form counts as open. The extra frames let its
            // contents settle before the picture and the overflow check.
            host.Step(30);
            host.SaveScreenshot($"treasure-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} treasure: {p}"));
            var treasures = LaunchComponent.UI.GetUIForm<TreasureUIForm>(UIFormId.TreasureUIForm)!;
            // The second tab has its own contents, so it gets its own screenshot and its own
            // overflow check.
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

        // A study in the window, in English and Chinese: the next talent learned, the one after chosen, and its toast.
        data.AddProp(PropEnum.Prop_2, 1000);
        data.AddProp(PropEnum.Prop_3, 1000);
        foreach (var language in new[] { LanguageType.EN, LanguageType.ZH })
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            // The index is read before the press and compared with itself plus one, not with a
            // fixed number, because the talent learned in the EN pass is still learned when the ZH
            // pass starts.
            int next = data.GetNextStudyTalentIndex();
            ButtonNamed(menu, "Talent").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.TalentUIForm), 600));
            host.Step(20);
            var talents = LaunchComponent.UI.GetUIForm<TalentUIForm>(UIFormId.TalentUIForm)!;
            ButtonNamed(talents, "Study").OnClick.Invoke();
            host.Step(20);
            host.SaveScreenshot($"talent-studied-{language.ToString().ToLowerInvariant()}");
            Assert.Equal(next + 1, data.GetNextStudyTalentIndex());
            talents.CloseSelf();
            host.Step(5);
        }

        // A deploy in the window, in English and Chinese: the golden paladin, unlocked by 800 defeated monsters, takes the saber's place,
        // turned a quarter round on the stage; then the locked priestess is refused.
        data.AddKillMonsterNumber(800);
        // The unlock state is refreshed after the kills are added and before the loop tries to
        // deploy the paladin, hero 1008.
        data.RefreshSoldierUnlockState();
        foreach (var language in new[] { LanguageType.EN, LanguageType.ZH })
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            string tag = language.ToString().ToLowerInvariant();
            ButtonNamed(menu, "Soldier").OnClick.Invoke();
            Assert.True(host.StepUntil(() => Open(UIFormId.SoldierUIForm), 600));
            var soldiers = LaunchComponent.UI.GetUIForm<SoldierUIForm>(UIFormId.SoldierUIForm)!;
            var paladin = data.GetSoldierDatas().First(h => h.EntityId == 1008);
            soldiers.SelectHero(paladin);
            // The model appears some frames after the selection. Waiting for it by name keeps the
            // drag below from turning the model that stood there before.
            Assert.True(host.StepUntil(() => soldiers.CurrentModel is { ActiveSelf: true } m && m.Name == "SaberPaladin", 600));
            var trigger = soldiers.Transform.Find("Stage")!.GameObject.GetComponent<UIEventTrigger>()!;
            // The drag runs level at y 900 and an eighth of the screen's width to the right: on a
            // screen 1080 wide it goes from x 100 to x 235. It is handed straight to the stage's
            // trigger, without passing through input.
            var drag = new PointerEventData { PressPosition = new(100, 900), Position = new(100 + TileLegion.Engine.Platform.Screen.Width / 8f, 900) };
            trigger.OnDrag(drag);
            trigger.OnEndDrag(drag);
            ButtonNamed(soldiers, "Deploy").OnClick.Invoke();
            host.Step(20);
            host.SaveScreenshot($"soldier-deployed-{tag}");
            Assert.Contains(1008, data.GetDeploySoldier());
            problems.AddRange(Overflowing().Select(p => $"{tag} soldier deployed: {p}"));
            // The list is switched to the casters before hero 1007 is chosen, so the picture shows
            // the refused hero among its own type.
            soldiers.SelectType(ProfessionalType.Caster);
            soldiers.SelectHero(data.GetSoldierDatas().First(h => h.EntityId == 1007));
            host.Step(30);
            ButtonNamed(soldiers, "Deploy").OnClick.Invoke();
            host.Step(20);
            host.SaveScreenshot($"soldier-refused-{tag}");
            problems.AddRange(Overflowing().Select(p => $"{tag} soldier refused: {p}"));
            // the saber goes back for the next language's deploy
            data.DeploySoldierAndAutoSubstitute(1004, out _);
            soldiers.CloseSelf();
            host.Step(5);
        }

        Assert.Empty(problems);
        // Errors tagged "[Audio" are tolerated; one without that tag fails the test.
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });
}
