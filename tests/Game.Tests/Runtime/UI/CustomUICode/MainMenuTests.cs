/*
 * Drives the main menu form headlessly over edited wave and idle-rate tables and checks its
 * carousel, idle timer, claim, counters and buttons. The constructor starts the UI with those
 * tables and pins the game clock to a field, so a test moves time by assigning that field. Tests
 * usually write player data first, because the menu picks its wave and idle time from it while
 * opening, then go through OpenMenu, which returns once cards are shown and at rest. Clicks are
 * raised directly on the buttons, and Settle lets a glide finish before positions are read.
 * Dispose puts the process-wide clock and focus back.
 */
using System.Text;
using System.Text.Json.Nodes;
using Native;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using cfg;
using Xunit;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>
/// The main menu over the game's templates, with four waves and an idle-rate row at every position up to 25 (row 25
/// pays 10 coins a pack and no souls; row 3 pays nothing at all), on a clock the test sets.
/// </summary>
public class MainMenuTests : UIManagerTest
{
    const long Start = 1_800_000_000;
    /// <summary>
    /// The pinned clock reads this field on each call, so assigning it moves game time at once,
    /// without a frame.
    /// </summary>
    long _now = Start;

    /// <summary>
    /// Order matters here: the tables are edited before the UI starts on them, the setting manager
    /// is ready before the player data that is saved through it, and the idle stamp is written last
    /// so that it takes the pinned time.
    /// </summary>
    public MainMenuTests()
    {
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        var config = ConfigFixture.Shipped()
            .Edit(WaveTable, rows =>
            {
                // four waves: the first and three endless ones
                var endless = rows[^1]!;
                while (rows.Count > 1) rows.RemoveAt(rows.Count - 1);
                // Waves 2 to 4 join the one row kept, which makes four cards with carousel indices
                // 0 to 3.
                for (int wave = 2; wave <= 4; wave++)
                {
                    // A JSON node can have only one parent and each row needs its own wave number,
                    // so the template row is cloned for each wave.
                    var row = endless.DeepClone().AsObject();
                    row["Wave"] = wave;
                    rows.Add(row);
                }
            })
            .Edit(Tables.FileNameOf(nameof(Tables.TbAFKConfig)), rows =>
            {
                rows.Clear();
                // Levels 0 to 25 get a row each with no gaps. Row 25 is the last one, which the
                // out-of-range tests rely on.
                for (int level = 0; level <= 25; level++)
                    rows.Add(new JsonObject
                    {
                        ["Level"] = level,
                        ["Gold"] = level == 25 ? 10 : level == 3 ? 0 : 5,
                        ["Soul1"] = level is 25 or 3 ? 0 : 0.5,
                        ["Soul2"] = level is 25 or 3 ? 0 : 0.25,
                    });
            });
        StartUI(ConfigFixture.RepoRoot, config, 60);
        ((IManager)LaunchComponent.Setting).Init();
        GameDataManager.Instance.InitManager();
        // The lambda captures the field and not its present value, so later assignments are seen.
        GameClock.Now = () => _now;
        // The stamp is taken from the game clock, so this has to follow the line above. Idle time
        // then starts at zero for a test that sets no stamp of its own.
        Data.SetAFKRewardLastTime();
    }

    public override void Dispose()
    {
        // Clock and focus are static and outlive the test. Left as they are, the next test would
        // start with this one's time or an unfocused window.
        GameClock.Reset();
        TileLegion.Engine.Platform.Application.SetFocused(true);
        base.Dispose();
    }

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    /// <summary>
    /// Opening takes several frames: first the form must reach its open state, then the carousel
    /// must show cards, then any glide to the selected wave must end. Reading a card earlier could
    /// find none or catch it mid-glide.
    /// </summary>
    MainMenuUIForm OpenMenu()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.MainMenuUIForm, null);
        Assert.True(UIFramesUntil(() => UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)?.UIForm.UIState == UIState.Open));
        var menu = UI.GetUIForm<MainMenuUIForm>(UIFormId.MainMenuUIForm)!;
        Assert.True(UIFramesUntil(() => menu.Carousel.ShownIndices.Count > 0));
        Settle(menu);
        return menu;
    }

    /// <summary>
    /// Runs a frame, waits for the glide to end, then runs one more so that whatever follows the
    /// carousel has caught up. The limit of 600 turns an endless glide into a failure instead of a
    /// hang.
    /// </summary>
    void Settle(MainMenuUIForm menu)
    {
        UIFrame();
        Assert.True(UIFramesUntil(() => !menu.Carousel.IsGliding, 600), "the carousel kept gliding");
        UIFrame();
    }

    /// <summary>
    /// Inactive buttons are searched too, since tests also check that an arrow or the console
    /// button is hidden. A name that is not there throws.
    /// </summary>
    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    /// <summary>
    /// The card must be on show at that index. With no item there, the null surfaces as an
    /// exception in the caller.
    /// </summary>
    MainMenuLevelUIItem Card(MainMenuUIForm menu, int index) => (MainMenuLevelUIItem)menu.Carousel.GetItem(index)!;

    /// <summary>
    /// A saved wave is clamped to indices 0 to 3: 99 selects 3 and -4 selects 0. The max wave plays
    /// no part in the selection, so saved wave 1 with max 0 is selected but cannot be entered.
    /// </summary>
    [Theory]
    // saved last wave, max wave reached, the card the menu selects, whether it can be entered
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(2, 3, 2, true)]
    [InlineData(99, 3, 3, true)]
    [InlineData(-4, 0, 0, true)]
    public void The_carousel_selects_the_saved_wave_within_the_table_and_locks_waves_beyond_the_max(int lastWave, int maxWave, int selected, bool enterable)
    {
        Data.SetLastEnterWave(lastWave);
        Data.SetMaxWave(maxWave, true);
        var menu = OpenMenu();

        Assert.Equal(selected, menu.CurrentWave);
        Assert.Equal(selected, menu.Carousel.GetCenterIndex());
        var enter = ButtonNamed(menu, "Enter");
        Assert.Equal(enterable, enter.Interactable);
        // A locked wave tints the enter button with the same colour as its own card, while an open
        // wave leaves it white.
        Assert.Equal(enterable ? Color.White : Card(menu, selected).GetComponentInChildren<ImageArray>()!.Color, ((ImageArray)enter.TargetGraphic!).Color);
        // An arrow is hidden where there is no card to go to: left at index 0, right at index 3.
        Assert.Equal(selected > 0, ButtonNamed(menu, "Left").GameObject.ActiveSelf);
        Assert.Equal(selected < 3, ButtonNamed(menu, "Right").GameObject.ActiveSelf);
        // Only cards on show have an item to inspect. Colour index 1 is the locked look, used for
        // waves above the max.
        foreach (int shown in menu.Carousel.ShownIndices)
            Assert.Equal(shown > maxWave ? 1 : 0, Card(menu, shown).GetComponentInChildren<ImageArray>()!.ColorIndex);
        Assert.Equal(1f, Card(menu, selected).Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The cases fit max(0.35, cos(distance × π / 6)). At 1.5 that is cos 45° = 0.7071, at 3 the
    /// cosine is 0 and the floor holds, at 6 it is -1 and the floor still holds. At 12 the cosine
    /// has come full circle, so the scale is 1 again.
    /// </summary>
    [Theory]
    // world distance from the middle, card scale
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 0.7071f)]
    [InlineData(3f, 0.35f)]
    [InlineData(6f, 0.35f)]
    [InlineData(12f, 1f)]
    public void A_card_shrinks_by_a_quarter_cosine_of_its_distance_down_to_a_floor(float distance, float scale) =>
        Assert.Equal(scale, MainMenuLevelUIItem.CardScale(distance), 4);

    [Fact]
    public void The_arrows_glide_to_the_next_card_and_the_neighbours_stand_smaller()
    {
        Data.SetMaxWave(3, true);
        var menu = OpenMenu();
        ButtonNamed(menu, "Right").OnClick.Invoke();
        // No frame has run since the click, so the glide must start inside the click handler.
        Assert.True(menu.Carousel.IsGliding);
        Settle(menu);
        Assert.Equal(1, menu.CurrentWave);
        Assert.Equal(1f, Card(menu, 1).Transform.LocalScale.X, 3);
        // A neighbour stands a card's width, 1.35 world units, out: about three quarters of full size.
        Assert.InRange(Card(menu, 0).Transform.LocalScale.X, 0.7f, 0.8f);
        // cos(1.35 × π / 6) is about 0.76, and the cosine gives the same value on either side of
        // the middle.
        Assert.InRange(Card(menu, 2).Transform.LocalScale.X, 0.7f, 0.8f);
    }

    [Fact]
    public void A_window_of_another_size_keeps_the_selected_card_in_the_middle_and_its_neighbours_as_small()
    {
        Data.SetMaxWave(3, true);
        var menu = OpenMenu();
        ButtonNamed(menu, "Right").OnClick.Invoke();
        Settle(menu);
        // Taken before the resize for comparison. Rescaling the canvas changes the world distance
        // between cards, so a scale that stays equal shows that the shrink allows for the canvas
        // scale.
        float neighbour = Card(menu, 0).Transform.LocalScale.X;

        // The canvas scales the whole screen to the window, as a resize does.
        UI.UIRoot!.LocalScale = new System.Numerics.Vector3(0.45f, 0.45f, 1);
        UIFrame();
        UIFrame();
        Assert.Equal(1, menu.Carousel.GetCenterIndex());
        Assert.Equal(1f, Card(menu, 1).Transform.LocalScale.X, 3);
        Assert.Equal(neighbour, Card(menu, 0).Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Cards_and_the_enter_button_show_a_new_max_wave_when_the_screen_above_the_menu_closes()
    {
        // Wave 1 is selected while the max wave is still below it, so its card starts locked.
        Data.SetLastEnterWave(1);
        var menu = OpenMenu();
        Assert.Equal(1, Card(menu, 1).GetComponentInChildren<ImageArray>()!.ColorIndex);
        ButtonNamed(menu, "Setting").OnClick.Invoke();
        Assert.True(UIFramesUntil(() => UI.GetUIForm<SettingUIForm>(UIFormId.SettingUIForm)?.UIForm.UIState == UIState.Open));
        // The max wave rises while the settings screen covers the menu. The asserts come one frame
        // after that screen closes, when the menu must have refreshed both the card and the
        // button.
        Data.SetMaxWave(1, true);
        UI.GetUIForm<SettingUIForm>(UIFormId.SettingUIForm)!.CloseSelf();
        UIFrame();
        Assert.Equal(0, Card(menu, 1).GetComponentInChildren<ImageArray>()!.ColorIndex);
        Assert.True(ButtonNamed(menu, "Enter").Interactable);
    }

    [Fact]
    public void Opening_the_menu_again_after_a_battle_shows_one_card_per_wave_and_glides_to_the_last_one()
    {
        Data.SetMaxWave(3, true);
        var menu = OpenMenu();
        menu.CloseSelf();
        UIFrame();
        // Written between closing and reopening, because the selection is made while the menu
        // opens.
        Data.SetLastEnterWave(3);
        menu = OpenMenu();
        Assert.Equal(4, menu.Carousel.Count);
        Assert.Equal(3, menu.CurrentWave);
        Assert.Equal(3, menu.Carousel.GetCenterIndex());
        // Active card objects are counted against the indices on show. A card left over from the
        // first opening would make the first number larger.
        Assert.Equal(menu.Carousel.Content!.GetComponentsInChildren<MainMenuLevelUIItem>(false).Length,
            menu.Carousel.ShownIndices.Count);
    }

    /// <summary>
    /// Integer division truncates toward zero and the remainder keeps its sign, so -3725 splits
    /// into -1 hour, -2 minutes and -5 seconds, each printed with its own minus. Hours do not wrap
    /// at 24 or 100: 443045 seconds read 123:04:05.
    /// </summary>
    [Theory]
    // whole idle seconds, timer text: hours uncapped, a stamp in the future keeps its minus signs
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(123 * 3600 + 4 * 60 + 5, "123:04:05")]
    [InlineData(-5, "00:00:-05")]
    [InlineData(-3725, "-01:-02:-05")]
    public void The_idle_timer_reads_hours_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, MainMenuUIForm.IdleTimeText(seconds, new StringBuilder(8)));

    [Fact]
    public void The_idle_timer_runs_with_the_frames_and_takes_the_wall_clock_again_when_the_window_loses_or_gains_focus()
    {
        var menu = OpenMenu();
        var time = menu.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == "Time");
        for (int i = 0; i < 120; i++) UIFrame();
        // Only the prefix is compared, because the frames run so far decide the last digit.
        Assert.StartsWith("Idle time: 00:00:0", time.Text);

        // Ten minutes pass without a frame, as while the window is away.
        _now += 600;
        // The clock has jumped by 600 seconds, yet the minutes stay at 00: a plain frame only adds
        // its own time and does not read the clock.
        UIFrame();
        Assert.StartsWith("Idle time: 00:00:", time.Text);
        // The focus change makes the menu measure from the stamp again, so the ten minutes appear
        // on the next frame.
        TileLegion.Engine.Platform.Application.SetFocused(false);
        UIFrame();
        Assert.StartsWith("Idle time: 00:10:0", time.Text);
    }

    /// <summary>
    /// The query is lazy and scans the forms anew on each call, so it can be polled in a wait.
    /// Toasts that have closed are left out.
    /// </summary>
    IEnumerable<ToastUIForm> Toasts() => UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>();

    /// <summary>
    /// The minimum is 300 seconds and is inclusive: 300 pays, 299 does not, and a stamp five
    /// seconds ahead counts as too short.
    /// </summary>
    [Theory]
    // seconds idled (negative: the stamp lies in the future), whether the claim pays
    [InlineData(300, true)]
    [InlineData(299, false)]
    [InlineData(-5, false)]
    public void A_claim_pays_from_the_minimum_idle_time_on_and_otherwise_only_says_how_long_it_takes(int idled, bool pays)
    {
        Data.SetMaxWave(0, true);
        // The stamp can only be written as the present time, so the clock is moved to the wanted
        // moment, stamped, and moved back.
        _now = Start - idled;
        Data.SetAFKRewardLastTime();
        _now = Start;
        var menu = OpenMenu();
        ButtonNamed(menu, "Claim").OnClick.Invoke();
        UIFrame();

        // A paid claim restarts the stamp at the present. A refused one leaves it alone, so the
        // time already idled still counts toward the minimum.
        Assert.Equal(pays ? Start : Start - idled, Data.GetAFKRewardLastTime());
        // An unpaid player may have no coin entry at all, which counts as zero.
        float coins = Data.TryGetPropCount(PropEnum.Prop_1, out var c) ? c.FValue : 0;
        // The menu's clock also runs with the frames between its opening and the claim.
        Assert.InRange(coins, pays ? idled / 60f * 5 : 0, pays ? idled / 60f * 5 * 1.01f : 0);
        if (pays) return;
        Assert.True(UIFramesUntil(() => Toasts().Any()));
        Assert.Equal("Idle rewards take at least 300 seconds to build up.", Toasts().Single().Text!.Text);
    }

    /// <summary>
    /// Amount = seconds / 60 × the row's rate × (max wave / 10 + 1), with whole division for the
    /// wave. 3600 seconds at wave 25 give 60 × 10 × 3 = 1800 coins, and 600 seconds at wave 12 give
    /// 10 × 5 × 2 = 100. Wave 3 uses the row that pays nothing, so the list is empty.
    /// </summary>
    [Theory]
    // seconds idled, max wave, coins, first soul, second soul (no entry for an amount of 0)
    [InlineData(3600, 25, 1800f, 0f, 0f)]
    [InlineData(600, 0, 50f, 5f, 2.5f)]
    [InlineData(600, 12, 100f, 10f, 5f)]
    [InlineData(600, 3, 0f, 0f, 0f)]
    public void Idle_amounts_grow_with_the_packs_idled_and_every_ten_waves_reached(double idled, int maxWave, float coins, float soul1, float soul2)
    {
        var list = MainMenuUIForm.IdleRewards(idled, maxWave, 60);
        var expected = new[] { (PropEnum.Prop_1, coins), (PropEnum.Prop_2, soul1), (PropEnum.Prop_3, soul2) }.Where(e => e.Item2 > 0).ToArray();
        // Compares ids, order and length together, so an extra entry with an amount of 0 fails
        // here.
        Assert.Equal(expected.Select(e => (int)e.Item1), list.Select(r => r.PropId));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i].Item2, list[i].Number, 3);
    }

    /// <summary>
    /// The rate row is clamped but the multiplier uses the wave as set. Wave 999 takes row 25's 10
    /// coins times 999 / 10 + 1 = 100, so 1000 a pack. Wave -3 takes row 0, and -3 / 10 truncates
    /// to 0, so the factor is 1.
    /// </summary>
    [Theory]
    // a max wave set beyond the rate table either way takes its nearest row
    [InlineData(999, 10 * (999 / 10 + 1))]
    [InlineData(-3, 5)]
    [InlineData(26, 10 * 3)]
    public void A_max_wave_outside_the_rate_table_pays_from_its_nearest_row_instead_of_failing(int maxWave, float coinsPerPack)
    {
        Data.SetMaxWave(maxWave, true);
        _now = Start - 600;
        Data.SetAFKRewardLastTime();
        _now = Start;
        var menu = OpenMenu();
        ButtonNamed(menu, "Claim").OnClick.Invoke();
        UIFrame();
        Assert.Equal(Start, Data.GetAFKRewardLastTime());
        // 600 seconds are ten packs, hence the factor 10.
        Assert.InRange(Data.GetPropCount(PropEnum.Prop_1)!.FValue, 10 * coinsPerPack, 10 * coinsPerPack * 1.01f);
        // The predicate accepts everything, so a single logged error fails the test.
        Assert.DoesNotContain(Errors, e => true);
    }

    [Fact]
    public void A_claim_with_every_rate_at_nothing_still_restarts_and_saves_the_stamp()
    {
        Data.SetMaxWave(3, true);
        _now = Start - 900;
        Data.SetAFKRewardLastTime();
        // Saves the old stamp first, so that the stored text differs only if the claim itself
        // writes a new one.
        GameDataManager.Instance.SaveData();
        _now = Start;
        string saved = LaunchComponent.Setting.GetString(nameof(GameDataManagerData), "");
        var menu = OpenMenu();
        ButtonNamed(menu, "Claim").OnClick.Invoke();
        UIFrame();
        Assert.Equal(Start, Data.GetAFKRewardLastTime());
        Assert.NotEqual(saved, LaunchComponent.Setting.GetString(nameof(GameDataManagerData), ""));
        // A coin entry may exist, but it must hold nothing.
        Assert.False(Data.TryGetPropCount(PropEnum.Prop_1, out var coins) && coins.FValue > 0);
    }

    [Fact]
    public void The_counters_show_whole_coins_and_ad_cards_and_follow_their_changes()
    {
        Data.AddProp(PropEnum.Prop_1, 12.9f);
        var menu = OpenMenu();
        // Both counters name their label Count, so the parent's name tells them apart.
        var coin = menu.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Transform.Parent!.Name == "Coin" && l.Name == "Count");
        var ad = menu.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Transform.Parent!.Name == "Ad" && l.Name == "Count");
        Assert.Equal("12", coin.Text);
        Assert.Equal("0", ad.Text);
        Data.AddProp(PropEnum.Prop_1, 30.5f);
        Data.AddProp(PropEnum.Prop_4, 2);
        // The total is cut, not its parts: 12.9 + 30.5 = 43.4 shows 43, where adding cut amounts
        // would give 42. No frame runs between the change and the check, so the labels must follow
        // within the AddProp call.
        Assert.Equal("43", coin.Text);
        Assert.Equal("2", ad.Text);
    }

    [Fact]
    public void Buttons_open_their_screens_and_a_screen_not_in_this_build_answers_with_a_toast()
    {
        var menu = OpenMenu();
        ButtonNamed(menu, "Setting").OnClick.Invoke();
        Assert.True(UIFramesUntil(() => UI.GetUIForm<SettingUIForm>(UIFormId.SettingUIForm)?.UIForm.UIState == UIState.Open));

        // The settings screen is still open above the menu. Invoking the click directly does not
        // depend on which screen would receive a tap.
        ButtonNamed(menu, "Soldier").OnClick.Invoke();
        Assert.True(UIFramesUntil(() => UI.GetUIForm<SoldierUIForm>(UIFormId.SoldierUIForm)?.UIForm.UIState == UIState.Open));

        // A form id this build has no row for stands for a screen left out of it.
        UIUtil.OpenScreen((UIFormId)1099, "MainMenuUIForm.Console");
        Assert.True(UIFramesUntil(() => Toasts().Any()));
        // The screen's own translated name is filled into the toast's translated text, so two keys
        // are looked up.
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.ScreenUnavailable", ConfigManager.Instance.GetKey("MainMenuUIForm.Console")), Toasts().Single().Text!.Text);
        Assert.Empty(Errors);
        // The developer console's button stays shut for players.
        Assert.False(ButtonNamed(menu, "Console").GameObject.ActiveSelf);
    }

    [Fact]
    public void The_enter_button_keeps_the_chosen_wave_and_asks_for_the_battle()
    {
        Data.SetMaxWave(3, true);
        int entered = 0;
        // Subscribed before the menu opens, so an event raised too early would be counted as well.
        LaunchComponent.Event.Subscribe(Native.Event.OnEnterGameEvent.EventId, (_, _) => entered++);
        var menu = OpenMenu();
        ButtonNamed(menu, "Right").OnClick.Invoke();
        // The second click arrives while the first glide is still running and must still count,
        // taking the selection from 0 to 2.
        ButtonNamed(menu, "Right").OnClick.Invoke();
        Settle(menu);
        ButtonNamed(menu, "Enter").OnClick.Invoke();
        Assert.Equal(2, Data.GetLastEnterWave());
        Assert.Equal(1, entered);
    }
}
