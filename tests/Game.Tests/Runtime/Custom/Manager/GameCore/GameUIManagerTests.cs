/*
 * Tests the queue that opens forms one after another and stops game time while a form it opened is
 * showing. Run feeds the queue small slices of time with a UI frame after each, and CloseMessage
 * closes the open message and delivers the events that tell the queue about it. The tests then
 * read Time.TimeScale and the two wait counts. Two cases mix in a form opened at once and a form
 * opened without the queue.
 */
using Native;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Game.Tests.Runtime.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

public sealed class GameUIManagerTests : ShippedUITest
{
    static GameUIManager Queue => GameUIManager.Instance;

    public GameUIManagerTests() => Queue.InitManager();

    public override void Dispose()
    {
        // The time scale is static and a test may end with it at 0, which would carry over into
        // the next one.
        Time.TimeScale = 1;
        base.Dispose();
    }

    /// <summary>
    /// A closed form can still be listed in UI.Forms, so its state has to be checked as well as its
    /// type.
    /// </summary>
    IUIForm[] OpenMessages() => UI.Forms.Where(f => f.UIFormLogic is MsgUIForm && f.UIState != UIState.Close).ToArray();

    /// <summary>Runs the queue for a span of frame time, with the UI between steps so opened forms load.</summary>
    void Run(float seconds)
    {
        const float dt = 0.05f;
        // The small margin absorbs rounding in the summed floats, so Run(0.4f) makes 8 steps of
        // 0.05 and not 9.
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            // The slice is passed in directly, so the queue keeps receiving time even while the
            // time scale is 0.
            Queue.OnUpdate(dt);
            UIFrame();
        }
    }

    void CloseMessage()
    {
        // The form has to be fully open before it is closed, and Single requires it to be the only
        // message.
        Assert.True(UIFramesUntil(() => OpenMessages().Any(f => f.UIState == UIState.Open)));
        UI.CloseUIForm(OpenMessages().Single().SerializeId, null);
        Assert.True(UIFramesUntil(() => OpenMessages().Length == 0));
        // The queue hears of the closing through a queued event, so the time scale and counts are
        // only up to date after this delivery.
        DeliverQueuedEvents();
    }

    [Fact]
    public void Two_queued_forms_open_half_a_second_after_the_one_before_closed_with_the_time_held_while_each_is_open()
    {
        Queue.OpenUIForm(UIFormId.MsgUIForm, new object[] { "Msg.Title", "first" });
        Queue.OpenUIForm(UIFormId.MsgUIForm, new object[] { "Msg.Title", "second" });
        // 0.4 s is still short of the half second; the further 0.15 s brings it to 0.55 s and the
        // form opens.
        Run(0.4f);
        Assert.Equal(0, Queue.WaitCloseCount);
        Assert.Empty(OpenMessages());
        Assert.Equal(1f, Time.TimeScale);
        Run(0.15f);
        // The form counts as waiting to close from the moment the queue opens it, before the UI
        // has finished loading it.
        Assert.Equal(1, Queue.WaitCloseCount);
        Assert.True(UIFramesUntil(() => OpenMessages().Length == 1));
        Assert.Equal(0f, Time.TimeScale);

        // the second waits for the first to close, however long it stays
        Run(2f);
        Assert.Single(OpenMessages());
        CloseMessage();
        Assert.Equal(1f, Time.TimeScale);
        // The half second is counted from the closing, so the 2 s spent waiting above give the
        // second form no head start.
        Run(0.4f);
        Assert.Equal(0, Queue.WaitCloseCount);
        Assert.Empty(OpenMessages());
        Run(0.15f);
        Assert.Equal(1, Queue.WaitCloseCount);
        Assert.True(UIFramesUntil(() => OpenMessages().Length == 1));
        Assert.Equal(0f, Time.TimeScale);
        CloseMessage();
        Assert.Equal((1f, 0, 0), (Time.TimeScale, Queue.WaitOpenCount, Queue.WaitCloseCount));
    }

    [Fact]
    public void A_form_opened_at_once_shows_while_another_is_open_and_forms_closing_out_of_order_each_release_their_pause()
    {
        Queue.OpenUIForm(UIFormId.MsgUIForm, new object[] { "Msg.Title", "queued" });
        Run(0.55f);
        // The immediate flag passes by both the delay and the wait for the open message, so two
        // forms now hold the time.
        Queue.OpenUIForm(UIFormId.ConfirmeUIForm, ConfirmeUIForm.UIFormData.Create("Msg.Title", "Btn.Confirm", null, ConfirmeUIForm.ButtonColor.gray), GameUIManager.Flag.ImmediatelyMode);
        Assert.True(UIFramesUntil(() => UI.Forms.Count(f => f.UIState == UIState.Open) == 2));
        Assert.Equal(2, Queue.WaitCloseCount);

        // the first opened closes first; the other still holds the time
        CloseMessage();
        // Two pauses less one leaves one, so time stays at 0 until the second form closes too.
        Assert.Equal((0f, 1), (Time.TimeScale, Queue.WaitCloseCount));
        UI.CloseUIForm(UI.Forms.Single(f => f.UIFormLogic is ConfirmeUIForm).SerializeId, null);
        Assert.True(UIFramesUntil(() => !UI.Forms.Any(f => f.UIFormLogic is ConfirmeUIForm && f.UIState != UIState.Close)));
        DeliverQueuedEvents();
        Assert.Equal((1f, 0), (Time.TimeScale, Queue.WaitCloseCount));
    }

    [Fact]
    public void A_form_this_manager_did_not_open_changes_nothing_when_it_closes()
    {
        Queue.OpenUIForm(UIFormId.MsgUIForm, new object[] { "Msg.Title", "queued" });
        Run(0.55f);
        // This form is opened past the queue, so it is not counted and its closing must not
        // release the queued message's pause.
        UIUtil.ShowConfirme("Msg.Title", "Btn.Confirm", null);
        Assert.True(UIFramesUntil(() => UI.Forms.Any(f => f.UIFormLogic is ConfirmeUIForm && f.UIState == UIState.Open)));
        UI.CloseUIForm(UI.Forms.Single(f => f.UIFormLogic is ConfirmeUIForm).SerializeId, null);
        Assert.True(UIFramesUntil(() => !UI.Forms.Any(f => f.UIFormLogic is ConfirmeUIForm && f.UIState != UIState.Close)));
        DeliverQueuedEvents();
        Assert.Equal((0f, 1), (Time.TimeScale, Queue.WaitCloseCount));
    }
}
