/*
 * Drives the UISandbox scene in a rendering TestHost with a scripted pointer and keyboard, saving
 * screenshots on the way. Both tests run on GlThread and take the same path: load the scene, find
 * the sandbox form through the serial held by the UISandbox component, step frames until a
 * condition holds, then click at world positions. One test covers the long list, the carousel and
 * the pop-ups; the other covers the badges and compares them again after the shared managers are
 * reset. The helpers look up active buttons by name, so the form they are given must already be
 * open.
 */
using System.Numerics;
using Native;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class UISandboxScreenTests : FrameworkTest
{
    public UISandboxScreenTests() : base(initEvents: false) { }

    [GLFact]
    public void The_sandbox_opens_each_pop_up_scrolls_its_long_list_and_glides_its_carousel() => GlThread.Run(() =>
    {
        // Textures cached by tests off the window's thread have no GPU object.
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var host = new TestHost(render: true);
        host.LoadScene("Assets/Scenes/UISandbox.scene");
        // The serial is looked up again on each step because it is 0 until the scene's component
        // exists. The message is built after the wait has ended, so it includes warnings logged
        // while waiting.
        Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(FindSandboxSerial())?.UIState == UIState.Open, 900),
            string.Join("\n", Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        var form = (UISandboxUIForm)LaunchComponent.UI.GetUIForm(FindSandboxSerial())!.UIFormLogic;
        // An open form may still have no rows or cards, so this waits until both lists show at
        // least one index.
        Assert.True(host.StepUntil(() => form.List.ShownIndices.Count > 0 && form.Carousel.ShownIndices.Count > 0, 300));
        host.Step(10);
        host.SaveScreenshot("ui-sandbox");
        // At most 12 rows exist although the list reaches index 150 and beyond, which shows that
        // rows are made only for the part in view.
        Assert.InRange(form.List.Content!.ChildCount, 1, 12);

        // The scroll target leaves the gaps between rows to the caller.
        form.List.ScrollToIndex(150, false, 150 * 12);
        Assert.True(host.StepUntil(() => !form.List.IsGliding, 600));
        Assert.Contains(150, form.List.ShownIndices);
        // CardOffset(6) plays the part that 150 * 12 = 1800 played for the list.
        form.Carousel.ScrollToIndex(6, false, form.CardOffset(6));
        Assert.True(host.StepUntil(() => !form.Carousel.IsGliding, 600));
        host.Step(5);
        Assert.Equal(6, form.Carousel.GetCenterIndex());
        host.SaveScreenshot("ui-sandbox-scrolled");

        // A drag that leaves the carousel between cards ends with the nearest card gliding to the middle.
        var view = (RectTransform)form.Carousel.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        view.GetWorldCorners(corners);
        var start = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        host.Scripted.MovePointer(start);
        host.Scripted.PointerDown();
        host.Step();
        // Ten moves of 13 to the left, one per frame, carry the pointer 130 in total. Stepping
        // after each move makes the carousel see a drag and not a single jump.
        for (int i = 1; i <= 10; i++) { host.Scripted.MovePointer(start + new Vector2(-13 * i, 0)); host.Step(); }
        host.Step(3);
        host.Scripted.PointerUp();
        host.Step();
        // Without this check the final one could pass on a carousel that had never moved. The
        // distance must be above 20 here and at most 12 at the end.
        Assert.True(form.Carousel.GetDistanceFromItemToCenter(form.Carousel.GetCenterIndex()) > 20, "the drag left the cards off centre");
        // A squared velocity below 25 means a speed below 5. IsGliding alone is not enough, since
        // it can be false while the cards still coast after the release.
        Assert.True(host.StepUntil(() => form.Carousel.GetComponent<ScrollRect>()!.Velocity.LengthSquared() < 25f && !form.Carousel.IsGliding, 600));
        // The snap may start only after the coasting has slowed, so some frames pass before the
        // end of gliding is awaited once more.
        host.Step(30);
        Assert.True(host.StepUntil(() => !form.Carousel.IsGliding, 600));
        // The index is read again because coasting can bring a different card nearest to the
        // middle.
        int centre = form.Carousel.GetCenterIndex();
        Assert.InRange(form.Carousel.GetDistanceFromItemToCenter(centre), 0, 12);

        foreach (var (name, shot) in new[] { ("Toast", "ui-toast"), ("Warning", "ui-warning-toast"), ("Message", "ui-message"), ("Confirm", "ui-confirm"),
                     ("Choice", "ui-choice"), ("Input", "ui-input"), ("Rewards", "ui-rewards"), ("Network", "ui-network") })
        {
            Click(host, form, name);
            // Toasts leave by themselves, so both toast shots are taken after 8 frames; the other
            // pop-ups get 30 frames to settle.
            host.Step(shot.Contains("toast") ? 8 : 30);
            host.SaveScreenshot(shot);
            if (name == "Toast") { host.Step(120); host.SaveScreenshot("ui-toast-leaving"); }
            if (name == "Input") TypeIntoTheFirstRow(host);
            if (name == "Rewards") TapTheFirstTile(host);
            // Each pop-up is closed before the next button is clicked, so that it can't cover that
            // button or appear in the next shot.
            CloseTopPopups(host);
        }
        // Errors with "[Audio" in their text are tolerated; one of another kind fails the test.
        Assert.DoesNotContain(Errors, e => !e.Contains("[Audio"));
    });

    [GLFact]
    public void Badges_on_the_workbench_add_up_the_tree_and_come_back_after_a_restart() => GlThread.Run(() =>
    {
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        // This host is not in a using declaration because it has to be disposed halfway, before
        // the second one starts.
        var host = new TestHost(render: true);
        var form = OpenBadges(host);
        // Two buff treasures, the spotlit skill treasure and one hero are new.
        foreach (var cell in new[] { "Treasure_Buff:101", "Treasure_Buff:106", "Treasure_Skill:1001", "Soldier_Caster:1003", "Treasure_Buff:105" })
            Tap(host, form, cell);
        // A second tap on 105 takes back the one from the loop, so 101, 106 and 1001 remain:
        // Treasures shows 3 and Heroes shows 1.
        Tap(host, form, "Treasure_Buff:105");
        Tap(host, form, "gift");
        host.Step(5);
        var shown = Shown(form);
        host.SaveScreenshot("ui-badges");
        Assert.Equal(("3", true), shown["Treasures"]);
        Assert.Equal(("1", true), shown["Heroes"]);
        Assert.True(shown["Buffs"].Dot && shown["Skills"].Dot && shown["Mage"].Dot && shown["Gifts"].Dot);
        // A branch with nothing new, and the cell that was tapped twice, must stay dark.
        Assert.False(shown["Archer"].Dot || shown["Treasure_Buff:105"].Dot);
        var spot = form.Badges.Single(b => b.Rect.Name == "Treasure_Skill:1001").Rect;
        Assert.Equal(46, GameRedDotManager.Instance.GetBadge(spot)!.GetComponent<Canvas>()!.SortingOrder);
        // The first host ends before the resets below. With the managers' state dropped, the
        // second run can get its badges only from what was saved.
        host.Dispose();

        // A new process over the same save file.
        LaunchComponent.ResetForTests();
        GameManagers.ResetAll();
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        using var again = new TestHost(render: true);
        var reopened = OpenBadges(again);
        again.Step(5);
        again.SaveScreenshot("ui-badges-restarted");
        // The dictionaries are compared by content, so each label must come back with the same
        // count text and the same dot.
        Assert.Equal(shown, Shown(reopened));
        // Clearing the gift dot shows that the restored badges still react to input.
        Tap(again, reopened, "gift");
        again.Step(3);
        Assert.False(Shown(reopened)["Gifts"].Dot);
        Assert.True(!Errors.Any(e => !e.Contains("[Audio")), string.Join("\n", Errors));
    });

    /// <summary>
    /// Opens the badge form from the sandbox and returns once each host has its badge. Without that
    /// wait, Shown would report "?" for hosts whose badge is not attached yet.
    /// </summary>
    static RedDotSandboxUIForm OpenBadges(TestHost host)
    {
        host.LoadScene("Assets/Scenes/UISandbox.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(FindSandboxSerial())?.UIState == UIState.Open, 900));
        var sandbox = (UISandboxUIForm)LaunchComponent.UI.GetUIForm(FindSandboxSerial())!.UIFormLogic;
        Click(host, sandbox, "Badges");
        RedDotSandboxUIForm? form = null;
        Assert.True(host.StepUntil(() => (form = SceneManager.FindFirst<RedDotSandboxUIForm>()) is { } f && f.UIForm.UIState == UIState.Open
            && f.Badges.All(b => GameRedDotManager.Instance.GetBadge(b.Rect) != null), 600));
        return form!;
    }

    /// <summary>
    /// Inactive buttons are skipped, and First throws when no active button has the name. Two
    /// frames follow so that the click is handled before the caller goes on.
    /// </summary>
    static void Tap(TestHost host, UIFormLogic form, string name)
    {
        host.Click(Centre((RectTransform)form.GetComponentsInChildren<Button>(false).First(b => b.Name == name).Transform));
        host.Step(2);
    }

    // Each badge host by its label (cells by name), with what its badge shows.
    static Dictionary<string, (string Count, bool Dot)> Shown(RedDotSandboxUIForm form) => form.Badges.ToDictionary(
        b => b.Rect.Find("Label")?.GameObject.GetComponent<RichTextLabel>()?.Text is { Length: > 0 } label ? label : b.Rect.Name,
        b => GameRedDotManager.Instance.GetBadge(b.Rect) is { } badge ? (badge.CountShown ? badge.CountText : "", badge.DotShown) : ("?", false));

    // A click on a row's field focuses it and the keyboard's text lands in it.
    static void TypeIntoTheFirstRow(TestHost host)
    {
        // The dialog must be open with at least one row, since neither the lookup nor Items[0] is
        // guarded.
        var input = LaunchComponent.UI.GetUIForm<UserInputUIForm>(UIFormId.UserInputUIForm)!;
        host.Click(Centre((RectTransform)input.Items[0].Transform.Find("Field")!));
        host.Scripted.Type("Ada");
        host.Step(3);
        Assert.Equal("Ada", input.Items[0].GetInputValue());
        host.SaveScreenshot("ui-input-typed");
    }

    static void TapTheFirstTile(TestHost host)
    {
        var rewards = LaunchComponent.UI.GetUIForm<GetRewardUIForm>(UIFormId.GetRewardUIForm)!;
        host.Click(Centre((RectTransform)rewards.List.GetItem(1)!.Transform));
        host.Step(30);
        var msg = LaunchComponent.UI.GetUIForm<MsgUIForm>(UIFormId.MsgUIForm);
        // If no message form was opened, msg is null and the comparison with Open fails, so a tap
        // without effect is caught here.
        Assert.Equal(UIState.Open, msg?.UIForm.UIState);
        host.SaveScreenshot("ui-reward-detail");
    }

    /// <summary>
    /// Corners 0 and 2 are opposite each other, so their average is the middle: corners at (100,
    /// 200) and (300, 260) give (200, 230).
    /// </summary>
    static Vector2 Centre(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Returns 0 while the scene has no UISandbox, which lets callers poll from the first frame.
    /// </summary>
    static int FindSandboxSerial() =>
        SceneManager.FindFirst<UISandbox>()?.SerialId ?? 0;

    static void Click(TestHost host, UIFormLogic form, string button)
    {
        var rt = (RectTransform)form.GetComponentsInChildren<Button>(false).First(b => b.Name == button).Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        host.Click(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        host.Step();
    }

    /// <summary>
    /// Forms in the "Normal" group stay open, and the sandbox is still needed after this. ToList
    /// takes a snapshot so that closing can't disturb the enumeration, and the 40 frames let the
    /// closing finish.
    /// </summary>
    static void CloseTopPopups(TestHost host)
    {
        foreach (var f in ((UIManager)LaunchComponent.UI).Forms.Where(f => f.UIState == UIState.Open && f.UIGroup.GroupName != "Normal").ToList())
            LaunchComponent.UI.CloseUIForm(f.SerializeId, null);
        host.Step(40);
    }
}
