/*
 * Checks the hero screen against the shipped tables: the stats it computes, the texts and marks it
 * shows, and how it reacts to tabs, cards, deploying and dragging. The constructor starts the UI
 * and the managers; tests that need the screen open it through OpenHeroes, act on the form or its
 * buttons, run frames and read labels back. Others call the form's static functions Term,
 * HeroStats, Whole and FailureKey directly. Hero data is shared through GameDataManager, so a
 * change made there shows only once the form selects or opens again.
 */
using cfg;
using cfg.talentConfig;
using Native;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The hero screen over the game's templates and tables: one hero per profession, each deployed.</summary>
public class SoldierScreenTests : UIManagerTest
{
    /// <summary>
    /// Mounts the repository's assets and starts the UI before the managers are initialised.
    /// Settings, red dots and game data are then set up in that order, ahead of any form being
    /// opened.
    /// </summary>
    public SoldierScreenTests()
    {
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        StartUI(ConfigFixture.RepoRoot, ConfigFixture.Shipped(), 60);
        ((IManager)LaunchComponent.Setting).Init();
        GameRedDotManager.Instance.InitManager();
        GameDataManager.Instance.InitManager();
    }

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    /// <summary>
    /// Opening is spread over frames: first the form has to reach the Open state, then its four
    /// tabs and at least one card have to appear. One more frame runs before the form is handed to
    /// a test, so a test may read GetItem(0) at once.
    /// </summary>
    SoldierUIForm OpenHeroes()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.SoldierUIForm, null);
        Assert.True(UIFramesUntil(() => UI.GetUIForm<SoldierUIForm>(UIFormId.SoldierUIForm)?.UIForm.UIState == UIState.Open));
        var form = UI.GetUIForm<SoldierUIForm>(UIFormId.SoldierUIForm)!;
        Assert.True(UIFramesUntil(() => form.Tabs.Count == 4 && form.Cards.ShownIndices.Count > 0));
        UIFrame();
        return form;
    }

    /// <summary>
    /// Several labels share a name such as Label or Value, so the parent's name is needed to tell
    /// them apart. Inactive ones are searched too, and First throws if the template no longer has
    /// such a pair.
    /// </summary>
    static RichTextLabel Label(UIFormLogic form, string parent, string name) =>
        form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == name && l.Transform.Parent!.Name == parent);

    /// <summary>
    /// Takes a snapshot of the texts of toasts that are open now; call it again after frames have
    /// run to see new ones.
    /// </summary>
    IEnumerable<string> OpenToastTexts() =>
        UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>().Select(t => t.Text!.Text).ToList();

    /// <summary>
    /// Builds a talent with one attribute bonus for all soldiers. The amount sits in the talent
    /// itself, while the bonus data says only which attribute it changes and by which modifier.
    /// </summary>
    static TalentConfig Talent(AttributeType attribute, EntityAttributeValueModifierType modifier, float value) =>
        new(1, value, 0, 0, [new TreasureBonusData(TreasureBonusType.Attribute, attribute, ProfessionalType.AllSoldier, 0, [], modifier)]);

    /// <summary>
    /// The modifiers are given by number, so the rows also pin the enum's values. On a base of 100,
    /// modifier 3 with 0.2 adds 100 * 0.2 = 20, modifier 4 with 4 adds 100 / 4 = 25, and modifier 5
    /// adds nothing.
    /// </summary>
    public static TheoryData<int, double, double, double> Terms => new()
    {
        // modifier, bonus, base value, what the bonus adds
        { 1, 15, 100, 15 },
        { 2, 15, 100, -15 },
        { 3, 0.2, 100, 20 },
        { 4, 4, 100, 25 },
        { 5, 4, 100, 0 },
    };

    /// <summary>
    /// Term returns only the amount to add, not the new value, which is what lets several bonuses
    /// be summed on one base.
    /// </summary>
    [Theory]
    [MemberData(nameof(Terms))]
    public void A_bonus_adds_a_term_of_the_base_value_by_its_modifier(int modifier, double v, double baseValue, double term) =>
        Assert.Equal(term, SoldierUIForm.Term((EntityAttributeValueModifierType)modifier, v, baseValue), 9);

    /// <summary>
    /// HeroStats returns base attack, attack with bonuses, base health and health with bonuses. Two
    /// shares of 0.1 on a base of 100 must give 120; compounding them would give 121.
    /// </summary>
    [Fact]
    public void Bonuses_of_treasures_and_studied_talents_add_up_on_the_base_value_without_compounding()
    {
        var saber = Data.GetSoldierDatas().First(s => s.ProfessionalType == ProfessionalType.Saber);
        var (a0, _, h0, _) = SoldierUIForm.HeroStats(saber, []);
        Assert.True(a0 > 0 && h0 > 0);
        var talents = new[]
        {
            Talent(AttributeType.MaxHp, EntityAttributeValueModifierType.Multiply, 0.1f),
            Talent(AttributeType.MaxHp, EntityAttributeValueModifierType.Multiply, 0.1f),
            Talent(AttributeType.Attack, EntityAttributeValueModifierType.Add, 15),
            Talent(AttributeType.MaxSpeed, EntityAttributeValueModifierType.Add, 99),
        };
        var (_, a, _, h) = SoldierUIForm.HeroStats(saber, talents);
        // The float 0.1f is widened to double because the talent holds a float; a plain 0.1
        // differs from it by more than nine decimals allow once multiplied by the health.
        Assert.Equal(h0 + 2 * h0 * (double)0.1f, h, 9);
        // Only the 15 is added: the talent for MaxSpeed must touch neither attack nor health.
        Assert.Equal(a0 + 15, a, 9);

        // Treasure 101 raises the attack of every soldier by a share per level.
        Data.AddTreasureUpgrade(Treasure.Treasure101, 4);
        UIFrame();
        float share = TreasureFormulaHelper.GetValue(Treasure.Treasure101, 0);
        Assert.True(share > 0);
        (_, a, _, _) = SoldierUIForm.HeroStats(saber, talents);
        // Treasures are not passed in, so HeroStats picks them up from the game data. The share is
        // taken of a0 and not of a0 + 15, so the order of the bonuses does not matter.
        Assert.Equal(a0 + 15 + a0 * share, a, 6);
    }

    /// <summary>
    /// 1234.4 goes down and 1234.6 goes up, so the fraction is rounded and not cut off. The
    /// grouping sign must be a comma.
    /// </summary>
    [Theory]
    [InlineData(1234.4, "1,234")]
    [InlineData(1234.6, "1,235")]
    [InlineData(135, "135")]
    [InlineData(0, "0")]
    public void Values_read_as_the_nearest_whole_number_with_thousands_grouped(double value, string text) =>
        Assert.Equal(text, SoldierUIForm.Whole(value));

    [Fact]
    public void The_screen_opens_on_the_deployed_saber_and_shows_its_texts_stats_and_marks()
    {
        var form = OpenHeroes();
        int saber = Data.GetSoldierIdByProfessionalType(ProfessionalType.Saber);
        Assert.Equal((ProfessionalType.Saber, saber), (form.CurrentType, form.SelectEntityId));
        Assert.Equal(ConfigManager.Instance.GetKey("EntityName_" + saber), Label(form, "Info", "Name").Text);
        Assert.Equal(ConfigManager.Instance.GetKey("Saber"), Label(form, "Profession", "Label").Text);
        Assert.Equal("Lv.1", Label(form, "Level", "Label").Text);
        var (a0, a, h0, h) = SoldierUIForm.HeroStats(form.CurrentSoldier!, []);
        // Each stat label holds two lines, the base value above and the value with bonuses below.
        Assert.Equal(SoldierUIForm.Whole(h0) + "\n" + SoldierUIForm.Whole(h), Label(form, "Hp", "Value").Text);
        Assert.Equal(SoldierUIForm.Whole(a0) + "\n" + SoldierUIForm.Whole(a), Label(form, "Atk", "Value").Text);
        Assert.Equal([true, false, false, false], form.Tabs.Select(t => t.Selected));
        var card = (SoldierHeroUIItem)form.Cards.GetItem(0)!;
        Assert.Equal((false, true, true), (card.Locked, card.Deployed, card.Focused));
        Assert.Equal("", Label(form, "Stage", "Unlock").Text);
        Assert.False(form.Transform.Find("Stage/Lock")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Closing clears the selection to None and 0, so the second opening starts from the saber and
    /// does not remember the archer.
    /// </summary>
    [Fact]
    public void A_tab_shows_its_profession_and_the_screen_opens_again_on_saber()
    {
        var form = OpenHeroes();
        form.Tabs.First(t => t.Type == ProfessionalType.Archer).SelectButton.OnClick.Invoke();
        UIFrame();
        Assert.Equal(ProfessionalType.Archer, form.CurrentType);
        Assert.Equal(Data.GetSoldierIdByProfessionalType(ProfessionalType.Archer), form.SelectEntityId);
        Assert.Equal([false, true, false, false], form.Tabs.Select(t => t.Selected));
        form.CloseSelf();
        UIFrame();
        Assert.Equal((ProfessionalType.None, 0), (form.CurrentType, form.SelectEntityId));
        form = OpenHeroes();
        Assert.Equal(ProfessionalType.Saber, form.CurrentType);
    }

    /// <summary>
    /// The deployed archer is also the first one listed, so the id read before it is removed is the
    /// one the fallback must find.
    /// </summary>
    [Fact]
    public void A_profession_without_a_deployed_hero_opens_on_its_first_hero()
    {
        int archer = Data.GetSoldierIdByProfessionalType(ProfessionalType.Archer);
        Data.RemoveDeploySoldier(archer);
        var form = OpenHeroes();
        form.SelectType(ProfessionalType.Archer);
        Assert.Equal(archer, form.SelectEntityId);
        Assert.DoesNotContain(Errors, e => true);
    }

    [Fact]
    public void Deploying_answers_with_a_toast_and_a_locked_hero_shows_its_lock_and_is_refused()
    {
        var form = OpenHeroes();
        // The saber chosen on opening is already deployed, and pressing Deploy for it still
        // answers with the success toast.
        form.GetComponentsInChildren<Button>(true).First(b => b.Name == "Deploy").OnClick.Invoke();
        Assert.True(UIFramesUntil(() => OpenToastTexts().Contains(ConfigManager.Instance.GetKey("SoldierUIForm.Deploy_succ"))));

        var archer = Data.GetSoldierDatas().First(s => s.ProfessionalType == ProfessionalType.Archer);
        // Changes the live hero data behind the form's back, so SelectType has to follow for the
        // lock, the card and the button colour to be drawn from it.
        archer.Unlock = false;
        form.SelectType(ProfessionalType.Archer);
        UIFrame();
        Assert.True(form.Transform.Find("Stage/Lock")!.GameObject.ActiveSelf);
        Assert.Equal(SoldierUIForm.RefuseColor, Label(form, "Deploy", "Label").Color);
        Assert.True(((SoldierHeroUIItem)form.Cards.GetItem(0)!).Locked);
        form.GetComponentsInChildren<Button>(true).First(b => b.Name == "Deploy").OnClick.Invoke();
        // Contains is used because the success toast from the first press may still be open beside
        // this one.
        Assert.True(UIFramesUntil(() => OpenToastTexts().Contains(ConfigManager.Instance.GetKey("DeployFailReason.HeroLock"))));
    }

    /// <summary>
    /// Pins the text key for each reason; None is not a refusal and gives null, so there is no
    /// warning to show.
    /// </summary>
    [Theory]
    [InlineData(DeployFailReason.SameProfessional, "DeployFailReason.SameProfessional")]
    [InlineData(DeployFailReason.OnLimit, "DeployFailReason.OnLimit")]
    [InlineData(DeployFailReason.HeroLock, "DeployFailReason.HeroLock")]
    [InlineData(DeployFailReason.None, null)]
    public void Each_refusal_answers_with_its_own_warning(DeployFailReason reason, string? key) =>
        Assert.Equal(key, SoldierUIForm.FailureKey(reason));

    /// <summary>
    /// Each condition is numbered and ends with a line break. The amounts are what remains on fresh
    /// game data, so a hero asking for 300 monsters shows all 300.
    /// </summary>
    public static TheoryData<int, string> LockedHeroes => new()
    {
        // the shipped heroes that start locked, and what the stage says they still need
        { 1005, "1. Clear wave 3\n" },
        { 1006, "1. Defeat 300 more monsters\n" },
        { 1007, "1. Clear wave 8\n" },
        { 1008, "1. Defeat 800 more monsters\n" },
    };

    [Theory]
    [MemberData(nameof(LockedHeroes))]
    public void A_locked_hero_shows_what_it_still_needs_its_lock_and_the_refusing_deploy_button(int id, string conditions)
    {
        var form = OpenHeroes();
        var hero = Data.GetSoldierDatas().First(s => s.EntityId == id);
        // The profession is chosen first and the hero second, because SelectType picks a hero of
        // its own, which SelectHero then replaces.
        form.SelectType(hero.ProfessionalType);
        form.SelectHero(hero);
        UIFrame();
        Assert.Equal(conditions, Label(form, "Stage", "Unlock").Text);
        Assert.True(form.Transform.Find("Stage/Lock")!.GameObject.ActiveSelf);
        Assert.Equal(SoldierUIForm.RefuseColor, Label(form, "Deploy", "Label").Color);
    }

    /// <summary>
    /// Covers two ways a model could go wrong: one that loads too late must not replace the chosen
    /// hero's, and choosing the same hero again must not turn its model back.
    /// </summary>
    [Fact]
    public void A_model_arriving_after_another_hero_was_chosen_waits_hidden_and_choosing_the_same_hero_keeps_its_turn()
    {
        var form = OpenHeroes();
        Assert.True(UIFramesUntil(() => form.CurrentModel != null));
        var saber = form.CurrentModel!;
        // the archer's model is asked for, then the saber chosen again before it arrives
        form.SelectType(ProfessionalType.Archer);
        // No frame runs between the two choices, so the archer's model is still on its way when
        // the saber is chosen again.
        form.SelectType(ProfessionalType.Saber);
        Assert.Same(saber, form.CurrentModel);
        // The late model is still kept in the cache, which is how the test knows it has arrived
        // and can then check that it stays hidden.
        Assert.True(UIFramesUntil(() => form.CachedModels.Count == 2));
        UIFrame();
        Assert.Same(saber, form.CurrentModel);
        Assert.False(form.CachedModels.Single(m => m != saber).ActiveSelf);

        // a turn survives choosing the hero already chosen
        var trigger = form.Transform.Find("Stage")!.GameObject.GetComponent<UIEventTrigger>()!;
        // The distance is half the screen's width with no vertical movement; tying it to the width
        // gives the same turn at any window size.
        var drag = new PointerEventData { PressPosition = new(100, 500), Position = new(100 + TileLegion.Engine.Platform.Screen.Width / 2f, 500) };
        trigger.OnDrag(drag);
        trigger.OnEndDrag(drag);
        var turned = saber.Transform.Rotation;
        // The rotation is compared with the one right after the drag, and the stored yaw must
        // still be the 0 degrees that the drag ended on.
        form.SelectHero(form.CurrentSoldier!);
        Assert.Equal(turned, saber.Transform.Rotation);
        Assert.Equal(0f, form.ModelYawAtDragStart, 2);
        Assert.DoesNotContain(Errors, e => true);
    }

    /// <summary>
    /// Red dots are counted per hero id, so the badge is set for the id on the card being tapped;
    /// the tap has to bring that id's value from 1 to 0.
    /// </summary>
    [Fact]
    public void Tapping_a_card_clears_the_hero_badge()
    {
        var form = OpenHeroes();
        var card = (SoldierHeroUIItem)form.Cards.GetItem(0)!;
        int id = card.SoldierData!.EntityId;
        GameRedDotManager.Instance.SetRedDotValue(RedDot.Soldier_Saber, 1, id);
        card.ChooseButton.OnClick.Invoke();
        Assert.Equal(0, GameRedDotManager.Instance.GetRedDotValue(RedDot.Soldier_Saber, id));
    }
}
