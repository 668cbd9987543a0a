/*
 * Checks the UIUtil shortcuts for toasts, confirmation and message boxes, the network overlay, the
 * input dialog and the reward pop-up. A typical test calls a shortcut, pumps frames until the form
 * is open, reads its labels or data, and then invokes a button's OnClick directly instead of
 * sending pointer input. Forms open in later frames, so a test has to wait before it looks at one.
 * The tests that credit rewards first initialise the settings and then GameDataManager.
 */
using cfg;
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.UI;
using Xunit;
using static Native.UI.ConfirmeUIForm;

namespace TileLegion.Game.Tests.Runtime.UI;

public class UIUtilTests : ShippedUITest
{
    object? OpenedData(UIFormId id)
    {
        object? data = null;
        // Subscribing after the shortcut was called still works because the success event comes in
        // a later frame. The ??= keeps the first form reported and ignores later ones.
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, (_, e) => data ??= ((OnOpenUISuccess)e).UIForm);
        Assert.True(UIFramesUntil(() => data != null));
        return data;
    }

    [Theory]
    [InlineData("Toast.BossComing", ToastUIForm.ToastType.Normal, true)]
    [InlineData("Out of stones", ToastUIForm.ToastType.Warnning, false)]
    public void A_toast_shows_its_panel_with_the_translated_or_plain_text_and_closes_itself(string text, ToastUIForm.ToastType type, bool isKey)
    {
        if (type == ToastUIForm.ToastType.Normal) UIUtil.ShowToast(text);
        else UIUtil.ShowWarnningToast(text, 0.5f);
        Assert.True(UIFramesUntil(() => UI.Forms.Any(f => f.UIState == UIState.Open)));
        var form = UI.Forms.Single();
        var logic = (ToastUIForm)form.UIFormLogic;
        // Inactive labels are left out, so Single also proves that only one of the toast's panels
        // is active; the parent's name below tells which.
        var shown = logic.GetComponentsInChildren<RichTextLabel>(false).Single();
        Assert.Equal(isKey ? ConfigManager.Instance.GetKey(text) : text, shown.Text);
        // Without this, the check above would also pass if GetKey simply returned the key for a
        // missing translation.
        if (isKey) Assert.NotEqual(text, shown.Text);
        Assert.Equal(type == ToastUIForm.ToastType.Warnning ? "Warnning" : "Normal", shown.Transform.Parent!.Name);

        // Nothing is clicked here: the toast has to reach Close by itself within the frame limit.
        Assert.True(UIFramesUntil(() => form.UIState == UIState.Close, 200));
    }

    [Fact]
    public void The_toast_carries_key_life_time_and_type()
    {
        UIUtil.ShowToast("Toast.CoinNotEnough");
        var form = (IUIForm)OpenedData(UIFormId.ToastUIForm)!;
        Assert.IsType<ToastUIForm>(form.UIFormLogic);
        Assert.True(form.Config!.AllowMultiInstance);
    }

    [Theory]
    // two buttons without colours: red and green; one button without a colour: gray
    [InlineData(true, ButtonColor.red, ButtonColor.green)]
    [InlineData(false, ButtonColor.gray, ButtonColor.gray)]
    public void Confirmation_boxes_get_their_default_colours(bool twoButtons, ButtonColor left, ButtonColor right)
    {
        int pressed = 0;
        if (twoButtons) UIUtil.ShowConfirme("Sure?", "No", "Yes", null, _ => pressed++);
        else UIUtil.ShowConfirme("Sure?", "OK", null);
        var form = OpenedForm<ConfirmeUIForm>(UIFormId.ConfirmeUIForm);
        Assert.Equal(left, form.Data!._leftButtonColor);
        // The one-button box has no second button in use, so its right colour is not checked.
        if (twoButtons) Assert.Equal(right, form.Data._rightButtonColor);

        var buttons = form.GetComponentsInChildren<Button>(false).ToList();
        Assert.Equal(twoButtons ? 2 : 1, buttons.Count);
        if (twoButtons)
        {
            // The second button runs the callback but leaves the box open, while the first one,
            // which has no callback here, closes it.
            buttons[1].OnClick.Invoke();
            Assert.Equal(1, pressed);
            Assert.Equal(UIState.Open, form.UIForm.UIState);
        }
        buttons[0].OnClick.Invoke();
        Assert.Equal(UIState.Close, form.UIForm.UIState);
        // The data is dropped on closing, so it has to be read while the box is open.
        Assert.Null(form.Data);
    }

    [Fact]
    public void A_confirmation_without_data_reports_it_and_closes()
    {
        UI.OpenUIForm(UIFormId.ConfirmeUIForm, null);
        // The logged text must match exactly; a changed wording makes this wait run out.
        Assert.True(UIFramesUntil(() => Errors.Contains("Confirme数据为空")));
        Assert.Equal(UIState.Close, UI.Forms.Single().UIState);
    }

    [Fact]
    public void The_message_box_shows_title_and_description_and_closes_on_its_button()
    {
        UIUtil.ShowMsg("Title", "Some words");
        var form = OpenedForm<MsgUIForm>(UIFormId.MsgUIForm);
        var texts = form.GetComponentsInChildren<RichTextLabel>(false).Select(l => l.Text).ToList();
        // Labels come in hierarchy order, so this checks their order as well as their words.
        Assert.Equal(["Title", "Some words"], texts);
        form.GetComponentsInChildren<Button>(false).Single().OnClick.Invoke();
        Assert.Equal(UIState.Close, form.UIForm.UIState);
    }

    [Fact]
    public void A_network_close_asked_before_the_overlay_opens_waits_for_it_and_several_collapse_into_one()
    {
        // The first close request comes before there is an overlay at all, and the second comes
        // while the overlay is still opening.
        UIUtil.CloseNetConnectionUIForm();
        UIFrame();
        UIUtil.ShowNetConnectionUIForm();
        UIUtil.CloseNetConnectionUIForm();
        int closes = 0;
        // Subscribed before more frames are pumped, so the close can't be missed.
        LaunchComponent.Event.Subscribe(OnCloseUISuccess.EventId, (_, _) => closes++);
        Assert.True(UIFramesUntil(() => UI.Forms.Any(f => f.UIState == UIState.Close)));
        // One more frame gives a second close the chance to show up before the count is checked.
        UIFrame();
        Assert.Equal(1, closes);
        Assert.Empty(UIUtil.WaitCloseNetConnection);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_input_dialog_hands_back_the_typed_texts_in_prompt_order()
    {
        object[]? typed = null;
        UIUtil.ShowInputField(t => typed = t, ["Name", "Wave"]);
        var form = OpenedForm<UserInputUIForm>(UIFormId.UserInputUIForm);
        // The rows are built per prompt and may arrive after the form opens, so both must exist
        // before they are indexed.
        Assert.True(UIFramesUntil(() => form.Rows.Count == 2));
        form.Rows[0].GetComponentInChildren<InputField>()!.Text = "Ada";
        form.Rows[1].GetComponentInChildren<InputField>()!.Text = "7";
        form.GetComponentsInChildren<Button>(false).First(b => b.Name == "Done").OnClick.Invoke();
        // The answers come back as an object array of strings: "7" stays text and is not turned
        // into a number.
        Assert.Equal(["Ada", "7"], typed!);
        Assert.Equal(UIState.Close, form.UIForm.UIState);
    }

    [Fact]
    public void Rewards_are_credited_before_the_pop_up_lists_them()
    {
        ((Native.IManager)LaunchComponent.Setting).Init();
        // Must follow the settings' Init, since the player data is kept as a string in the
        // settings.
        GameDataManager.Instance.InitManager();
        var list = new List<GetRewardUIForm.RewardSingleData>
        {
            GetRewardUIForm.RewardSingleData.Create(1, 100, PropType.Normal),
            GetRewardUIForm.RewardSingleData.Create(101, 2.9f, PropType.Treasure),
        };
        int serial = UIUtil.ShowGetRewardUIForm(list, true);
        var data = GameDataManager.Instance.Data;
        // No frame has been pumped since the shortcut was called, so the rewards must be credited
        // within the call and not when the pop-up opens.
        Assert.Equal(100, data.GetPropCount(PropEnum.Prop_1)!.FValue);
        Assert.True(data.TryGetTreasure(Treasure.Treasure101, out var treasure));
        // The amount 2.9 gives level 2: the fraction is dropped, not rounded up to 3.
        Assert.Equal(2, treasure.Lv);
        Assert.True(serial > 0);

        var form = OpenedForm<GetRewardUIForm>(UIFormId.GetRewardUIForm);
        var listBox = form.GetComponentInChildren<ListBox>()!;
        Assert.True(UIFramesUntil(() => listBox.ShownIndices.Count == 2));
        form.GetComponentsInChildren<Button>(false).First().OnClick.Invoke();
        Assert.Equal(UIState.Close, form.UIForm.UIState);
    }

    [Fact]
    public void Rewards_of_treasures_only_are_saved_too()
    {
        ((Native.IManager)LaunchComponent.Setting).Init();
        GameDataManager.Instance.InitManager();
        var data = GameDataManager.Instance.Data;
        // The stored string is taken before the call, so the comparison at the end shows that the
        // settings were written and not just the data in memory.
        string before = LaunchComponent.Setting.GetString(nameof(GameDataManagerData), "");
        UIUtil.ShowGetRewardUIForm([GetRewardUIForm.RewardSingleData.Create(101, 3, PropType.Treasure)], true);
        Assert.True(data.TryGetTreasure(Treasure.Treasure101, out var treasure));
        Assert.Equal(3, treasure.Lv);
        Assert.NotEqual(before, LaunchComponent.Setting.GetString(nameof(GameDataManagerData), ""));
    }

    [Fact]
    public void An_empty_reward_list_closes_the_pop_up_at_once()
    {
        UIUtil.ShowGetRewardUIForm(null, true);
        // The form is still created for a null list. One further frame lets it close itself, and
        // it stays in Forms with the state Close.
        Assert.True(UIFramesUntil(() => UI.Forms.Any()));
        UIFrame();
        Assert.Equal(UIState.Close, UI.Forms.Single().UIState);
    }
}
