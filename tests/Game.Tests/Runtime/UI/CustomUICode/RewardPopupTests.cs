/*
 * Opens the reward pop-up through UIUtil with hand-made reward lines and checks tiles, tap
 * messages, closing and crediting. OpenWith is the usual way in: it shows the list and waits until
 * each line has its tile, after which Tiles reads them in list order. Reward lines come from a
 * pool and go back to it when the pop-up closes, so a line must not be relied on after that. Only
 * the crediting test sets up player data, because the others leave crediting off or pass no lines.
 */
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.UI;
using Xunit;
using static Native.UI.GetRewardUIForm;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The reward pop-up, its tiles and its pooled lines over the game's own templates and tables.</summary>
public class RewardPopupTests : ShippedUITest
{
    /// <summary>
    /// A result above 0 means that the form was accepted for opening. The wait needs a tile on show
    /// for each line at the same time, so lists given here have to be short.
    /// </summary>
    GetRewardUIForm OpenWith(List<RewardSingleData> list, bool credit = false)
    {
        Assert.True(UIUtil.ShowGetRewardUIForm(list, credit) > 0);
        var form = OpenedForm<GetRewardUIForm>(UIFormId.GetRewardUIForm);
        Assert.True(UIFramesUntil(() => form.List.ShownIndices.Count == list.Count));
        return form;
    }

    static List<GetRewardUIItem> Tiles(GetRewardUIForm form) =>
        Enumerable.Range(0, form.List.Count).Select(i => (GetRewardUIItem)form.List.GetItem(i)!).ToList();

    /// <summary>
    /// 2.9 is shown as 2, because amounts are cut and not rounded. The 0 in the treasure rows is a
    /// filler: for those the test reads the quality from the treasure table.
    /// </summary>
    public static TheoryData<int, float, PropType, string, int> Lines => new()
    {
        // id, number, kind, shown, quality of the table row
        { 1, 150, PropType.Normal, "150", 1 },
        { 105, 2, PropType.Treasure, "2", 0 },
        { 2, 2.9f, PropType.Normal, "2", 2 },
        { 106, 1, PropType.Treasure, "1", 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_tile_shows_the_whole_amount_in_the_colours_of_its_rarity(int id, float number, PropType type, string shown, int propQuality)
    {
        var form = OpenWith([RewardSingleData.Create(id, number, type)]);
        var tile = Tiles(form).Single();
        Assert.Equal(shown, tile.NumberText);
        int quality = type == PropType.Treasure ? Exl.TB.TbTreasureConfig.Get(id).Quality : propQuality;
        var border = tile.GetComponentsInChildren<ImageArray>(false).Single(a => a.Name == "Border");
        var band = tile.GetComponentsInChildren<ImageArray>(false).Single(a => a.Name == "Band");
        // Qualities count from 1 and sprites from 0, so quality 2 uses the sprite at index 1.
        Assert.Same(border.GetAllSprite()[quality - 1], border.Sprite);
        Assert.NotEqual(band.Color, default);
        var icon = tile.GetComponentsInChildren<Image>(false).Single(i => i.Name == "Icon");
        // The icon may arrive some frames after the tile, so the test waits for it. Sprites are
        // named by the bare id, which is formatted free of the machine's culture.
        Assert.True(UIFramesUntil(() => icon.Sprite?.Name == id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Tiles_follow_the_list_and_a_background_tap_closes_the_pop_up_and_returns_every_line()
    {
        var coins = RewardSingleData.Create(PropEnum.Prop_1, 150);
        var treasure = RewardSingleData.Create(105, 2, PropType.Treasure);
        var list = new List<RewardSingleData> { coins, treasure };
        var form = OpenWith(list);
        Assert.Equal(["150", "2"], Tiles(form).Select(t => t.NumberText));

        form.GetComponentsInChildren<Button>(false).First(b => b.Name == "Background").OnClick.Invoke();
        // No frame runs after the tap, so closing takes effect within the click.
        Assert.Equal(UIState.Close, form.UIForm.UIState);
        // Both lines are free again: the next two made are the same records, in the pool's order.
        var again = new[] { RewardSingleData.Create(3, 1, PropType.Normal), RewardSingleData.Create(4, 1, PropType.Normal) };
        // Sets are compared because the order in which the pool hands lines out does not matter
        // here.
        Assert.Equal(new HashSet<RewardSingleData> { coins, treasure }, again.ToHashSet());
        // The caller's list is not emptied by the close, but its two entries are the reused lines
        // and now carry ids 3 and 4.
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Tapping_a_tile_explains_its_prop_or_treasure_in_a_message()
    {
        var form = OpenWith([RewardSingleData.Create(1, 10, PropType.Normal), RewardSingleData.Create(101, 1, PropType.Treasure)]);
        var tiles = Tiles(form);
        string Key(string k) => ConfigManager.Instance.GetKey(k);

        tiles[0].GetComponentInChildren<Button>()!.OnClick.Invoke();
        var msg = OpenedForm<MsgUIForm>(UIFormId.MsgUIForm);
        Assert.Equal((Key("Prop_1_Name"), Key("Prop_1_Desc")), (msg.Title, msg.Desc));
        // The message has to be closed first, because the second tap opens this same form again
        // and the wait below looks for its open state.
        msg.CloseSelf();
        UIFrame();

        tiles[1].GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.True(UIFramesUntil(() => msg.UIForm.UIState == UIState.Open));
        Assert.Equal(Key("Treasure_101_Name"), msg.Title);
        // A treasure's message adds its short description on a second line in green, while a
        // prop's has the description alone.
        Assert.Equal(Key("Treasure_101_Desc") + "\n<color=#5BCB6A>" + Key("Treasure_101_SimplifyDesc") + "</color>", msg.Desc);
        // The reward pop-up stays under the message.
        Assert.Equal(UIState.Open, form.UIForm.UIState);
    }

    [Fact]
    public void A_line_made_from_a_prop_id_takes_its_kind_from_the_prop_table()
    {
        // Goes through the whole prop table, so a new row is covered without touching the test.
        // Both the int and the enum overload must look the kind up.
        foreach (var row in Exl.TB.TbPropConfig.DataList)
        {
            Assert.Equal(row.PropType, RewardSingleData.Create(row.PropId, 1).Type);
            Assert.Equal((row.PropId, row.PropType), (RewardSingleData.Create((PropEnum)row.PropId, 5).PropId, RewardSingleData.Create((PropEnum)row.PropId, 5).Type));
        }
        // An id without a row must fail at creation, not later in a tile. The exact exception type
        // is left open.
        Assert.ThrowsAny<Exception>(() => RewardSingleData.Create(999, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_or_missing_list_closes_the_pop_up_at_once(bool empty)
    {
        // Crediting is on, so this also shows that an empty or null list gets through that step
        // without an exception.
        UIUtil.ShowGetRewardUIForm(empty ? [] : null, true);
        // A closed form still counts among the forms, so this wait ends even if the pop-up has
        // already shut itself.
        Assert.True(UIFramesUntil(() => UI.Forms.Any()));
        UIFrame();
        var form = UI.Forms.Single();
        Assert.Equal(UIState.Close, form.UIState);
        Assert.Equal(0, ((GetRewardUIForm)form.UIFormLogic).List.Count);
    }

    [Fact]
    public void Rewards_are_credited_and_saved_before_the_pop_up_lists_them()
    {
        ((IManager)LaunchComponent.Setting).Init();
        // The setting manager is started first, since the player data is stored through it.
        GameDataManager.Instance.InitManager();
        var data = GameDataManager.Instance.Data;
        // The stored text before the reward, to be compared once the tiles are on show.
        string before = LaunchComponent.Setting.GetString(nameof(GameDataManagerData), "");
        OpenWith([RewardSingleData.Create(1, 100, PropType.Normal), RewardSingleData.Create(101, 2.9f, PropType.Treasure)], credit: true);
        Assert.Equal(100, data.GetPropCount(PropEnum.Prop_1)!.FValue);
        Assert.True(data.TryGetTreasure(Treasure.Treasure101, out var treasure));
        // A treasure amount counts as levels and is cut to a whole number, so 2.9 gives level 2 to
        // a player who had none.
        Assert.Equal(2, treasure.Lv);
        Assert.NotEqual(before, LaunchComponent.Setting.GetString(nameof(GameDataManagerData), ""));
    }
}
