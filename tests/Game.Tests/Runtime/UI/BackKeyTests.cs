/*
 * Checks which form the Escape key closes, how open forms are found by id or serial number, and
 * how a component is added only once. The tests open forms through the UITest base class, run UI
 * frames and look at the results. The back key tests read ProbeForm.Calls, a shared list where
 * probe forms record entries such as "FormD Close ", so entries from the setup must be cleared or
 * ruled out before a key press is judged.
 */
using Native;
using Native.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class BackKeyTests : UITest
{
    /// <summary>
    /// The two guide cases differ only in the guide's state: WaitEnd blocks the key altogether,
    /// while WaitEnter leaves it working as if there were no guide.
    /// </summary>
    public enum Setup { TopOpen, TopClosed, TopRefuses, GuideShown, GuideWaiting }

    [Theory]
    // what the popup group shows when Escape goes down, and which form closes ("" = none)
    [InlineData(Setup.TopOpen, "PopA")]
    [InlineData(Setup.TopClosed, "FormD")]
    [InlineData(Setup.TopRefuses, "FormD")]
    [InlineData(Setup.GuideShown, "")]
    [InlineData(Setup.GuideWaiting, "PopA")]
    public void Escape_closes_the_last_form_of_the_last_group_that_allows_it(Setup setup, string closes)
    {
        OpenAndWait(FormA);
        int d = OpenAndWait(FormD);
        // The popup's group is asked before the one holding FormA and FormD. The text
        // "refuse-back" makes the popup turn the key down, and the search goes on to FormD.
        int pop = OpenAndWait(Popup, setup == Setup.TopRefuses ? "refuse-back" : null);
        if (setup == Setup.TopClosed) UI.CloseUIForm(pop, null);
        if (setup is Setup.GuideShown or Setup.GuideWaiting)
            GameGuideManager.Instance.CurrentGuide = new GameGuideManagerData.GuideHanlder
            {
                State = setup == Setup.GuideShown ? GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd : GameGuideManagerData.GuideHanlder.HandlerState.WaitEnter,
            };
        // In the TopClosed case the setup itself closes the popup, and that entry must not be
        // counted as the work of the key.
        ProbeForm.Calls.Clear();

        PressEscape();

        Assert.Equal(closes == "" ? [] : new[] { closes + " Close " }, ProbeForm.Calls.Where(c => c.Contains(" Close")).ToArray());
        if (closes == "FormD") Assert.Equal(UIState.Close, UI.GetUIForm(d)!.UIState);
    }

    [Fact]
    public void One_press_closes_one_form_and_a_closed_last_form_keeps_its_group_from_closing_more()
    {
        OpenAndWait(FormA);
        OpenAndWait(FormD);
        // A frame without a key press closes nothing, so the close found at the end comes from
        // Escape.
        UIFrame();
        Assert.DoesNotContain(ProbeForm.Calls, c => c.Contains(" Close"));
        PressEscape();
        PressEscape();
        // FormD stays last in its group until it is destroyed, so FormA under it is not closed by the second press.
        Assert.Equal(["FormD Close "], ProbeForm.Calls.Where(c => c.Contains(" Close")));
    }
}

public class ComponentExtensionTests : UITest
{
    [Fact]
    public void A_single_form_is_found_by_id_from_its_request_until_it_closes()
    {
        int serial = UI.OpenUIForm(FormA, null);
        // A second request while the first is still loading returns the same serial number and
        // opens no second form.
        Assert.Equal(serial, UI.OpenUIForm(FormA, null));
        Assert.Null(UI.GetUIForm(FormA));
        Assert.True(UIFramesUntil(() => UI.GetUIForm(FormA) != null));
        Assert.IsType<ProbeForm>(UI.GetUIForm<ProbeForm>(FormA));
        Assert.Null(UI.GetUIForm<ToastUIForm>(FormA));

        var logic = UI.GetUIForm(FormA)!;
        logic.CloseSelf();
        // Closing ends the lookup by id at once, but the form still exists under its serial
        // number. Opening it again brings back the same object.
        Assert.Null(UI.GetUIForm(FormA));
        Assert.NotNull(UI.GetUIForm(serial));

        UI.OpenUIForm(FormA, null);
        Assert.Same(logic, UI.GetUIForm(FormA));
    }

    [Fact]
    public void Multiple_instance_forms_are_never_found_by_id()
    {
        OpenAndWait(Multi);
        Assert.Null(UI.GetUIForm(Multi));
    }

    [Fact]
    public void An_id_without_a_table_row_fails_and_records_nothing()
    {
        Assert.Throws<KeyNotFoundException>(() => UI.OpenUIForm(UIFormId.GuideUIForm, null));
        // The failed request must leave no trace that a lookup by id could find.
        Assert.Null(UI.GetUIForm(UIFormId.GuideUIForm));
    }

    [Fact]
    public void Add_or_get_adds_a_component_only_when_missing()
    {
        var logic = UI.GetUIForm(OpenAndWait(FormA))!.UIFormLogic;
        var added = logic.AddOrGetComponent<UIEventTrigger>();
        Assert.Same(added, logic.AddOrGetComponent<UIEventTrigger>());
        Assert.Same(added, UIEventTrigger.Get(logic.GameObject));
        Assert.Single(logic.GameObject.GetComponents<UIEventTrigger>());
    }
}
