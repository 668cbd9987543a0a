/*
 * Checks the gift-pack screen against the shipped starter pack, and against a timed copy of it
 * that runs out while the screen is open. The first two classes boot the whole game to its main
 * menu and share OpenCard, which opens the screen and waits for a filled card. The countdown class
 * instead starts only the UI and the managers it needs, with edited config and a clock it moves by
 * hand. Offer data is changed before the screen opens, and the cards are read afterwards.
 */
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The gift-pack screen over the main menu, with the shipped starter pack (always listed, one to take).</summary>
public sealed class GiftPackTests : FrameworkTest
{
    public GiftPackTests() : base(initEvents: false)
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        Host.Step(70);      // the menu's first offer refresh
    }

    /// <summary>
    /// Opens the screen and steps the host, at most 600 times, until the first list entry is a card
    /// with contents; a missing form or an empty card only means waiting longer. Offer data the
    /// card should show must be set before the call.
    /// </summary>
    internal static GiftPackUIItem? OpenCard(TestHost host)
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.GiftPackUIForm, null);
        GiftPackUIForm? form = null;
        Assert.True(host.StepUntil(() => (form = LaunchComponent.UI.GetUIForm<GiftPackUIForm>(UIFormId.GiftPackUIForm)) != null
            && form.List.GetItem(0) is GiftPackUIItem card && card.Contents.Count > 0, 600));
        return form!.List.GetItem(0) as GiftPackUIItem;
    }

    /// <summary>
    /// Takes toasts in any state, open or closed, and gives an empty text for one whose label is
    /// not there yet.
    /// </summary>
    static string[] Toasts() => ((UIManager)LaunchComponent.UI).Forms.Where(f => f.UIFormLogic is ToastUIForm)
        .Select(f => ((ToastUIForm)f.UIFormLogic).Text?.Text ?? "").ToArray();

    [Fact]
    public void An_offer_shows_its_contents_and_its_button_says_this_edition_sells_nothing()
    {
        var offer = GameDataManager.Instance.Data.GetAllGiftPackData()[1];
        var card = OpenCard(Host)!;
        Assert.False(card.SoldOut);
        Assert.False(card.CountdownShown);                  // always listed: no countdown
        // The first two entries are the props, 500 of prop 1 and 10 of prop 2; the entries after
        // them are the treasures.
        Assert.Equal([(1, 500f), (2, 10f)], card.Contents.Take(2).Select(e => (e.PropId, e.Number)));
        // Compares totals only, so the order of the treasures is free.
        Assert.Equal(offer.Treasures.Values.Sum(), (int)card.Contents.Skip(2).Sum(e => e.Number));

        ((TileLegion.Engine.UI.Button)card.Transform.Find("Frame/Buy")!.GameObject.GetComponent<TileLegion.Engine.UI.Button>()!).OnClick.Invoke();
        Assert.True(Host.StepUntil(() => Toasts().Length > 0, 120));
        Assert.Equal([ConfigManager.Instance.GetKey(GiftPackUIItem.NoStoreKey)], Toasts());
        // Pressing the button must not count as taking the offer, or the card would turn sold out.
        Assert.Equal(0, offer.BuyCount);
    }

    [Fact]
    public void A_taken_offer_that_is_always_listed_stays_with_the_sold_out_look()
    {
        // The starter pack can be taken once, so a count of 1 uses it up; it is set before the
        // card is built.
        GameDataManager.Instance.Data.GetAllGiftPackData()[1].BuyCount = 1;
        var card = OpenCard(Host)!;
        Assert.True(card.SoldOut);
        Assert.False(card.CountdownShown);
        // A card with no countdown running holds -1 as its timer id.
        Assert.Equal(-1, card.Scheduler);
    }

    /// <summary>
    /// The first row is 93780 seconds, one day, two hours and three minutes, and the day is
    /// dropped. The last is 86399.4, whose fraction is not shown and does not carry over to a new
    /// day.
    /// </summary>
    [Theory]
    [InlineData(86400 + 2 * 3600 + 3 * 60, "02:03:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(23 * 3600 + 59 * 60 + 59.4, "23:59:59")]
    public void The_countdown_shows_hours_minutes_and_seconds_without_whole_days(double seconds, string shown)
    {
        Assert.Equal(shown, GiftPackUIItem.FormatCountdown(seconds));
    }
}

/// <summary>The gift-pack screen as the player sees it.</summary>
public sealed class GiftPackLookTests : ScreenLookTest
{

    [GLFact]
    public void The_gift_pack_screen_draws_in_the_window()
    {
        GlThread.Run(() =>
        {
            using var host = BootPastTutorial();
            host.Step(70);
            // Called for its wait: the picture is taken only after the first card has its
            // contents, and the card itself is not needed.
            GiftPackTests.OpenCard(host);
            host.Step(30);
            host.SaveScreenshot("gift-packs");
        });
    }
}

/// <summary>
/// An offer shown for a while: the shipped starter pack (always listed) and a second pack listed for 30 seconds, on a
/// clock the test sets; the screen's timers run with the frames.
/// </summary>
public sealed class GiftPackCountdownTests : TileLegion.Game.Tests.Runtime.UI.UIManagerTest
{
    /// <summary>
    /// In seconds. The game clock reads this field through a closure on each call, so raising it
    /// moves the game's time at once.
    /// </summary>
    long _now = 1_800_000_000;

    public GiftPackCountdownTests()
    {
        TileLegion.Engine.Assets.AssetLibrary.Mount(new TileLegion.Engine.Assets.FolderAssetSource(TileLegion.Game.Tests.Data.ConfigFixture.RepoRoot));
        var config = TileLegion.Game.Tests.Data.ConfigFixture.Shipped()
            .Edit(cfg.Tables.FileNameOf(nameof(cfg.Tables.TbGiftPackConfig)), rows =>
            {
                // the first shipped offer and one timed copy of it, whatever else the shop sells
                while (rows.Count > 1) rows.RemoveAt(rows.Count - 1);
                // A JSON node can have only one parent, so adding the first row itself a second
                // time would throw; the clone can be added and edited freely.
                var timed = rows[0]!.DeepClone().AsObject();
                timed["GiftPackId"] = 2;
                // The test plays 10 and then 21 seconds, one more than this.
                timed["ShowTime"] = 30;
                timed["CDTime"] = 600;
                rows.Add(timed);
            });
        StartUI(TileLegion.Game.Tests.Data.ConfigFixture.RepoRoot, config, 60);
        ((IManager)LaunchComponent.Setting).Init();
        ((IManager)LaunchComponent.Scheduler).Init();
        // Replaced before the data manager starts and refreshes its offers, so the times they take
        // come from the test and not from the real clock.
        GameClock.Now = () => _now;
        GameDataManager.Instance.InitManager();
        GameDataManager.Instance.Data.FreshGiftPackData();
    }

    public override void Dispose()
    {
        // The clock is static and would otherwise go on reading this instance's field in later
        // tests.
        GameClock.Reset();
        base.Dispose();
    }

    // A second of the screen: its clock and the countdown timers move on together.
    void Second()
    {
        UIFrame(1f);
        ((IManager)LaunchComponent.Scheduler).OnUpdate(1f);
        // Raised last, so a timer that fires during this call still reads the second before.
        _now += 1;
    }

    GiftPackUIForm Open()
    {
        UI.OpenUIForm(UIFormId.GiftPackUIForm, null);
        GiftPackUIForm? form = null;
        // Waits for the open state and for a card behind every listed offer. All is true for an
        // empty list, so a screen without offers passes too and the tests check the ids
        // themselves. On a timeout the message tells how far the opening got, with the logged
        // warnings.
        Assert.True(UIFramesUntil(() => (form = UI.GetUIForm<GiftPackUIForm>(UIFormId.GiftPackUIForm)) is { UIForm.UIState: UIState.Open }
            && Enumerable.Range(0, form.Shown.Count).All(i => form.List.GetItem(i) is GiftPackUIItem)),
            $"state {form?.UIForm.UIState}, offers {form?.Shown.Count}, cards {(form == null ? 0 : Enumerable.Range(0, form.Shown.Count).Count(i => form.List.GetItem(i) != null))}, data {GameDataManager.Instance.Data.GetAllGiftPackData().Count}: "
            + string.Join("\n", Logged.Where(e => e.Level >= TileLegion.Engine.Core.LogLevel.Warning).Select(e => e.Message)));
        return form!;
    }

    /// <summary>
    /// An offer's place in Shown is also its place in the list. FindIndex gives -1 for an id that
    /// is not shown, so ask only for listed offers.
    /// </summary>
    static GiftPackUIItem Card(GiftPackUIForm form, int giftPackId) =>
        (GiftPackUIItem)form.List.GetItem(form.Shown.ToList().FindIndex(o => o.GiftPackId == giftPackId))!;

    [Fact]
    public void An_offer_whose_time_runs_out_on_the_open_screen_turns_sold_out_at_the_next_tick_and_goes_only_when_the_screen_opens_again()
    {
        var form = Open();
        Assert.Equal([1, 2], form.Shown.Select(o => o.GiftPackId));
        var timed = Card(form, 2);
        Assert.True(timed.CountdownShown);
        Assert.False(timed.SoldOut);

        for (int s = 0; s < 10; s++) Second();
        // opening took a few frames of the screen's clock too
        Assert.Contains(timed.CountdownText, new[] { "00:00:19", "00:00:20" });

        // With the ten before, 31 seconds have passed, one more than the offer's 30, so the tick
        // that ends it has run.
        for (int s = 0; s < 21; s++) Second();
        Assert.True(timed.SoldOut);
        Assert.False(timed.CountdownShown);
        Assert.Equal(-1, timed.Scheduler);
        // The open screen keeps the list it was opened with, so the expired offer stays in place,
        // only looking sold out.
        Assert.Equal([1, 2], form.Shown.Select(o => o.GiftPackId));
        Assert.False(Card(form, 1).SoldOut);

        form.CloseSelf();
        UIFrame();
        form = Open();
        // Opening builds the list afresh, and the expired offer is no longer in it.
        Assert.Equal([1], form.Shown.Select(o => o.GiftPackId));
    }
}
