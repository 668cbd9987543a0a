/*
 * Opens the pop-up forms through UIUtil, steps frames until they are open, then presses their
 * buttons or closes them and reads back texts, callbacks and form state. A closed form stays in
 * the UI manager's list and is used again by the next opening, as are confirmation records and
 * input rows. Several tests therefore open the same pop-up twice, to check what the first use
 * leaves behind. Errors gathers what was logged, and tests that expect a quiet run check that it
 * is empty.
 */
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using Xunit;
using static Native.UI.ConfirmeUIForm;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>Toasts, message and confirmation boxes, the network wait and the input dialog over the game's own templates.</summary>
public class DialogTests : ShippedUITest
{
    public override void Dispose()
    {
        // The time scale is static and the toast theory sets it to 0 or 2, so a test that ran
        // later would inherit it without this.
        Time.TimeScale = 1;
        base.Dispose();
    }

    // Toasts may stand several at once, so they are found among the open forms rather than by id.
    ToastUIForm OpenedToast()
    {
        Assert.True(UIFramesUntil(() => OpenToasts().Any()), "no toast opened");
        // Single throws when two toasts are open, so a test may call this only while one is up.
        return OpenToasts().Single();
    }

    /// <summary>
    /// Closed toasts stay in Forms for reuse, so the state filter is what keeps an old one from
    /// being taken for the new one.
    /// </summary>
    IEnumerable<ToastUIForm> OpenToasts() =>
        UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>();

    /// <summary>
    /// First throws when no button has the name, so a misspelt name fails here rather than pressing
    /// nothing.
    /// </summary>
    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(false).First(b => b.Name == name);

    [Theory]
    // key or plain text, either type, paused or running: the life time is real time either way
    [InlineData("Toast.CoinNotEnough", ToastUIForm.ToastType.Warnning, 2f, 0f)]
    [InlineData("Toast.BossComing", ToastUIForm.ToastType.Normal, 1f, 1f)]
    [InlineData("Out of stones", ToastUIForm.ToastType.Normal, 0.5f, 0f)]
    [InlineData("增加成功", ToastUIForm.ToastType.Warnning, 0.5f, 2f)]
    public void A_toast_shows_its_panel_rises_after_its_real_life_time_and_closes_a_quarter_second_later(
        string text, ToastUIForm.ToastType type, float life, float timeScale)
    {
        // Set before the toast is shown, so its whole life runs under this scale.
        Time.TimeScale = timeScale;
        UIUtil.ShowToast(text, life, type);
        var toast = OpenedToast();
        // A text that is a key is expected translated and any other text as it stands; the same
        // lookup decides, so the rows need no flag for it.
        Assert.Equal(ConfigManager.Instance.TryGetKey(text, out var t) ? t : text, toast.Text!.Text);
        // The string is the name of the panel object in the template, spelled like the enum
        // member, so the two have to change together.
        Assert.Equal(type == ToastUIForm.ToastType.Warnning ? "Warnning" : "Normal", toast.Panel!.Name);
        // One active label means the panel of the other type is hidden.
        Assert.Single(toast.GetComponentsInChildren<RichTextLabel>(false));
        float startY = toast.Panel.LocalPosition.Y;

        int frames = 0;
        // Counts frames until the toast starts to leave. At 60 frames a second a life of 2 must
        // take 118 to 122 of them, whatever the time scale. The cap of 1000 ends the loop if a
        // toast waits on scaled time, which stands still at scale 0.
        while (!toast.Closing && frames < 1000) { UIFrame(); frames++; }
        Assert.InRange(frames, life * 60 - 2, life * 60 + 2);

        // Halfway through, the panel is well on its way up (it eases out) and half gone.
        for (int i = 0; i < 8; i++) UIFrame();
        Assert.InRange(toast.Panel.LocalPosition.Y - startY, 60, 95);
        Assert.InRange(toast.Group!.Alpha, 0.3f, 0.7f);

        int rise = 0;
        while (toast.UIForm.UIState != UIState.Close && rise < 100) { UIFrame(); rise++; }
        // The 8 frames stepped above belong to the rise as well. A quarter of a second is 15
        // frames, and 13 to 18 allows for the frames at either end.
        Assert.InRange(8 + rise, 13, 18);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_toast_reopened_from_its_pool_starts_again_from_its_place_and_fully_shown()
    {
        UIUtil.ShowToast("first", 0.1f);
        var toast = OpenedToast();
        float startY = toast.Panel!.LocalPosition.Y;
        Assert.True(UIFramesUntil(() => toast.UIForm.UIState == UIState.Close));

        UIUtil.ShowToast("second", 1);
        Assert.Same(toast, OpenedToast());
        // The first toast ended risen and faded out, so position and alpha must both be put back
        // when the form is shown again.
        Assert.Equal(startY, toast.Panel!.LocalPosition.Y);
        Assert.Equal(1, toast.Group!.Alpha);
        Assert.Equal("second", toast.Text!.Text);

        // Closed halfway up, its rise stops: it can't close the next toast shown in the same form.
        Assert.True(UIFramesUntil(() => toast.Closing));
        UIFrame();
        toast.CloseSelf();
        UIUtil.ShowToast("third", 1);
        Assert.Same(toast, OpenedToast());
        // Thirty frames are twice the length of a rise but only half of the third toast's
        // one-second life, so only a rise left over from the second could have closed or moved it
        // by now.
        for (int i = 0; i < 30; i++) UIFrame();
        Assert.Equal(UIState.Open, toast.UIForm.UIState);
        Assert.Equal(startY, toast.Panel!.LocalPosition.Y);
    }

    [Fact]
    public void Pop_ups_and_toasts_live_in_groups_of_their_own_and_never_cover_the_screen_under_them()
    {
        int screen = UI.OpenUIForm(UISandbox.FormPath, "Normal", false, null);
        Assert.True(UIFramesUntil(() => UI.GetUIForm(screen)?.UIState == UIState.Open));
        var under = UI.GetUIForm(screen)!.UIFormLogic;
        // A life of 5 seconds keeps the toast open while the other pop-ups are still loading.
        UIUtil.ShowToast("Toast.BossComing", 5);
        UIUtil.ShowMsg("t", "d");
        UIUtil.ShowGetRewardUIForm([GetRewardUIForm.RewardSingleData.Create(1, 1)], false);
        // The screen and its three pop-ups make four, so the checks below run with all of them
        // open together.
        Assert.True(UIFramesUntil(() => UI.Forms.Count(f => f.UIState == UIState.Open) == 4));
        Assert.False(under.Cover);
        Assert.DoesNotContain(UI.Forms, f => f != under.UIForm && f.UIGroup.GroupName == "Normal");
    }

    [Theory]
    [InlineData("Treasure_101_Name", "Prop_1_Desc", true)]
    [InlineData("A plain title", "<color=#5BCB6A>green</color> words", false)]
    public void The_message_box_shows_title_and_description_and_closes_on_its_button_or_the_back_key(string title, string desc, bool keys)
    {
        // The second pass shows the box again after the button closed it, so it covers reuse as
        // well as the back key.
        foreach (bool byBackKey in new[] { false, true })
        {
            UIUtil.ShowMsg(title, desc);
            var form = OpenedForm<MsgUIForm>(UIFormId.MsgUIForm);
            string expectTitle = keys ? ConfigManager.Instance.GetKey(title) : title;
            Assert.Equal(expectTitle, form.Title);
            Assert.Equal(keys ? ConfigManager.Instance.GetKey(desc) : desc, form.Desc);
            // With keys set, the shown title must differ from the one passed in, which catches a
            // lookup that only echoes its key; without keys the two must be equal.
            Assert.NotEqual(keys, title == form.Title);
            if (byBackKey) Assert.True(form.CloseSelfByESC());
            else form.GetComponentsInChildren<Button>(false).Single().OnClick.Invoke();
            Assert.Equal(UIState.Close, form.UIForm.UIState);
        }
    }

    /// <summary>
    /// The last value follows one rule: a button with an action leaves the box open for that action
    /// to close, and a button without one closes it. The first value is only the message shown on
    /// failure.
    /// </summary>
    public static TheoryData<string, bool, bool, string, bool> ConfirmCases => new()
    {
        // case, two buttons, left has an action, button pressed, open afterwards
        { "one button, no action: it closes", false, false, "Left", false },
        { "one button with an action: the action decides", false, true, "Left", true },
        { "two buttons, right action keeps it open", true, false, "Right", true },
        { "two buttons, left without action closes", true, false, "Left", false },
    };

    [Theory]
    [MemberData(nameof(ConfirmCases))]
    public void A_confirmation_button_runs_its_action_or_closes_the_box(string name, bool two, bool leftAction, string press, bool openAfter)
    {
        var got = new List<string>();
        UIFormLogic? handed = null;
        Action<UIFormLogic>? left = leftAction ? f => { got.Add("left"); handed = f; } : null;
        // Always built, but handed over only in the two-button cases.
        Action<UIFormLogic> right = f => { got.Add("right"); handed = f; };
        if (two) UIUtil.ShowConfirme("Toast.CoinNotEnough", "No", "Yes", left, right, ButtonColor.purple, ButtonColor.mint);
        else UIUtil.ShowConfirme("Spend it?", "SoldierUIForm.Deploy", left, ButtonColor.blue);
        var form = OpenedForm<ConfirmeUIForm>(UIFormId.ConfirmeUIForm);
        // Kept now because the form drops its record on closing, and the last check needs the
        // reference.
        var data = form.Data!;

        var shown = form.GetComponentsInChildren<Button>(false).Select(b => b.Name).ToList();
        Assert.Equal(two ? ["Left", "Right"] : ["Left"], shown);
        var labels = form.GetComponentsInChildren<RichTextLabel>(false).Select(l => l.Text).ToList();
        // The two-button box gets a key as content and plain labels, the one-button box the
        // reverse, so lookup and plain text are covered for both.
        Assert.Contains(two ? ConfigManager.Instance.GetKey("Toast.CoinNotEnough") : "Spend it?", labels);
        Assert.Contains(two ? "No" : ConfigManager.Instance.GetKey("SoldierUIForm.Deploy"), labels);
        var leftImage = ButtonNamed(form, "Left").GetComponent<ImageArray>()!;
        // The colour's enum value is the index into the button's sprites, so reordering either the
        // enum or the sprite array changes the colours.
        Assert.Same(leftImage.GetAllSprite()[(int)(two ? ButtonColor.purple : ButtonColor.blue)], leftImage.Sprite);
        if (two)
        {
            var rightImage = ButtonNamed(form, "Right").GetComponent<ImageArray>()!;
            Assert.Same(rightImage.GetAllSprite()[(int)ButtonColor.mint], rightImage.Sprite);
        }

        ButtonNamed(form, press).OnClick.Invoke();
        Assert.Equal(openAfter ? UIState.Open : UIState.Close, form.UIForm.UIState);
        if (openAfter)
        {
            Assert.Equal([press == "Left" ? "left" : "right"], got);
            // The action receives the form itself, which is how it can close the box; the next
            // line does so, to give the record back.
            Assert.Same(form, handed);
            handed!.CloseSelf();
        }
        else Assert.Empty(got);
        // Closed, the record is back in the pool: the next box gets the same one.
        Assert.Null(form.Data);
        Assert.True(Same(data, ConfirmeUIForm.UIFormData.Create("", "", null, ButtonColor.gray)), name);
    }

    /// <summary>
    /// Lets the comparison go through Assert.True, which takes a message naming the case, as
    /// Assert.Same does not.
    /// </summary>
    static bool Same(object a, object b) => ReferenceEquals(a, b);

    [Fact]
    public void A_one_button_record_leaves_the_right_side_of_the_last_box_as_it_was()
    {
        var two = ConfirmeUIForm.UIFormData.Create("a", "l", null, "r", _ => { }, ButtonColor.red, ButtonColor.green);
        // Release clears the right action but not the right text or colour, which is what the
        // checks below rely on.
        ReferencePool.Release(two, true);
        Assert.Null(two._rightAction);
        var one = ConfirmeUIForm.UIFormData.Create("b", "only", null, ButtonColor.brown);
        Assert.Same(two, one);
        // The one-button Create writes only the content and the left side, so "r" and green are
        // still those of the first record.
        Assert.Equal(("b", "only", ButtonColor.brown, "r", ButtonColor.green), (one._contentText, one._leftText, one._leftButtonColor, one._rightText, one._rightButtonColor));
        Assert.Null(one._rightAction);
    }

    [Fact]
    public void A_confirmation_without_its_record_reports_it_and_closes()
    {
        // The user data is an array like a real call's, but holds a string where the form looks
        // for its record.
        UI.OpenUIForm(UIFormId.ConfirmeUIForm, new object[] { "not a record" });
        Assert.True(UIFramesUntil(() => Errors.Contains("Confirme数据为空")));
        Assert.Equal(UIState.Close, UI.Forms.Single().UIState);
    }

    [Fact]
    public void A_network_close_asked_before_the_overlay_opens_waits_for_it_and_several_collapse_into_one()
    {
        // Nothing is open yet, so this request has to be remembered. With the one made right after
        // showing, two are waiting when the overlay opens.
        UIUtil.CloseNetConnectionUIForm();
        UIFrame();
        UIUtil.ShowNetConnectionUIForm();
        UIUtil.CloseNetConnectionUIForm();
        int closes = 0;
        LaunchComponent.Event.Subscribe(OnCloseUISuccess.EventId, (_, _) => closes++);
        Assert.True(UIFramesUntil(() => UI.Forms.Any(f => f.UIState == UIState.Close)));
        // One more frame gives a second close event, if there were one, the chance to arrive
        // before the count is read.
        UIFrame();
        Assert.Equal(1, closes);
        // A request left here could close the next overlay as soon as it opened.
        Assert.Empty(UIUtil.WaitCloseNetConnection);
        Assert.False(((NetConnectionUIForm)UI.Forms.Single().UIFormLogic).EnableCloseSelfByESC);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// An empty text is still handed back, as [""], but a dialog without prompts does not call back
    /// at all, even on Done.
    /// </summary>
    public static TheoryData<string[], string[], string, string[]?> InputCases => new()
    {
        // prompts, typed, button, handed back (null: the callback is not called)
        { ["ID", "Count"], ["12", "3"], "Done", ["12", "3"] },
        { ["Wave"], [""], "Done", [""] },
        { [], [], "Done", null },
        { ["ID", "Count"], ["12", "3"], "Close", null },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void The_input_dialog_hands_back_the_typed_texts_in_prompt_order(string[] prompts, string[] typed, string button, string[]? expected)
    {
        // Stays null unless the callback runs, which tells "not called" apart from an empty
        // result.
        object[]? got = null;
        UIUtil.ShowInputField(t => got = t, prompts);
        var form = OpenedForm<UserInputUIForm>(UIFormId.UserInputUIForm);
        // The rows may appear after the form is open, so the test waits for one per prompt before
        // it indexes them.
        Assert.True(UIFramesUntil(() => form.Items.Count == prompts.Length));
        for (int i = 0; i < prompts.Length; i++)
        {
            var item = form.Items[i];
            Assert.Equal(prompts[i], item.GetComponentInChildren<RichTextLabel>()!.Text);
            Assert.Same(item.Transform.Parent, form.Transform.Find("Panel/_content"));
            item.Input.Text = typed[i];
        }
        ButtonNamed(form, button).OnClick.Invoke();
        Assert.Equal(UIState.Close, form.UIForm.UIState);
        if (expected == null) Assert.Null(got);
        else Assert.Equal(expected, got!);
    }

    [Fact]
    public void Input_rows_handed_out_again_start_empty_and_the_dialog_without_its_record_closes()
    {
        UIUtil.ShowInputField(_ => { }, ["Name"]);
        var form = OpenedForm<UserInputUIForm>(UIFormId.UserInputUIForm);
        Assert.True(UIFramesUntil(() => form.Items.Count == 1));
        var row = form.Items[0];
        row.Input.Text = "left over";
        form.CloseSelf();

        UIUtil.ShowInputField(_ => { }, ["Other"]);
        // Waits on the first dialog's own object, so it passes only if the second opening uses
        // that form again.
        Assert.True(UIFramesUntil(() => form.UIForm.UIState == UIState.Open && form.Items.Count == 1));
        Assert.Same(row, form.Items[0]);
        Assert.Equal("", row.GetInputValue());
        form.CloseSelf();

        int opened = 0;
        // Subscribed after the two earlier openings, so it counts just the one without a record.
        // The event is awaited rather than the open state, because the form closes itself and that
        // state could be missed.
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, (_, _) => opened++);
        UI.OpenUIForm(UIFormId.UserInputUIForm, "no record");
        Assert.True(UIFramesUntil(() => opened == 1));
        UIFrame();
        Assert.Equal(UIState.Close, form.UIForm.UIState);
        Assert.Empty(form.Items);
    }
}
