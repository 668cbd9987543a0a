/*
 * Exercises the shop by pressing the buttons on its cards and then reading coins, treasures,
 * advert counts and reward entries from the game's own state. The first class boots the launch
 * scene with a scripted SDK host and a clock it can move, the second renders the shop for
 * screenshots, and the third starts just the UI over edited tables to force particular draws. All
 * three find cards and buttons through the static helpers of the first. Loading and opening take
 * several frames, so the tests step the host until a condition holds before they read a card or
 * form.
 */
using System.Numerics;
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>
/// The shop as the game opens it over the main menu, with the shipped chests: 101, 103 and 105 of buffs, 102 and 104
/// of skills, in that order of price; 101 has adverts a day, 104 none and three draws. Prices and allowances are read
/// from the table, so tuning them leaves the tests standing.
/// </summary>
public sealed class ShopTests : FrameworkTest
{
    /// <summary>
    /// Stands in for the platform side of the SDK: a test decides how a pending advert ends by
    /// calling Answer, and Calls records what was asked of it.
    /// </summary>
    readonly ScriptedHost _host = new("en");
    /// <summary>
    /// Seconds since the Unix epoch, one minute short of midnight, so that adding 120 lands at
    /// 00:01 on the next day.
    /// </summary>
    long _now = 1_767_225_600 + 23 * 3600 + 59 * 60;      // 2026-01-01 23:59 UTC

    /// <summary>
    /// The host, time zone and clock are static, so they are set before the scene loads and
    /// start-up code can read them. The clock is a closure over _now, which lets a test move time
    /// later by changing the field alone.
    /// </summary>
    public ShopTests() : base(initEvents: false)
    {
        SdkBridge.Host = _host;
        // The advert counter works by local day; a fixed zone keeps the day the same on whichever
        // machine runs the test.
        ShopUIItem.Zone = TimeZoneInfo.Utc;
        GameClock.Now = () => _now;
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        Host.Step();
    }

    /// <summary>
    /// Puts back the static zone and clock, which outlive this instance and would otherwise leak
    /// into tests that run later in the same process.
    /// </summary>
    public override void Dispose()
    {
        ShopUIItem.Zone = TimeZoneInfo.Local;
        GameClock.Reset();
        base.Dispose();
    }

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    /// <summary>
    /// Returns the shop only once its list is filled. Cards drops slots that have no item yet, so
    /// its count equals Boxes.Count only when every slot has its card.
    /// </summary>
    ShopUIForm OpenShop()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.ShopUIForm, null);
        ShopUIForm? shop = null;
        Assert.True(Host.StepUntil(() => (shop = LaunchComponent.UI.GetUIForm<ShopUIForm>(UIFormId.ShopUIForm)) != null && shop.Boxes.Count > 0
            && Cards(shop).Count == shop.Boxes.Count, 600));
        return shop!;
    }

    /// <summary>
    /// Reads the cards in list order, which the sort assertions depend on. A slot whose item is
    /// missing or of another type is left out instead of giving a null.
    /// </summary>
    internal static List<ShopUIItem> Cards(ShopUIForm shop) =>
        Enumerable.Range(0, shop.Boxes.Count).Select(i => shop.Boxes.GetItem(i) as ShopUIItem).OfType<ShopUIItem>().ToList();

    /// <summary>
    /// Single makes this throw when the chest is not on the current tab, or is listed twice.
    /// </summary>
    internal static ShopUIItem Card(ShopUIForm shop, int shopId) => Cards(shop).Single(c => c.Config!.ShopId == shopId);

    internal static void Press(Button button) => button.OnClick.Invoke();

    /// <summary>
    /// Finds the button by its path in the card's hierarchy, so renaming or moving Frame/Price in
    /// the template breaks the tests that buy with coins.
    /// </summary>
    internal static Button Price(ShopUIItem card) => (Button)card.Transform.Find("Frame/Price")!.GameObject.GetComponent<Button>()!;
    internal static Button Ad(ShopUIItem card) => (Button)card.Transform.Find("Frame/Ad")!.GameObject.GetComponent<Button>()!;

    GetRewardUIForm? RewardForm() => LaunchComponent.UI.GetUIForm<GetRewardUIForm>(UIFormId.GetRewardUIForm);

    [Fact]
    public void Tabs_list_their_chests_by_sort_and_the_price_shows_whether_the_coins_reach_it()
    {
        // exactly the skill chest's price: the cheapest buff chest is within reach, the dearer ones are not
        Data.AddProp(PropEnum.Prop_1, Exl.TB.TbShopConfig.Get(102).Price);
        var shop = OpenShop();
        Assert.Equal([101, 103, 105], Cards(shop).Select(c => c.Config!.ShopId));
        Assert.Equal([true, false, false], Cards(shop).Select(c => c.CoinEnough));
        // A green channel of 0.2, compared to three decimals, marks a price out of reach; chest
        // 103 costs more than the coins given above.
        Assert.Equal(0.2f, Card(shop, 103).PriceColor.G, 3);

        shop.ChangeTab(ShopType.SkillBox);
        // Waiting for the count alone would not do: the cards must also be of the new type, so
        // that none left from the buff tab is read.
        Assert.True(Host.StepUntil(() => Cards(shop).Count == 2 && Cards(shop).All(c => c.Config!.ShopType == ShopType.SkillBox), 300));
        Assert.Equal([102, 104], Cards(shop).Select(c => c.Config!.ShopId));
        // exactly the price opens the chest and leaves nothing
        Press(Price(Card(shop, 102)));
        Assert.Equal(0, Data.GetPropCount(PropEnum.Prop_1)!.IValue);
        Assert.False(Card(shop, 104).CoinEnough);
        // With no coins left this press has to be refused; the balance staying at 0 shows it was
        // not driven below zero.
        Press(Price(Card(shop, 104)));
        Host.Step();
        Assert.Equal(0, Data.GetPropCount(PropEnum.Prop_1)!.IValue);
    }

    /// <summary>
    /// Compares treasure levels before and after one purchase of chest 104. For example, if three
    /// draws give one treasure twice and another once, the form must show two entries numbered 2
    /// and 1, and those treasures must rise by two levels and one.
    /// </summary>
    [Fact]
    public void Draws_of_a_chest_give_one_entry_per_treasure_with_its_count_and_as_many_levels()
    {
        var chest = Exl.TB.TbShopConfig.Get(104);
        Data.AddProp(PropEnum.Prop_1, chest.Price);
        var shop = OpenShop();
        shop.ChangeTab(ShopType.SkillBox);
        Assert.True(Host.StepUntil(() => Cards(shop).Any(c => c.Config!.ShopId == 104), 300));
        var group = Exl.TB.TbTreasureGroupConfig.Get(chest.TreasureGroup);
        // Level of each treasure in the group before the draw, with 0 for one not owned yet.
        // Distinct is needed because ToDictionary throws on a repeated id.
        var before = group.TreasureId.Distinct().ToDictionary(id => id, id => Data.TryGetTreasure((Treasure)id, out var t) ? t.Lv : 0);

        Press(Price(Card(shop, 104)));
        // The form can exist before its entries are set, so the wait is for a filled list and not
        // just for the form.
        Assert.True(Host.StepUntil(() => RewardForm()?.Entries is { Count: > 0 }, 300));
        var entries = RewardForm()!.Entries!;
        // equal draws are merged: each treasure once, the counts adding up to the chest's draws
        Assert.Equal(entries.Count, entries.Select(e => e.PropId).Distinct().Count());
        Assert.Equal(chest.TreasureCount, entries.Sum(e => e.Number));
        foreach (var entry in entries)
        {
            Assert.Equal(PropType.Treasure, entry.Type);
            Assert.True(Data.TryGetTreasure((Treasure)entry.PropId, out var t));
            // The lookup in before also fails the test if a treasure from outside the chest's
            // group was given.
            Assert.Equal(before[entry.PropId] + (int)entry.Number, t.Lv);
        }
        Assert.Equal(0, Data.GetPropCount(PropEnum.Prop_1)!.IValue);
    }

    /// <summary>
    /// Uses up the day's adverts on chest 101, reads the save back through a second setting
    /// manager, then crosses midnight with the shop still open. The allowance comes from the table,
    /// so the loop follows whatever number is set there.
    /// </summary>
    [Fact]
    public void Advert_buys_count_per_local_day_are_saved_with_the_treasures_and_start_again_after_midnight()
    {
        var shop = OpenShop();
        var card = Card(shop, 101);
        int allowance = Exl.TB.TbShopConfig.Get(101).ADBuyCount;
        string remaining = allowance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(remaining, card.RemainingAdText);
        for (int i = 0; i < allowance; i++)
        {
            // Pressing only starts the advert; the purchase is counted after the host answers and
            // a frame has run, so the three steps must stay in this order.
            Press(Ad(card));
            _host.Answer("success");
            Host.Step();
        }
        Assert.False(card.AdButtonShown);
        Assert.Equal("0", card.RemainingAdText);
        // The counter's key holds the year, the day and the chest id, so each day and chest has a
        // count of its own.
        string key = ShopUIItem.CounterKey("Year:2026, Day:1", 101);
        // A separate manager that reads the stored settings, so the assertions show what was
        // written out and not merely what the live manager holds in memory.
        var saved = new Native.Setting.SettingManager();
        saved.Init();
        saved.ReadSync();
        Assert.Equal(allowance, saved.GetInt(key, 0));
        // the treasures the adverts paid for are in the same save
        Assert.Equal(LaunchComponent.Setting.GetString("GameDataManagerData", ""), saved.GetString("GameDataManagerData", "x"));

        // the shop stays open past midnight: the next refresh reads the new day's count
        _now += 120;
        shop.ChangeTab(ShopType.SkillBox);
        Host.Step(3);
        shop.ChangeTab(ShopType.BuffBox);
        Assert.True(Host.StepUntil(() => Cards(shop).Any(c => c.Config!.ShopId == 101), 300));
        // The card is looked up anew, since the tab changes rebuilt the list and the earlier
        // reference may no longer show chest 101.
        card = Card(shop, 101);
        Assert.True(card.AdButtonShown);
        Assert.Equal(remaining, card.RemainingAdText);
        // Yesterday's count is still stored under its own key: the new day starts from a different
        // key and does not reset the old one.
        Assert.Equal(allowance, LaunchComponent.Setting.GetInt(key, 0));

        // a chest without an allowance never offers an advert; a skipped advert opens nothing
        Assert.False(Card(shop, 103).AdButtonShown);
        Press(Ad(card));
        _host.Answer("skipped");
        Host.Step();
        Assert.Equal(0, card.AdBuysToday);
    }
}

/// <summary>The shop as the player sees it.</summary>
public sealed class ShopLookTests : ScreenLookTest
{

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    /// <summary>
    /// Checks that the buff tab shows its three cards and that buying chest 101 brings up the
    /// reward form. The pictures are saved for viewing and not compared; the steps before each one
    /// let the screen draw some frames first.
    /// </summary>
    [GLFact]
    public void The_shop_and_an_opened_chest_draw_in_the_window()
    {
        GlThread.Run(() =>
        {
            using var host = BootPastTutorial();
            host.Step(20);
            Data.AddProp(PropEnum.Prop_1, 1500);
            Data.AddProp(PropEnum.Prop_4, 1);
            LaunchComponent.UI.OpenUIForm(UIFormId.ShopUIForm, null);
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm<ShopUIForm>(UIFormId.ShopUIForm) is { } s && ShopTests.Cards(s).Count == 3, 600));
            host.Step(30);
            host.SaveScreenshot("shop");
            var shop = LaunchComponent.UI.GetUIForm<ShopUIForm>(UIFormId.ShopUIForm)!;
            ShopTests.Press(ShopTests.Price(ShopTests.Card(shop, 101)));
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm<GetRewardUIForm>(UIFormId.GetRewardUIForm) != null, 300));
            host.Step(40);
            host.SaveScreenshot("shop-chest-opened");
        });
    }
}

/// <summary>
/// Draws of chest 101 (set to 200 coins; its adverts a day as shipped) from a group the test makes, group 90: one that holds nothing,
/// or one that holds a single treasure.
/// </summary>
public sealed class ChestDrawTests : TileLegion.Game.Tests.Runtime.UI.UIManagerTest
{
    readonly ScriptedHost _host = new("en");

    /// <summary>
    /// The first two cases both add no row but differ in the chest: "no group" sets its
    /// TreasureGroup to 0, while "missing" points it at group 90, which has no row.
    /// </summary>
    public static TheoryData<string, int[], int[]> Groups => new()
    {
        // what the group holds: treasure ids and their weights (no row at all for "missing")
        { "no group", [], [] },
        { "missing", [], [] },
        { "weights of nothing", [101, 102], [0, 0] },
        { "only the empty draw", [0], [5] },
        { "every treasure at its highest level", [1001], [1] },
    };

    /// <summary>
    /// Edits the shipped tables in memory and starts the UI on them, so the edits must come before
    /// StartUI. A null treasureCount keeps the chest's shipped number of draws.
    /// </summary>
    void Start(string kind, int[] ids, int[] weights, int? treasureCount = null)
    {
        TileLegion.Engine.Assets.AssetLibrary.Mount(new TileLegion.Engine.Assets.FolderAssetSource(TileLegion.Game.Tests.Data.ConfigFixture.RepoRoot));
        const int group = 90;
        var config = TileLegion.Game.Tests.Data.ConfigFixture.Shipped()
            .Edit(Tables.FileNameOf(nameof(Tables.TbTreasureGroupConfig)), rows =>
            {
                if (kind is "no group" or "missing") return;
                rows.Add(new System.Text.Json.Nodes.JsonObject
                {
                    ["Id"] = group,
                    ["TreasureId"] = new System.Text.Json.Nodes.JsonArray(ids.Select(i => (System.Text.Json.Nodes.JsonNode)i).ToArray()),
                    ["TreasureWeight"] = new System.Text.Json.Nodes.JsonArray(weights.Select(w => (System.Text.Json.Nodes.JsonNode)w).ToArray()),
                });
            })
            .Edit(Tables.FileNameOf(nameof(Tables.TbShopConfig)), rows =>
            {
                foreach (var row in rows)
                {
                    if ((int)row!["ShopId"]! != 101) continue;
                    row["TreasureGroup"] = kind == "no group" ? 0 : group;
                    // the price these cases pay, whatever the shipped economy asks
                    row["Price"] = 200;
                    if (treasureCount != null) row["TreasureCount"] = treasureCount;
                }
            });
        StartUI(TileLegion.Game.Tests.Data.ConfigFixture.RepoRoot, config, 60);
        ((IManager)LaunchComponent.Setting).Init();
        SdkBridge.Host = _host;
        GameDataManager.Instance.InitManager();
        _ = SdkBridge.Instance;
        // Forgets calls recorded during set-up, so that a later check for no calls covers only
        // what the test itself pressed.
        _host.Calls.Clear();
    }

    ShopUIItem OpenChest101()
    {
        UI.OpenUIForm(UIFormId.ShopUIForm, null);
        ShopUIForm? shop = null;
        Assert.True(UIFramesUntil(() => (shop = UI.GetUIForm<ShopUIForm>(UIFormId.ShopUIForm)) != null && ShopTests.Cards(shop).Count == 3));
        return ShopTests.Card(shop!, 101);
    }

    /// <summary>
    /// Evaluated lazily, so each use looks at the toasts open at that moment; forms that are not in
    /// the Open state are skipped.
    /// </summary>
    IEnumerable<string> Toasts() => UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>().Select(t => t.Text!.Text);

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_chest_that_can_hold_nothing_says_so_and_takes_no_coins_no_ad_card_and_no_advert(string kind, int[] ids, int[] weights)
    {
        Start(kind, ids, weights);
        var data = GameDataManager.Instance.Data;
        // A thousand upgrades bring the treasure to its highest level, so the group's only entry
        // has nothing left to give.
        foreach (int id in ids) if (kind == "every treasure at its highest level") data.AddTreasureUpgrade((Treasure)id, 1000);
        // 500 coins against a price of 200, plus one ad card, so a refusal cannot come from a lack
        // of means.
        data.AddProp(PropEnum.Prop_1, 500);
        data.AddProp(PropEnum.Prop_4, 1);
        var card = OpenChest101();
        int treasures = data.GetAllTreasure().Count;

        ShopTests.Press(ShopTests.Price(card));
        ShopTests.Press(ShopTests.Ad(card));
        // One toast is expected for each of the two presses, which shows that both ways of buying
        // are refused.
        Assert.True(UIFramesUntil(() => Toasts().Count() == 2));

        Assert.All(Toasts(), t => Assert.Equal(ConfigManager.Instance.GetKey("Toast.ShopBoxFull"), t));
        Assert.Equal(500, data.GetPropCount(PropEnum.Prop_1)!.IValue);
        Assert.Equal(1, data.GetPropCount(PropEnum.Prop_4)!.IValue);
        Assert.Empty(_host.Calls);
        Assert.Equal(0, card.AdBuysToday);
        Assert.Equal(treasures, data.GetAllTreasure().Count);
        Assert.Null(UI.GetUIForm(UIFormId.GetRewardUIForm));
        Assert.DoesNotContain(Errors, e => true);
    }

    [Theory]
    // draws the chest is set to, levels its one treasure gains (a chest draws at least once)
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void A_chest_draws_its_count_at_least_once_and_shows_one_entry_per_treasure(int treasureCount, int levels)
    {
        // With one treasure of weight 1 in the group, each draw can only give 1001, so the result
        // needs no random seed. Four draws make one entry with Number 4 and bring the treasure
        // from not owned to level 4.
        Start("one treasure", [1001], [1], treasureCount);
        var data = GameDataManager.Instance.Data;
        data.AddProp(PropEnum.Prop_1, 200);
        ShopTests.Press(ShopTests.Price(OpenChest101()));
        Assert.True(UIFramesUntil(() => UI.GetUIForm<GetRewardUIForm>(UIFormId.GetRewardUIForm)?.Entries is { Count: > 0 }));

        var entry = Assert.Single(UI.GetUIForm<GetRewardUIForm>(UIFormId.GetRewardUIForm)!.Entries!);
        Assert.Equal((1001, (float)levels, PropType.Treasure), (entry.PropId, entry.Number, entry.Type));
        Assert.True(data.TryGetTreasure((Treasure)1001, out var owned));
        Assert.Equal(levels, owned.Lv);
        Assert.Equal(0, data.GetPropCount(PropEnum.Prop_1)!.IValue);
    }
}
