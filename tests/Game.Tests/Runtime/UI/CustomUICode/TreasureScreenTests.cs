/*
 * Checks the treasure screen: tab contents and order, the detail texts, the cell states, the
 * badges and what closing does. The constructor adds one boost of an unlisted rarity to the
 * shipped table and starts the UI with the setting, red-dot and data managers. The screen tests
 * open the form through OpenTreasures and read it through Cells and Label, while ValueText is also
 * checked directly. Ownership is written to the shared player data before the form opens when a
 * test needs it shown.
 */
using System.Text;
using System.Text.Json.Nodes;
using cfg;
using cfg.treasureConfig;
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
/// The treasure screen over the game's templates and treasure table, with one extra boost of a rarity the colour list
/// does not know (7) whose id, 9001, comes after every other.
/// </summary>
public class TreasureScreenTests : UIManagerTest
{
    const int OddRarity = 9001;

    public TreasureScreenTests()
    {
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        var config = ConfigFixture.Shipped().Edit(TreasureTable, rows =>
        {
            // The copy keeps the first row's other columns, so the added treasure differs from a
            // shipped one in id, rarity and type alone. Setting the type puts it under the Buff
            // tab whatever the first row holds.
            var row = rows[0]!.DeepClone().AsObject();
            row["Id"] = OddRarity;
            row["Quality"] = 7;
            row["Type"] = (int)TreasureType.Buff;
            rows.Add(row);
        });
        StartUI(ConfigFixture.RepoRoot, config, 60);
        ((IManager)LaunchComponent.Setting).Init();
        GameRedDotManager.Instance.InitManager();
        GameDataManager.Instance.InitManager();
    }

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    TreasureUIForm OpenTreasures()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.TreasureUIForm, null);
        Assert.True(UIFramesUntil(() => UI.GetUIForm<TreasureUIForm>(UIFormId.TreasureUIForm)?.UIForm.UIState == UIState.Open));
        var form = UI.GetUIForm<TreasureUIForm>(UIFormId.TreasureUIForm)!;
        // The form can count as open before its bag has cells, so the cells are waited for
        // separately.
        Assert.True(UIFramesUntil(() => form.Bag.ShownIndices.Count > 0));
        UIFrame();
        return form;
    }

    /// <summary>
    /// The bag holds items for the indices in view, so this list can be shorter than Bag.Count.
    /// Sorting the indices gives the cells in list order.
    /// </summary>
    static List<TreasureUIItem> Cells(TreasureUIForm form) =>
        form.Bag.ShownIndices.Order().Select(i => (TreasureUIItem)form.Bag.GetItem(i)!).ToList();

    /// <summary>
    /// &amp;&amp; binds tighter than ||: a label matches by its own name, or by being called Label
    /// under a parent of the given name. Hidden labels are found too, which the ownership test
    /// relies on when it checks that they are inactive.
    /// </summary>
    static RichTextLabel Label(TreasureUIForm form, string name) =>
        form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == name || l.Transform.Parent!.Name == name && l.Name == "Label");

    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    [Fact]
    public void Each_tab_lists_its_kind_rarest_first_then_by_id_and_chooses_the_first()
    {
        var form = OpenTreasures();
        // The order is a property of the loaded table itself. Each neighbouring pair must fall in
        // rarity, or keep the rarity and rise in id, which is enough to prove the whole list.
        var sorted = Exl.TB.TbTreasureConfig.DataList;
        for (int i = 1; i < sorted.Count; i++)
            Assert.True(sorted[i - 1].Quality > sorted[i].Quality || sorted[i - 1].Quality == sorted[i].Quality && sorted[i - 1].Id < sorted[i].Id,
                $"{sorted[i - 1].Id} before {sorted[i].Id}");

        foreach (var (tab, type) in new[] { ("TabBuff", TreasureType.Buff), ("TabSkill", TreasureType.Skill) })
        {
            ButtonNamed(form, tab).OnClick.Invoke();
            UIFrame();
            var expected = sorted.Where(t => t.Type == type).ToList();
            Assert.Equal(type, form.CurrentType);
            Assert.Equal(expected.Count, form.Bag.Count);
            // The view starts at the top of the list, so the visible cells are compared with as
            // many leading entries of the expected list.
            Assert.Equal(expected.Take(Cells(form).Count).Select(t => t.Id), Cells(form).Select(c => c.Config!.Id));
            Assert.Equal(expected[0].Id, form.SelectTreasureId);
            // Comparing with a list of one true value demands both that a single visible cell is
            // focused and that it is the first treasure.
            Assert.Equal([true], Cells(form).Where(c => c.Focused).Select(c => c.Config!.Id == expected[0].Id));
            Assert.Equal((type == TreasureType.Buff, type == TreasureType.Skill),
                (form.Transform.Find("Tabs/TabBuff/On")!.GameObject.ActiveSelf, form.Transform.Find("Tabs/TabSkill/On")!.GameObject.ActiveSelf));
        }
    }

    /// <summary>
    /// A plain number ends with a line break and a share does not, so kinds 1 and 2 together give
    /// two lines. 0.35f times 100 rounds to 35 in 32-bit floats but is about 34.9999994 in doubles,
    /// which cutting to a whole number would turn into 34.
    /// </summary>
    public static TheoryData<int[], float, string> Values => new()
    {
        // shown kinds (0 none, 1 plain, 2 share), the value, the text
        { [2], 0.05f, "+5%" },
        { [1], 3f, "+3\n" },
        { [1, 2], 0.5f, "+0.5\n+50%" },
        { [0, 2], 0.07f, "+7%" },
        { [2], 0.35f, "+35%" },
        { [], 1f, "" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_lines_show_plain_numbers_and_shares_as_32_bit_floats(int[] kinds, float value, string text)
    {
        var config = new TreasureConfig(1, 10, [value], [], TreasureType.Buff, 1, kinds.Select(k => (TreasureShowValue)k).ToList(), []);
        Assert.Equal(text, TreasureUIForm.ValueText(config, value, new StringBuilder()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_an_owned_treasure_shows_its_level_values_and_short_text_and_a_bright_cell(bool owned)
    {
        var row = Exl.TB.TbTreasureConfig.Get(106);
        // Ownership has to be in the data before the form opens; without this call treasure 106
        // stays unowned.
        if (owned) Data.AddTreasureUpgrade(Treasure.Treasure106, 2);
        var form = OpenTreasures();
        form.OnClickItem(row);
        UIFrame();
        Assert.Equal(106, form.SelectTreasureId);
        Assert.Equal(owned ? "Lv.2" : "", Label(form, "Level").Text);
        Assert.Equal(owned, Label(form, "Value").GameObject.ActiveSelf);
        Assert.Equal(owned, Label(form, "Simplify").GameObject.ActiveSelf);
        // The expected text comes from the same formatter, so this checks which value reaches the
        // label; the format itself is covered by the theory on value lines.
        if (owned) Assert.Equal(TreasureUIForm.ValueText(row, TreasureFormulaHelper.GetValue(Treasure.Treasure106, 0), new StringBuilder()), Label(form, "Value").Text);
        Assert.Equal(ConfigManager.Instance.GetKey("Treasure_106_Name"), Label(form, "Name").Text);
        Assert.Equal(Color.TryParseHex("#B54C41", out var red) ? red : default, Label(form, "Name").Color);
        var cell = Cells(form).First(c => c.Config!.Id == 106);
        Assert.Equal(owned ? TreasureUIItem.OwnedTint : TreasureUIItem.MissingTint, cell.Icon.Color);
        Assert.True(cell.Focused);
    }

    [Fact]
    public void A_rarity_outside_the_colour_list_names_its_treasure_in_white()
    {
        var form = OpenTreasures();
        form.OnClickItem(Exl.TB.TbTreasureConfig.Get(OddRarity));
        Assert.Equal(TreasureUIForm.DefaultNameColor, Label(form, "Name").Color);
        Assert.DoesNotContain(Errors, e => true);
    }

    [Fact]
    public void Tapping_a_cell_chooses_it_and_clears_its_badge_and_closing_saves_and_forgets_the_choice()
    {
        var form = OpenTreasures();
        // The first cell is already chosen on opening, so the second is tapped to make the choice
        // really change.
        var cell = Cells(form)[1];
        int id = cell.Config!.Id;
        // The badge is kept per treasure id under the Buff dot, and the tap must bring exactly
        // this one back to 0.
        GameRedDotManager.Instance.SetRedDotValue(RedDot.Treasure_Buff, 1, id);
        cell.GetComponentsInChildren<Button>(true).Single().OnClick.Invoke();
        UIFrame();
        Assert.Equal(id, form.SelectTreasureId);
        Assert.True(cell.Focused);
        Assert.False(Cells(form)[0].Focused);
        Assert.Equal(0, GameRedDotManager.Instance.GetRedDotValue(RedDot.Treasure_Buff, id));

        // An upgrade made while the screen is open gives the stored text an id to look for after
        // closing.
        Data.AddTreasureUpgrade(Treasure.Treasure106, 1);
        form.CloseSelf();
        UIFrame();
        // The form object is still at hand after closing, so its cleared choice and tab can be
        // read from it.
        Assert.Equal((0, TreasureType.None), (form.SelectTreasureId, form.CurrentType));
        Assert.Contains("106", LaunchComponent.Setting.GetString(nameof(GameDataManagerData), ""));
    }
}
