/*
 * Tests the life of forms in the UI manager: request, load, open, cover, close, reopen and
 * destroy. A request returns a serial id at once, while the form itself opens in a later frame
 * when its template arrives, so the tests either wait for it or act in the gap on purpose.
 * ProbeForm.Calls records the calls each form receives, and the order and data in it are the main
 * evidence. The last class covers a load that already fails inside the request, for which it sets
 * up its own catalogue.
 */
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class UIManagerTests : UITest
{
    [Fact]
    public void Two_requests_before_the_template_arrives_share_one_serial_and_open_once_with_the_first_data()
    {
        var opened = new List<int>();
        // Collects the serial id of each form that reports a successful open, so a double opening
        // would show as two entries.
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, (_, e) => opened.Add(((OnOpenUISuccess)e).UIForm!.SerializeId));

        int first = UI.OpenUIForm(FormA, "one");
        // The first request is still loading, so this one joins it and gets its id; the data "two"
        // is dropped.
        int second = UI.OpenUIForm(FormA, "two");

        Assert.Equal(1, first);
        Assert.Equal(first, second);
        Assert.Null(UI.GetUIForm(first));
        Assert.True(UIFramesUntil(() => opened.Count > 0));
        // One more frame, so that a second opening would have time to show up.
        UIFrame();
        Assert.Equal(["FormA Init one", "FormA Open one"], ProbeForm.Calls);
        Assert.Equal([first], opened);
        Assert.Same(UI.GetUIForm(first)!.UIFormLogic, UI.GetUIForm(FormA));
    }

    [Theory]
    [InlineData(MissingTemplate, false, "[UIManager.OpenUIForm] Can't find asset Assets/AssetBundleRes/Main/Prefabs/UIForms/Normal/Missing.prefab")]
    [InlineData(FormA, true, "[UIManager.OpenUIForm] Can't open UIForm cause already open Assets/AssetBundleRes/Main/Prefabs/UIForms/Normal/FormA.prefab")]
    public void Refused_requests_return_minus_one_with_their_message(UIFormId id, bool openFirst, string message)
    {
        // The missing template is never opened beforehand, so that case has no id to look up at
        // the end.
        int open = openFirst ? OpenAndWait(id, "first") : -1;
        // Drops the calls of the first opening, so the refused request must add none of its own.
        ProbeForm.Calls.Clear();

        Assert.Equal(-1, UI.OpenUIForm(id, "again"));
        Assert.Contains(message, Errors);
        UIFrame();
        Assert.Empty(ProbeForm.Calls);
        if (openFirst) Assert.Equal(UIState.Open, UI.GetUIForm(open)!.UIState);
    }

    [Fact]
    public void A_request_for_a_group_that_does_not_exist_is_refused()
    {
        // This overload takes the path and group as text, which allows a group name that was never
        // set up.
        Assert.Equal(-1, UI.OpenUIForm(PathOf("Normal", "FormA"), "Nowhere", false, null));
        Assert.Contains("[UIManager.OpenUIForm] Can't find UIGroup Nowhere", Errors);
    }

    [Fact]
    public void A_closed_single_form_reopens_as_the_same_instance_under_its_id_without_a_second_init()
    {
        int serial = OpenAndWait(FormA, "a");
        var instance = Logic(serial);
        UI.CloseUIForm(serial, "bye");
        // Looked up by form id, a closed form is not found, though its serial id still leads to
        // the instance.
        Assert.Null(UI.GetUIForm(FormA));
        Assert.False(instance.GameObject.ActiveSelf);

        Assert.Equal(serial, OpenAndWait(FormA, "b"));
        Assert.Same(instance, Logic(serial));
        Assert.True(instance.GameObject.ActiveSelf);
        // Init runs only for the first opening, so the data of a reopen reaches Open alone.
        Assert.Equal(["FormA Init a", "FormA Open a", "FormA Close bye", "FormA Open b"], ProbeForm.Calls);
    }

    [Fact]
    public void Each_multiple_instance_request_gets_a_new_id_and_a_reused_instance_answers_to_the_new_one()
    {
        int a = OpenAndWait(Multi, "a");
        int b = OpenAndWait(Multi, "b");
        Assert.NotEqual(a, b);
        var first = Logic(a);
        UI.CloseUIForm(a, null);

        // The closed instance is used again but under a new id. The old id must then find nothing,
        // or a caller that kept it could act on somebody else's form.
        int c = OpenAndWait(Multi, "c");
        Assert.NotEqual(a, c);
        Assert.Same(first, Logic(c));
        Assert.Null(UI.GetUIForm(a));
        // Form b is open, yet a multiple-instance form is not found by its form id; only serial
        // ids tell the instances apart.
        Assert.Null(UI.GetUIForm(Multi));
        UI.CloseUIForm(c, null);
        Assert.Empty(Errors);
        Assert.Equal(UIState.Close, UI.GetUIForm(c)!.UIState);
    }

    [Fact]
    public void Closing_an_unknown_id_changes_nothing_and_closing_a_closed_form_closes_it_again()
    {
        int serial = OpenAndWait(FormA);
        UI.CloseUIForm(99, null);
        Assert.Contains("[UIManager.CloseUIForm] Can't close uiform 99", Errors);
        Assert.Equal(UIState.Open, UI.GetUIForm(serial)!.UIState);

        // Closing a closed form is not ignored: the close event and the form's own close call both
        // happen a second time.
        var closed = new List<int>();
        LaunchComponent.Event.Subscribe(OnCloseUISuccess.EventId, (_, e) => closed.Add(((OnCloseUISuccess)e).UIForm!.SerializeId));
        UI.CloseUIForm(serial, 1);
        UIFrame(4f);
        UI.CloseUIForm(serial, 2);
        UIFrame(4f);
        Assert.NotNull(UI.GetUIForm(serial));
        Assert.Equal([serial, serial], closed);
        Assert.Equal(2, ProbeForm.Calls.Count(c => c.StartsWith("FormA Close")));
    }

    [Theory]
    // below everything, the form covered, the form opened over it (FormA plain, FormB hides the one below, FormC refuses to be hidden)
    [InlineData(FormD, FormA, NeverHidden, false)]
    [InlineData(FormD, FormA, HidesBelow, true)]
    [InlineData(FormD, NeverHidden, HidesBelow, false)]
    public void Opening_a_form_covers_only_the_nearest_open_one_and_hides_it_by_the_flags(UIFormId bottom, UIFormId middle, UIFormId top, bool middleHidden)
    {
        // Opening the middle form covers the bottom one but leaves it active, since neither middle
        // form hides what is below. The recorded calls are then cleared to isolate the effect of
        // the top form.
        int b = OpenAndWait(bottom), m = OpenAndWait(middle);
        Assert.True(Logic(b).Cover);
        Assert.True(Logic(b).GameObject.ActiveSelf);
        ProbeForm.Calls.Clear();
        int t = OpenAndWait(top);

        Assert.True(Logic(m).Cover);
        Assert.Equal(!middleHidden, Logic(m).GameObject.ActiveSelf);
        Assert.True(Logic(b).GameObject.ActiveSelf);
        // The bottom form was covered already and gets no call; only the nearest open form below
        // the new one is told.
        Assert.DoesNotContain(ProbeForm.Calls, c => c.StartsWith(Logic(b).Name));
        Assert.False(Logic(t).Cover);
        // The newest form must be the last child of its group's root, above its siblings.
        Assert.Same(Logic(t).Transform, UI.Groups[0].GroupRoot.Children[^1]);
    }

    [Fact]
    public void Closing_a_form_below_the_top_reveals_and_shows_the_nearest_open_form_below_it()
    {
        int a = OpenAndWait(FormA);
        // Hides form a. Form c, opened next, lies above both, so the form closed below is in the
        // middle of the stack.
        int b = OpenAndWait(HidesBelow);
        int c = OpenAndWait(FormD);
        Assert.False(Logic(a).GameObject.ActiveSelf);

        UI.CloseUIForm(b, null);

        Assert.True(Logic(a).GameObject.ActiveSelf);
        // The covered flag is cleared too, even though c is still open above it.
        Assert.False(Logic(a).Cover);
        Assert.Equal(UIState.Open, UI.GetUIForm(c)!.UIState);
    }

    /// <summary>
    /// The time since closing adds up by frame. With a destroy time of 5, four frames of 1 second
    /// reach 4 and keep the form, and the fifth reaches 5 and destroys it. Frames of length 0 add
    /// nothing, so even 600 of them keep it, while a destroy time of 0 needs just one frame.
    /// </summary>
    [Theory]
    // destroy time, frame time, time scale 0 (frame time reaches the manager as 0), frames, destroyed
    [InlineData(0f, 1f / 60f, 1, true)]
    [InlineData(5f, 1f, 4, false)]
    [InlineData(5f, 1f, 5, true)]
    [InlineData(5f, 0f, 600, false)]
    public void Closed_forms_are_destroyed_once_closed_for_the_destroy_time(float destroyTime, float dt, int frames, bool destroyed)
    {
        UI.UIFormDestroyTime = destroyTime;
        int serial = OpenAndWait(FormA);
        // Taken before closing, since the manager can no longer give the object once the form is
        // destroyed.
        var go = Logic(serial).GameObject;
        UI.CloseUIForm(serial, null);
        for (int i = 0; i < frames; i++) UIFrame(dt);

        Assert.Equal(destroyed, UI.GetUIForm(serial) == null);
        Assert.Equal(destroyed, go.IsDestroyed);
        Assert.Equal(destroyed, ProbeForm.Calls.Contains("FormA Destroy"));
        Assert.Equal(destroyed ? 0 : 1, UI.Groups[0].GroupRoot.ChildCount);
    }

    [Fact]
    public void With_no_destroy_time_a_form_that_closes_itself_in_its_update_goes_in_the_same_pass_and_opens_afresh()
    {
        UI.UIFormDestroyTime = 0;
        // The data tells the probe form to close itself during its update, so closing and
        // destroying both fall into the manager's own pass over its forms.
        int serial = UI.OpenUIForm(FormA, "close-in-update");
        Assert.True(UIFramesUntil(() => ProbeForm.Calls.Contains("FormA Destroy")));
        Assert.Null(UI.GetUIForm(serial));

        int again = OpenAndWait(FormA, "x");
        // Destroying the form also ends its serial id, so the next opening gets a new id and a
        // second Init.
        Assert.NotEqual(serial, again);
        Assert.Equal(2, ProbeForm.Calls.Count(c => c.StartsWith("FormA Init")));
    }

    [Fact]
    public void A_failed_first_load_is_reported_and_a_later_request_tries_again()
    {
        // The request still returns an id, because the load fails only in a later frame.
        int serial = UI.OpenUIForm(Broken, null);
        Assert.True(UIFramesUntil(() => Errors.Any(e => e.StartsWith("[UIManager.OpenUIFailCallback]"))));
        Assert.Contains("[UIManager.OpenUIFailCallback] UI:" + PathOf("Tip", "Broken") + " open fail", Errors);
        Assert.Null(UI.GetUIForm(serial));
        Assert.Null(UI.GetUIForm(Broken));

        // The failed request must not count as still loading, or this one would join it and wait
        // for ever. It gets a new id and its own error.
        int again = UI.OpenUIForm(Broken, null);
        Assert.NotEqual(serial, again);
        Assert.True(UIFramesUntil(() => Errors.Count(e => e.StartsWith("[UIManager.OpenUIFailCallback]")) == 2));
    }

    [Fact]
    public void A_template_without_form_logic_is_reported_and_its_id_is_not_kept_for_later_opens()
    {
        string path = PathOf("Normal", "NoLogic");
        int first = UI.OpenUIForm(NoLogic, null);
        Assert.True(UIFramesUntil(() => Errors.Contains("[UIManager.OpenUIForm] " + path + " has no form logic on its root")));
        Assert.Null(UI.GetUIForm(NoLogic));
        // The instance made from the template must not stay in the scene after the error.
        Assert.Null(GameObject.Find("NoLogic"));

        // The cached template gains its logic, as a mended template would: the next open must answer to its own id.
        var template = (GameObject)Manager.AllLoadAssets.Single(a => a.Key.AssetPath == path).Value;
        // Later instances are made from this cached object, so adding the logic here is enough for
        // the next opening to succeed.
        template.AddComponent<ProbeForm>();
        int second = OpenAndWait(NoLogic);
        Assert.NotEqual(first, second);
        Assert.Same(UI.GetUIForm(second)!.UIFormLogic, UI.GetUIForm(NoLogic));
    }

    [Fact]
    public void A_reopen_whose_instance_is_destroyed_before_the_template_arrives_makes_a_fresh_one()
    {
        int serial = OpenAndWait(FormA, "a");
        var old = Logic(serial);
        UI.CloseUIForm(serial, null);
        // A reopen keeps the serial id but still waits for the template, and in that gap the
        // closed instance can reach its destroy time.
        Assert.Equal(serial, UI.OpenUIForm(FormA, "b"));
        UI.UIFormDestroyTime = 0;
        // Updates only the manager, so the old instance is destroyed before the template can
        // arrive.
        UI.OnUpdate(0);
        Assert.True(old.IsDestroyed);

        Assert.True(UIFramesUntil(() => UI.GetUIForm(serial)?.UIState == UIState.Open));
        Assert.NotSame(old, Logic(serial));
        // The fresh instance runs Init again under the unchanged serial id.
        Assert.Equal(2, ProbeForm.Calls.Count(c => c.StartsWith("FormA Init")));
    }

    [Fact]
    public void Two_reopen_requests_before_the_template_arrives_each_open_the_closed_instance_with_their_data()
    {
        int serial = OpenAndWait(FormA, "a");
        UI.CloseUIForm(serial, null);
        var opened = new List<int>();
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, (_, e) => opened.Add(((OnOpenUISuccess)e).UIForm!.SerializeId));
        ProbeForm.Calls.Clear();

        // Unlike two first requests, two reopen requests are not merged: both return the same id,
        // and each opens the form with its own data and event.
        Assert.Equal(serial, UI.OpenUIForm(FormA, "b"));
        Assert.Equal(serial, UI.OpenUIForm(FormA, "c"));
        Assert.True(UIFramesUntil(() => opened.Count == 2));
        Assert.Equal(["FormA Open b", "FormA Open c"], ProbeForm.Calls);
        Assert.Equal([serial, serial], opened);
    }
}

/// <summary>A template whose bundle is missing from the catalogue fails inside the request.</summary>
public class UIManagerImmediateFailureTests : UIManagerTest
{
    /// <summary>
    /// The template's path is entered with a bundle that does not exist, and the catalogues are
    /// read before the UI starts. The null edit root keeps StartUI from switching to loose files,
    /// which would find the template.
    /// </summary>
    public UIManagerImmediateFailureTests()
    {
        Row(UIForm.UIFormPath.Replace("{0}", "Normal").Replace("{1}", "MainMenuUIForm"), "Bundles/gone.bundle");
        ReadCatalogues();
        StartUI(null, ConfigFixture.Shipped(), 5);
    }

    [Fact]
    public void A_form_that_cannot_load_gets_no_serial_id_and_can_be_asked_for_again()
    {
        // The load fails before the call returns, so the caller gets -1 here instead of an id that
        // leads nowhere.
        Assert.Equal(-1, UI.OpenUIForm(UIFormId.MainMenuUIForm, null));
        Assert.Contains(Errors, e => e.StartsWith("[UIManager.OpenUIFailCallback] UI:"));
        // Asking again must try the load again and report a second error, which shows that the
        // first failure left no pending request behind.
        Assert.Equal(-1, UI.OpenUIForm(UIFormId.MainMenuUIForm, null));
        Assert.Equal(2, Errors.Count(e => e.StartsWith("[UIManager.OpenUIFailCallback] UI:")));
        Assert.Null(UI.GetUIForm(UIFormId.MainMenuUIForm));
    }
}
