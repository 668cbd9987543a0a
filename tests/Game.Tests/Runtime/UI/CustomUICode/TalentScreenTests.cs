/*
 * Checks the talent screen, from opening it to studying the last talent, against a table cut down
 * to five known rows. The constructor builds that table and starts the UI and the managers. The
 * screen tests then go through OpenTalents, which puts progress and souls into the shared player
 * data before the form opens and waits until the path stands still. They act through Choose and
 * the Study button, and read the outcome back from the toast, the labels, the nodes in view and
 * the player data. The effect text is checked on hand-built rows with no screen open.
 */
using System.Text.Json.Nodes;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using Xunit;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>
/// The talent path over the game's templates, with five talents: costs (5, 0), (8, 0), (12, 1), (15, 2) and (20, 3)
/// souls; attack share, health share, a flat speed of 3, critical share and critical damage share.
/// </summary>
public class TalentScreenTests : UIManagerTest
{
    /// <summary>
    /// The position in this list is the talent's index on the path, and the tests use it for the
    /// next talent, the chosen node and DataList alike. Adding or moving a row therefore shifts the
    /// expected costs, icons and indices below.
    /// </summary>
    static readonly (int Attribute, int Modifier, float Value, int Soul1, int Soul2)[] Rows =
    [
        (12, 3, 0.05f, 5, 0), (10, 3, 0.05f, 8, 0), (1, 1, 3f, 12, 1), (34, 3, 0.02f, 15, 2), (35, 3, 0.1f, 20, 3),
    ];

    /// <summary>
    /// The setting store is initialised before the data manager because the player's save is kept
    /// in it.
    /// </summary>
    public TalentScreenTests()
    {
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        var config = ConfigFixture.Shipped().Edit(TalentTable, rows =>
        {
            // The first shipped row is copied before the table is emptied, so columns not set
            // below keep valid values. Each new row is a further copy, because a JSON node can
            // have one parent and adding the same one twice throws.
            var template = rows[0]!.DeepClone().AsObject();
            rows.Clear();
            for (int i = 0; i < Rows.Length; i++)
            {
                var row = template.DeepClone().AsObject();
                var (attribute, modifier, value, soul1, soul2) = Rows[i];
                // Ids start at 1 while path indices start at 0, so index 2 is talent 3.
                row["Id"] = i + 1;
                row["Value"] = value;
                row["CostSoul1"] = soul1;
                row["CostSoul2"] = soul2;
                row["TreasureBonus"]![0]!["AttributeType"] = attribute;
                row["TreasureBonus"]![0]!["EntityAttributeValueModifierType"] = modifier;
                rows.Add(row);
            }
        });
        StartUI(ConfigFixture.RepoRoot, config, 60);
        ((IManager)LaunchComponent.Setting).Init();
        GameDataManager.Instance.InitManager();
    }

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    /// <summary>
    /// Progress is set before the form opens, since the form picks its chosen node on opening.
    /// AddProp adds to what is owned, so the counts equal the arguments on fresh data, and a second
    /// call with zeros leaves the souls as they were.
    /// </summary>
    TalentUIForm OpenTalents(int next, int soul1 = 0, int soul2 = 0)
    {
        Data.SetNextStudyTalentIndex(next);
        Data.AddProp(PropEnum.Prop_2, soul1);
        Data.AddProp(PropEnum.Prop_3, soul2);
        LaunchComponent.UI.OpenUIForm(UIFormId.TalentUIForm, null);
        // Until the form exists the lookup gives null, which compares unequal to Open, so the wait
        // simply goes on.
        Assert.True(UIFramesUntil(() => UI.GetUIForm<TalentUIForm>(UIFormId.TalentUIForm)?.UIForm.UIState == UIState.Open));
        var form = UI.GetUIForm<TalentUIForm>(UIFormId.TalentUIForm)!;
        // The nodes in view change while the path glides, so reading them earlier could give a
        // different set from one frame to the next.
        Assert.True(UIFramesUntil(() => form.Path.Count == Rows.Length && form.Path.ShownIndices.Count > 0 && !form.Path.IsGliding));
        UIFrame();
        return form;
    }

    /// <summary>The nodes in view, in path order; the path is longer than the view.</summary>
    static List<TalentNodeUIItem> Nodes(TalentUIForm form) =>
        form.Path.ShownIndices.Order().Select(i => (TalentNodeUIItem)form.Path.GetItem(i)!).ToList();

    /// <summary>
    /// Several labels are called Count, so the parent's name tells them apart. Inactive labels are
    /// searched as well.
    /// </summary>
    static RichTextLabel Label(TalentUIForm form, string parent, string name = "Count") =>
        form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == name && l.Transform.Parent!.Name == parent);

    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    /// <summary>
    /// ToList takes a snapshot, so a caller can close toasts while looping without changing the
    /// collection it walks.
    /// </summary>
    IEnumerable<ToastUIForm> OpenToasts() =>
        UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>().ToList();

    IEnumerable<string> OpenToastTexts() => OpenToasts().Select(t => t.Text!.Text);

    /// <summary>Presses study and returns the text of the toast it answers with (earlier toasts are closed first).</summary>
    string StudyAndToast(TalentUIForm form)
    {
        foreach (var toast in OpenToasts()) toast.CloseSelf();
        // The closed toasts need to be gone before the press, or the wait below would end at once
        // on an old text.
        UIFrame();
        ButtonNamed(form, "Study").OnClick.Invoke();
        Assert.True(UIFramesUntil(() => OpenToastTexts().Any()), "no toast opened");
        return OpenToastTexts().Last();
    }

    public static TheoryData<int, int> NextIndices => new()
    {
        // next talent to study, the node chosen on opening (the last one once every talent is studied)
        { 0, 0 }, { 2, 2 }, { 5, 4 },
    };

    /// <summary>
    /// With next at 2, nodes 0 and 1 are studied, 2 is chosen and neither studied nor locked, and 3
    /// and 4 are locked with colour index 1. With next at 5 no node is locked and the choice falls
    /// back to index 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextIndices))]
    public void Nodes_before_the_next_talent_are_studied_later_ones_locked_and_the_next_one_is_chosen(int next, int chosen)
    {
        var form = OpenTalents(next);
        var nodes = Nodes(form);
        // The loop covers just the nodes in view, so this makes sure the chosen one is among them.
        Assert.Contains(nodes, n => n.Index == chosen);
        // attack, health, speed, critical, critical damage
        int[] icons = [0, 2, 3, 1, 4];
        foreach (var node in nodes)
        {
            int i = node.Index;
            Assert.Equal(((i < next), (i > next), i > next ? 1 : 0, i == chosen), (node.Studied, node.Locked, node.Icon.ColorIndex, node.Chosen));
            // The last node has no link onwards and the first has none back.
            Assert.Equal((i != Rows.Length - 1, i != 0), (node.LinksNext, node.LinksPrevious));
            Assert.Equal(icons[i], node.Icon.SpriteIndex);
        }
        Assert.Equal(chosen, form.SelectIndex);
        // The guide id is 1000 plus the talent's id: index 2 gives 1003.
        Assert.True(form.GetGuideRect(1000 + chosen + 1, out var target));
        Assert.Same(nodes.Single(n => n.Index == chosen).GetComponentsInChildren<Button>(true).Single().Transform, target);
        Assert.DoesNotContain(Errors, e => true);
    }

    public static TheoryData<int, int, int, int, string> Refusals => new()
    {
        // next talent, node chosen, souls of each kind, the toast: none of them changes anything
        { 2, 0, 99, 99, "Toast.AlreadyStudy" },
        { 2, 3, 99, 99, "Toast.StudyPreview" },
        { 2, 2, 11, 99, "Toast.NotEnoughProp" },
        { 2, 2, 99, 0, "Toast.NotEnoughProp" },
        { 5, 4, 99, 99, "Toast.AlreadyStudy" },
    };

    /// <summary>
    /// Index 2 costs 12 and 1, so 11 of the first soul or 0 of the second is one short. The checks
    /// after the toast show that neither progress nor either soul count moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_study_out_of_order_or_short_of_souls_is_refused_with_a_toast(int next, int chosen, int soul1, int soul2, string toast)
    {
        var form = OpenTalents(next, soul1, soul2);
        form.Choose(Exl.TB.TbTalentConfig.DataList[chosen]);
        Assert.Equal(ConfigManager.Instance.GetKey(toast), StudyAndToast(form));
        Assert.Equal(next, Data.GetNextStudyTalentIndex());
        Assert.Equal(soul1, Data.GetPropCount(PropEnum.Prop_2)!.IValue);
        Assert.Equal(soul2, Data.GetPropCount(PropEnum.Prop_3)!.IValue);
    }

    /// <summary>
    /// Index 2 costs exactly the 12 and 1 owned, so both counts end at 0. The choice moves on to
    /// index 3, whose price of 15 and 2 can no longer be met.
    /// </summary>
    [Fact]
    public void Exactly_enough_souls_studies_saves_at_once_and_moves_the_choice_and_the_glide_to_the_next_talent()
    {
        var form = OpenTalents(2, 12, 1);
        var soul1 = Label(form, "Soul1");
        Assert.Equal(("12", "1"), (soul1.Text, Label(form, "Soul2").Text));
        Assert.True(form.CanBuy);

        Assert.Equal(ConfigManager.Instance.GetKey("Toast.StudySucc"), StudyAndToast(form));
        Assert.Equal((0, 0), (Data.GetPropCount(PropEnum.Prop_2)!.IValue, Data.GetPropCount(PropEnum.Prop_3)!.IValue));
        Assert.Equal(("0", "0"), (soul1.Text, Label(form, "Soul2").Text));
        Assert.Equal(3, form.SelectIndex);
        Assert.True(UIFramesUntil(() => !form.Path.IsGliding && form.Path.CheckIndexInView(3)));
        Assert.True(Nodes(form).Single(n => n.Index == 2).Studied);
        Assert.True(Nodes(form).Single(n => n.Index == 3).Chosen);
        // Short of both souls now: both costs read red.
        Assert.Equal(new Color(1, 0.2f, 0.2f, 1), Label(form, "Cost1").Color);
        Assert.Equal(new Color(1, 0.2f, 0.2f, 1), Label(form, "Cost2").Color);

        // The save holds the new talent with the paid souls, without the screen closing.
        Data.SetNextStudyTalentIndex(0);
        // Progress in memory was just set to 0, so a 3 after loading has to come from the save.
        GameDataManager.Instance.InitData();
        Assert.Equal(3, GameDataManager.Instance.Data.GetNextStudyTalentIndex());
    }

    [Fact]
    public void Studying_the_last_talent_leaves_it_chosen_and_shown_as_studied()
    {
        var form = OpenTalents(4, 20, 3);
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.StudySucc"), StudyAndToast(form));
        Assert.Equal(5, Data.GetNextStudyTalentIndex());
        Assert.Equal(4, form.SelectIndex);
        Assert.All(Nodes(form), n => Assert.True(n.Studied));
        // The choice is still index 4, now below the next index 5, so a second press is answered
        // as already studied and does not reach for a sixth talent.
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.AlreadyStudy"), StudyAndToast(form));
        Assert.DoesNotContain(Errors, e => true);
    }

    [Fact]
    public void A_screen_opened_again_keeps_the_earlier_choice_and_the_locate_button_shows_only_with_the_next_node_away()
    {
        var form = OpenTalents(0, 5);
        form.Choose(Exl.TB.TbTalentConfig.DataList[3]);
        form.CloseSelf();
        UIFrame();
        // Opening with next at 0 would choose node 0 on a first visit; the earlier choice of 3
        // wins here.
        form = OpenTalents(0);
        Assert.Equal(3, form.SelectIndex);
        Assert.False(form.LocateShown);
        Assert.Equal(Label(form, "Bottom", "Desc").Text, ConfigManager.Instance.GetKey("Talent_34") + ": 2%");
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.StudyPreview"), StudyAndToast(form));
    }

    /// <summary>
    /// 0.07f times 100 is exactly 7 in 32-bit floats but about 7.00000003 in doubles, so widening
    /// the value before multiplying could show in the text.
    /// </summary>
    public static TheoryData<int, int, float, string> Effects => new()
    {
        // attribute, modifier, value, the amount after the attribute's name: a share in 32-bit floats, a flat amount signed
        { 12, 3, 0.05f, ": 5%" },
        { 35, 3, 0.07f, ": 7%" },
        { 1, 1, 3f, ": +3" },
        { 1, 1, 0.5f, ": +0.5" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_effect_reads_a_share_as_a_percent_and_a_flat_amount_with_its_sign(int attribute, int modifier, float value, string amount)
    {
        // EffectText needs nothing but the row, so one is built by hand with a single bonus.
        var bonus = new cfg.TreasureBonusData(TreasureBonusType.Attribute, (AttributeType)attribute, ProfessionalType.AllSoldier, 0, [], (EntityAttributeValueModifierType)modifier);
        var talent = new cfg.talentConfig.TalentConfig(1, value, 0, 0, [bonus]);
        Assert.Equal(ConfigManager.Instance.GetKey("Talent_" + attribute) + amount, TalentUIForm.EffectText(talent));
    }
}
