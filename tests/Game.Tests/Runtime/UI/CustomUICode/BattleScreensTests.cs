/*
 * Tests the pause dialog, the result screen with its bonus, and the way back to the menu by
 * pressing buttons on the forms of a battle that is not drawn. Tables narrows one treasure group
 * to a single treasure, which makes the bonus draw predictable, and keeps the edited tables for
 * GiftCount to change further. EndBattle plays a battle to its result, and Opened waits until a
 * form can be used. The guide, the player's data and the tables are shared state, so each test
 * sets them before the step that reads them.
 */
using cfg;
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Bridge;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The pause dialog and the result screen of a battle, over the shipped templates and a headless battle.</summary>
public class BattleScreensTests : BridgeTest
{
    // The advert's treasure group holds one treasure, so every draw of the bonus gives that treasure.
    const Treasure Drawn = (Treasure)101;
    /// <summary>
    /// Set by Tables and used by GiftCount, so Tables must have run before a test changes the gift
    /// count.
    /// </summary>
    ConfigFixture? _tables;

    protected override ConfigFixture Tables(ConfigFixture shipped) => _tables = shipped
        .Edit("treasuregroupconfig_tbtreasuregroupconfig", rows =>
        {
            foreach (var row in rows)
                if ((int)row!["Id"]! == GiftGroup(shipped))
                {
                    // Ids and weights are replaced together to keep both lists equally long. With
                    // one entry the draw has no other choice.
                    row["TreasureId"] = new System.Text.Json.Nodes.JsonArray((int)Drawn);
                    row["TreasureWeight"] = new System.Text.Json.Nodes.JsonArray(1);
                }
        });

    /// <summary>
    /// The group's id is looked up in the miscellaneous table, so the edit above hits the group
    /// that the result screen's gift setting names.
    /// </summary>
    static int GiftGroup(ConfigFixture tables) => (int)tables.Build().TbMiscellaneousConfig.Get(MiscellaneousType.GameEndGiftTreasureGroup).Value;

    /// <summary>
    /// Starts from the tables already edited by Tables, so the single treasure stays in force, and
    /// puts the rebuilt tables into Exl.TB. It has to run before the bonus button is pressed.
    /// </summary>
    void GiftCount(float count) => Exl.TB = _tables!.Edit("miscellaneousconfig_tbmiscellaneousconfig", rows =>
    {
        foreach (var row in rows)
            if ((int)row!["Id"]! == (int)MiscellaneousType.GameEndGiftCount) row["Value"] = count;
    }).Build();

    /// <summary>
    /// First throws when no button has the name, so a missing button stops the test here and not at
    /// a later check.
    /// </summary>
    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    /// <summary>
    /// Labels are found by the name of their parent, because that is what tells them apart in these
    /// forms.
    /// </summary>
    static RichTextLabel LabelOf(UIFormLogic form, string parent) =>
        form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Transform.Parent!.Name == parent);

    T Opened<T>(UIFormId id) where T : UIFormLogic
    {
        // A form that does not exist yet gives null, which is not equal to Open, so the wait
        // covers loading as well as opening.
        Assert.True(UIFramesUntil(() => UI.GetUIForm<T>(id)?.UIForm.UIState == UIState.Open), $"{id} did not open");
        return UI.GetUIForm<T>(id)!;
    }

    void PressEscape()
    {
        // The order matters: the tap must be there before BeginFrame takes in the input, and the
        // UI update comes last to act on it.
        Host.Scripted.Tap(TileLegion.Engine.Platform.Key.Escape);
        TileLegion.Engine.Platform.Input.BeginFrame();
        Frame();
        UI.OnUpdate(Step);
    }

    bool IsOpen(UIFormId id) => UI.GetUIForm(id)?.UIForm.UIState == UIState.Open;

    void FirstPlayGuide(bool on)
    {
        global::GameGuideManagerData.GuideHanlder? guide = null;
        if (on)
        {
            guide = global::GameGuideManagerData.GuideHanlder.Create(GuideId.NewPlayer);
            guide.State = global::GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd;
        }
        // Passing false also clears a guide that is already set, so one from before cannot affect
        // the result screen.
        GameGuideManager.Instance.CurrentGuide = guide;
    }

    GameEndUIForm EndBattle(bool win, float seconds)
    {
        EnterBattle();
        // RData is used without a null check, so EnterBattle must come first. The time is set
        // before GameOver because the result screen decides from it whether to offer the bonus.
        Data.RData!.UpdateGameTime(seconds);
        Bridge.GameOver(win);
        return Opened<GameEndUIForm>(UIFormId.GameEndUIForm);
    }

    [Fact]
    public void Pause_shows_the_wave_opens_settings_over_itself_and_closes_by_either_button()
    {
        // The 7 travels as the form's data and takes the place of {0} in the wave text.
        LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, 7);
        var pause = Opened<PauseUIForm>(UIFormId.PauseUIForm);
        Assert.Equal(Text("PauseUIForm.Wave").Replace("{0}", "7"), LabelOf(pause, "Wave").Text);

        ButtonNamed(pause, "Setting").OnClick.Invoke();
        Opened<SettingUIForm>(UIFormId.SettingUIForm);
        Assert.True(IsOpen(UIFormId.PauseUIForm));
        UI.GetUIForm(UIFormId.SettingUIForm)!.CloseSelf();

        foreach (var button in new[] { "Resume", "Close" })
        {
            // The settings form closes over some frames. On the first pass the pause dialog is
            // still open and is used again; on the second, Resume has closed it and it must be
            // reopened.
            UIFramesUntil(() => !IsOpen(UIFormId.SettingUIForm));
            if (!IsOpen(UIFormId.PauseUIForm)) LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, 7);
            pause = Opened<PauseUIForm>(UIFormId.PauseUIForm);
            ButtonNamed(pause, button).OnClick.Invoke();
            Assert.True(UIFramesUntil(() => !IsOpen(UIFormId.PauseUIForm)), button);
            // Both buttons only close the dialog; neither may end the battle.
            Assert.False(Bridge.TriggerGameOver);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Giving_up_while_the_wave_runs_is_a_saved_loss_that_shows_the_result()
    {
        EnterBattle();
        Seconds(3);
        LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, Bridge.GetCurrentWave());
        ButtonNamed(Opened<PauseUIForm>(UIFormId.PauseUIForm), "GiveUp").OnClick.Invoke();

        var end = Opened<GameEndUIForm>(UIFormId.GameEndUIForm);
        Assert.False(IsOpen(UIFormId.PauseUIForm));
        Assert.True(Bridge.TriggerGameOver);
        Assert.False(Data.CheckGameWin());
        // The loss is counted in the settings, from the default 0 to 1, and not only in the
        // battle's data.
        Assert.Equal(1, LaunchComponent.Setting.GetInt(ECSBridgeManager.ContinueFaileKey, 0));
        Assert.Equal(Text("GameEndUIForm.Title"), LabelOf(end, "TitleRect").Text);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The bonus appears from 60 seconds on: 59.9 is too short and 60 is enough, whether won or
    /// lost. During the guide it appears even after 5 seconds, and the title is hidden.
    /// </summary>
    [Theory]
    // won, battle seconds, first-play guide -> bonus shown, title shown, result picture
    [InlineData(true, 10f, false, false, true, 1)]
    [InlineData(false, 59.9f, false, false, true, 0)]
    [InlineData(true, 60f, false, true, true, 1)]
    [InlineData(false, 5f, true, true, false, 0)]
    public void The_result_screen_shows_the_outcome_and_offers_the_bonus_after_long_battles_or_in_the_tutorial(
        bool win, float seconds, bool guide, bool bonus, bool title, int picture)
    {
        // Set before the battle ends, so that the result screen opens with the guide already in
        // place.
        FirstPlayGuide(guide);
        var end = EndBattle(win, seconds);
        Assert.Equal((bonus, title), (end.BonusShown, end.TitleShown));
        Assert.Equal(picture, end.GetComponentsInChildren<ImageArray>(true).First(i => i.Name == "Result").SpriteIndex);
        Assert.Equal(Text(win ? "GameEndUIForm.Title2" : "GameEndUIForm.Title"), LabelOf(end, "TitleRect").Text);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_reward_list_holds_the_battles_rewards_in_order()
    {
        EnterBattle();
        Data.AddGameReward(PropEnum.Prop_2, 3);
        Data.AddGameReward((int)Drawn, 1, PropType.Treasure);
        Bridge.GameOver(true);
        var end = Opened<GameEndUIForm>(UIFormId.GameEndUIForm);
        // The list fills over several frames. The outcome of the wait is not checked, since too
        // few items would fail the comparison below.
        UIFramesUntil(() => end.Rewards.Count == 2);
        var shown = Enumerable.Range(0, end.Rewards.Count).Select(i => end.Rewards.GetItem(i)).OfType<GetRewardUIItem>()
            .Select(item => (item.Data!.PropId, item.Data.Number)).ToList();
        Assert.Equal(Data.GetGameReward().Select(r => (r.PropId, r.Number)), shown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_tutorial_bonus_gives_coins_and_one_of_each_soul_without_an_advert()
    {
        FirstPlayGuide(true);
        var end = EndBattle(true, 5);
        // Read after the battle has ended, so coins credited for the battle itself do not count as
        // bonus. A player without the prop has 0.
        float coins = Data.GetPropCount(PropEnum.Prop_1)?.FValue ?? 0;
        ButtonNamed(end, "Bonus").OnClick.Invoke();

        var popup = Opened<GetRewardUIForm>(UIFormId.GetRewardUIForm);
        Assert.False(end.BonusShown);
        Assert.Equal(coins + (int)Exl.TB.TbMiscellaneousConfig.Get(MiscellaneousType.ShopGetCoinByAD).Value, Data.GetPropCount(PropEnum.Prop_1)!.FValue);
        // Unlike the coins, these are checked as plain totals, so the test relies on the player
        // owning none of them beforehand.
        Assert.Equal(1f, Data.GetPropCount(PropEnum.Prop_2)!.FValue);
        Assert.Equal(1f, Data.GetPropCount(PropEnum.Prop_3)!.FValue);
        Assert.Equal([1, 2, 3], popup.Entries!.Select(e => e.PropId));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Gift count and resulting draws: 3 gives 3, while 0 and -2 are raised to the minimum of one
    /// draw.
    /// </summary>
    public static TheoryData<float, int> Draws => new() { { 3, 3 }, { 1, 1 }, { 0, 1 }, { -2, 1 } };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_advert_bonus_draws_treasures_merging_repeats_and_saves_their_levels_at_once(float giftCount, int draws)
    {
        var end = EndBattle(false, 120);
        GiftCount(giftCount);
        // A treasure not yet owned counts as level 0, so the rise can be checked in both cases.
        int before = Data.TryGetTreasure(Drawn, out var had) ? had.Lv : 0;
        // an advert card stands for a watched advert and is spent on the bonus
        Data.AddProp(PropEnum.Prop_4, 1);
        // Adding the card may itself leave a save waiting. Writing it now means that the pending
        // save found at the end comes from the bonus.
        GameSaves.WritePending();

        ButtonNamed(end, "Bonus").OnClick.Invoke();
        Assert.Equal(0, Data.GetPropCount(PropEnum.Prop_4)?.IValue ?? 0);

        var popup = Opened<GetRewardUIForm>(UIFormId.GetRewardUIForm);
        // Three draws of the same treasure give one entry with the number 3, not three entries,
        // and raise its level by 3.
        var entry = Assert.Single(popup.Entries!);
        Assert.Equal(((int)Drawn, (float)draws, PropType.Treasure), (entry.PropId, entry.Number, entry.Type));
        Assert.True(Data.TryGetTreasure(Drawn, out var now));
        Assert.Equal(before + draws, now.Lv);
        Assert.True(GameSaves.Pending);
        Assert.False(end.BonusShown);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Back_returns_to_the_menu_with_the_battles_coins_credited()
    {
        EnterBattle();
        float owned = Data.GetPropCount(PropEnum.Prop_1)?.FValue ?? 0;
        Data.AddCoin(45);
        int exits = 0;
        // Kept in a variable because removing the handler in the finally block needs the same
        // delegate that was subscribed.
        EventHandler<EventArgsBase> count = (_, _) => exits++;
        LaunchComponent.Event.Subscribe(OnExitGameEvent.EventId, count);
        try
        {
            Bridge.GameOver(true);
            var end = Opened<GameEndUIForm>(UIFormId.GameEndUIForm);
            // The coins are credited by the end of the battle, before Back is pressed.
            Assert.Equal(owned + 45, Data.GetPropCount(PropEnum.Prop_1)!.FValue);
            // the back key leaves the result in place: only its button goes back
            PressEscape();
            Assert.True(IsOpen(UIFormId.GameEndUIForm));
            ButtonNamed(end, "Back").OnClick.Invoke();
            // No frame runs between the press and this check, so the event is raised within the
            // click. The total of one also shows that Escape raised none.
            Assert.Equal(1, exits);
            Assert.True(UIFramesUntil(() => !IsOpen(UIFormId.GameEndUIForm)));
        }
        finally { LaunchComponent.Event.UnSubscribe(OnExitGameEvent.EventId, count); }
        Assert.Empty(Errors);
    }
}
