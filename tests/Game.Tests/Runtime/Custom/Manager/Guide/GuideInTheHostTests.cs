/*
 * Plays the first-play tutorial against a booted game: Boot loads the launch scene and steps
 * frames until the main-menu procedure runs, and the tests then read the overlay, the running
 * guide and the saved settings through the game's statics. The tests marked GLFact render, so they
 * run inside GlThread.Run and make their own TestHost, while the others use the inherited Host.
 * Because managers live in process-wide state, a restart means disposing the host, calling
 * ResetProcessState and booting another one, which then knows only what was saved.
 */
using System.Numerics;
using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.Setting;
using Native.UI;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.Guide;

/// <summary>The first-play tutorial on the real menu and battle, from an empty data folder.</summary>
public sealed class GuideInTheHostTests : FrameworkTest
{
    public GuideInTheHostTests() : base(initEvents: false) { }

    /// <summary>
    /// A form that is missing, or present in a state other than Open, gives false, so waiting on
    /// this also waits out the opening.
    /// </summary>
    static bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } f && f.UIForm.UIState == UIState.Open;

    /// <summary>
    /// Looked up again on each read, so after a restart it gives the new host's form and not one
    /// from the disposed host.
    /// </summary>
    static GuideUIForm Overlay => LaunchComponent.UI.GetUIForm<GuideUIForm>(UIFormId.GuideUIForm)!;

    /// <summary>
    /// Stops as soon as the procedure is ProcedureMain, which says nothing yet about the guide;
    /// callers wait for the overlay themselves.
    /// </summary>
    static void Boot(TestHost host)
    {
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
    }

    /// <summary>
    /// Reads through a new SettingManager rather than the running game's, so the result is what was
    /// really stored. A missing key gives an empty text, which lets a Contains assertion fail with
    /// a readable message.
    /// </summary>
    static string SavedGuide()
    {
        var store = new SettingManager();
        store.Init();
        store.ReadSync();
        return store.AllValue.TryGetValue("GameGuideManagerData", out var text) ? text : "";
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their average is the middle: (0, 0) and (200,
    /// 80) give (100, 40). The result is used directly as a pointer position.
    /// </summary>
    static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [GLFact]
    public void The_first_steps_play_by_pressing_the_hole_and_a_restart_resumes_at_the_resume_point()
    {
        GlThread.Run(() =>
        {
            using (var host = new TestHost(render: true))
            {
                Boot(host);
                Assert.True(host.StepUntil(() => Overlay.GuideEnable, 600), "the first step never showed");
                // The hole closes in over many frames, a sixth of the remaining way in each normal
                // one, so the screenshot has to wait for it to settle.
                host.Step(40);
                host.SaveScreenshot("guide-step-0-menu");
                var guide = GameGuideManager.Instance.CurrentGuide!;
                Assert.Equal((GuideId.NewPlayer, 0, GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd), (guide.GuideID, guide.Step, guide.State));
                var target = guide.Target!;
                // 1 is the mask type the overlay sets for a rectangular hole, as the Holes table
                // below shows.
                Assert.Equal(1f, Overlay.Material!.GetFloat("_MaskType"));

                // A press away from the hole does nothing; the catcher keeps it from the menu too.
                int entered = 0;
                // Counts the events instead of looking only at the battle form, since one open
                // form would not reveal that a single press had started the battle twice.
                LaunchComponent.Event.Subscribe(Native.Event.OnEnterGameEvent.EventId, (_, _) => entered++);
                host.Click(new Vector2(40, 40));
                Assert.Equal(0, guide.Step);
                Assert.True(Open(UIFormId.MainMenuUIForm));
                Assert.Equal(0, entered);

                // A press on the hole reaches the element once, through the guide, never a second time around it.
                host.Click(Centre(target));
                Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm), 3000), "pressing the hole did not start the battle");
                Assert.Equal(1, entered);
                // The number saved is the step to play next, so ending step 0 stores 1. It must
                // already be in the store here, because the restart below depends on it.
                Assert.Contains("\"NewPlayer\" : 1", SavedGuide());
                Assert.True(host.StepUntil(() => Overlay.GuideEnable, 600), "the battle's step never showed");
                host.Step(30);
                host.SaveScreenshot("guide-step-1-battle");
                Assert.Equal(1, GameGuideManager.Instance.CurrentGuide!.Step);
            }

            // Leaving during the battle's step: the next start goes back to where that step resumes.
            ResetProcessState();
            // The first host is disposed and the process state reset by now, so whatever this one
            // resumes must come from the save.
            using (var again = new TestHost(render: true))
            {
                Boot(again);
                Assert.True(again.StepUntil(() => Overlay.GuideEnable, 600), "the guide did not resume");
                // GuideFaileJump is indexed by the step that was left and holds the step to resume
                // at; reading it from the table keeps the test valid when the table changes.
                Assert.Equal(Exl.TB.TbGuideConfig.Get(GuideId.NewPlayer).GuideFaileJump[1], GameGuideManager.Instance.CurrentGuide!.Step);
                again.Step(20);
                again.SaveScreenshot("guide-resumed-menu");
            }
            // Any logged error fails the test unless its text names an effect prefab path.
            Assert.DoesNotContain(Errors, e => !e.Contains("/Prefabs/Effects/", StringComparison.Ordinal));
        });
    }

    /// <summary>What each step of the first-play tutorial points at, and what the player does there.</summary>
    static readonly (string Screen, string Target, bool Swap)[] FirstPlay =
    [
        ("menu", "Enter", false),
        ("board", "BoardFrame", true),
        ("speed", "Button", false),
        ("bonus", "Bonus", false),
        ("rewards", "Background", false),
        ("back", "Back", false),
        ("heroes-button", "Soldier", false),
        ("heroes", "Back", false),
    ];

    /// <summary>
    /// Null when no guide is current, which is also how the end of the last step is recognised.
    /// </summary>
    static GameGuideManagerData.GuideHanlder? Running => GameGuideManager.Instance.CurrentGuide;

    /// <summary>
    /// The overlay flag alone would not tell which step is up, so the step number and the WaitEnd
    /// state are checked with it.
    /// </summary>
    static bool Shown(int step) => Overlay.GuideEnable && Running is { } g && g.Step == step && g.State == GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd;

    /// <summary>
    /// Walks the FirstPlay rows in order, and for each one waits for the step to show, checks its
    /// target, does what the player would do, and checks that the guide moved on and was saved. At
    /// QuitAt the host is replaced in the middle of the loop, and the remaining steps run on the
    /// new one.
    /// </summary>
    [GLFact]
    public void The_whole_first_play_tutorial_plays_by_pressing_each_hole_from_an_empty_data_folder()
    {
        // The player quits while the menu's hero step is shown, after the battle part is done.
        const int QuitAt = 6;
        GlThread.Run(() =>
        {
            // Not a using declaration, because the variable is assigned again at the restart; the
            // finally block disposes whichever host is current.
            var host = new TestHost(render: true);
            try
            {
                Boot(host);
                var config = Exl.TB.TbGuideConfig.Get(GuideId.NewPlayer);
                // Both lists are indexed by the same step number, so a step added to the table
                // without a row in FirstPlay fails here at once.
                Assert.Equal(FirstPlay.Length, config.GuideStep.Count);
                for (int step = 0; step < FirstPlay.Length; step++)
                {
                    var (screen, targetName, swap) = FirstPlay[step];
                    if (screen == "bonus")
                    {
                        // The tutorial lets the first battle play out; the game-end screen brings the next step.
                        host.FrameTime = 1f / 20;
                        // At a twentieth of a second per frame, 3000 frames cover 150 seconds of
                        // play instead of 50. The normal frame time is put back before the next
                        // step is awaited.
                        Assert.True(host.StepUntil(() => Open(UIFormId.GameEndUIForm), 3000), "the first battle never ended");
                        host.FrameTime = 1f / 60;
                    }
                    // A for loop shares one variable between its turns, so the lambdas capture
                    // this copy, which keeps its value.
                    int shownStep = step;
                    Assert.True(host.StepUntil(() => Shown(shownStep), 1200), $"step {step} ({screen}) never showed");
                    if (step == QuitAt)
                    {
                        host.Dispose();
                        ResetProcessState();
                        host = new TestHost(render: true);
                        Boot(host);
                        // Step 6 is its own resume point, which is why the same step is expected
                        // back after the restart and the loop can carry on without changing its
                        // index.
                        Assert.Equal(QuitAt, config.GuideFaileJump[QuitAt]);
                        Assert.True(host.StepUntil(() => Shown(shownStep), 1200), $"step {step} ({screen}) did not come back after a restart");
                    }
                    host.Step(40);
                    host.SaveScreenshot($"tutorial-{step}-{screen}");
                    // Read after the possible restart, since the earlier host's element went away
                    // with it.
                    var target = Running!.Target!;
                    Assert.Equal(targetName, target.Name);

                    // The board step is ended by a real tile swap, not by pressing its target.
                    if (swap) TileLegion.Game.Tests.Runtime.UI.GameUIForm.BoardScreen.SwapFirstValidPair(host, LaunchComponent.UI.GetUIForm<Native.UI.GameUIForm>(UIFormId.GameUIForm)!);
                    else
                    {
                        // held for a few frames, as a finger is
                        host.Scripted.MovePointer(Centre(target));
                        // The move, the press and the release are each followed by at least one
                        // frame, so that none of them is merged with the next.
                        host.Step();
                        host.Scripted.PointerDown();
                        host.Step(8);
                        host.Scripted.PointerUp();
                        host.Step();
                    }
                    // the press reached the element once: the speed step leaves the battle at x2, not toggled back
                    if (screen == "speed")
                        Assert.Equal(2, LaunchComponent.UI.GetUIForm<Native.UI.GameUIForm>(UIFormId.GameUIForm)!.TimeScale);
                    bool last = step == FirstPlay.Length - 1;
                    // After the last step there is no next number to wait for; the current guide
                    // becomes null instead.
                    Assert.True(host.StepUntil(() => last ? Running == null : Running is { } g && g.Step == shownStep + 1, 600), $"step {step} ({screen}) did not end");
                    // Steps 0 to 6 save 1 to 7, the step that follows; ending step 7 is recognised
                    // by the completion flag, saved as true.
                    Assert.Contains(last ? "\"NewPlayer\" : true" : $"\"NewPlayer\" : {step + 1}", SavedGuide());
                }

                // The last press went through to the hero screen's back button.
                Assert.True(host.StepUntil(() => Open(UIFormId.MainMenuUIForm) && !Open(UIFormId.SoldierUIForm), 600));
                Assert.False(Overlay.GuideEnable);
                Assert.True(GameGuideManager.Instance.Data.CheckGuideComplete(GuideId.NewPlayer));
                host.Step(20);
                host.SaveScreenshot("tutorial-done-menu");
            }
            finally
            {
                host.Dispose();
            }

            ResetProcessState();
            using (var again = new TestHost())
            {
                Boot(again);
                again.Step(30);
                Assert.Null(Running);
                // Having no current guide could also mean that one is still waiting for its
                // screen. The empty list shows that none is left to check.
                Assert.Empty(GameGuideManager.Instance.Data.GetCurrentCheckGuideID());
            }
            Assert.DoesNotContain(Errors, e => !e.Contains("/Prefabs/Effects/", StringComparison.Ordinal));
        });
    }

    [GLFact]
    public void Every_tutorial_dialog_fits_its_box_in_every_language() => GlThread.Run(() =>
    {
        // Drops the configuration singleton before booting, so the run does not begin with an
        // instance used earlier in the process.
        Single<ConfigManager>.ResetInstance();
        using var host = new TestHost(render: true);
        Boot(host);
        host.Step(5);
        var overlay = Overlay;
        var dialogs = Exl.TB.TbGuideConfig.Get(GuideId.NewPlayer).Dialog;
        // Misfits are collected and reported together, so one run lists each language and dialog
        // that is too long.
        var tooLong = new List<string>();
        foreach (var language in Enum.GetValues<LanguageType>())
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            for (int i = 0; i < dialogs.Count; i++)
            {
                // Drives the overlay directly with no target, so each dialog can be shown without
                // playing up to its step. The frame after it lets the new text be laid out before
                // it is measured.
                overlay.ShowGuide(null, GuideAction.ShowDialog, true, dialogs[i], 0);
                host.Step();
                // Single throws unless exactly one active label has text, so an empty translation
                // fails here too.
                var label = overlay.GetComponentsInChildren<RichTextLabel>(false).Single(l => l.Text.Length > 0);
                var box = ((RectTransform)label.Transform).Rect.Size;
                // One unit of slack absorbs rounding: in a box 300 wide, 301 still fits and 301.5
                // does not.
                if (label.PreferredSize.X > box.X + 1 || label.PreferredSize.Y > box.Y + 1)
                    tooLong.Add($"{language} {dialogs[i]}: {label.PreferredSize} in {box}");
            }
            // The longest dialog, to look at.
            overlay.ShowGuide(null, GuideAction.ShowDialog, true, dialogs[^1], 0);
            host.Step(2);
            host.SaveScreenshot($"tutorial-dialog-{language.ToString().ToLowerInvariant()}");
        }
        overlay.HideGuide();
        Assert.True(tooLong.Count == 0, string.Join("\n", tooLong));
    });

    /// <summary>
    /// One case for each FirstPlay row, 0 to 7.
    /// </summary>
    public static TheoryData<int> StepsLeftPartway => new(Enumerable.Range(0, FirstPlay.Length));

    /// <summary>
    /// Whatever step the game was left in, the next start shows a step on the main menu it opens on: the resume
    /// point, never a step waiting for a screen that is not there.
    /// </summary>
    [Theory]
    [MemberData(nameof(StepsLeftPartway))]
    public void A_start_after_leaving_partway_resumes_at_the_steps_resume_point_on_the_main_menu(int leftAt)
    {
        // The save is written before the boot, because start-up is what reads it.
        var store = new SettingManager();
        store.Init();
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON; leftAt 3 writes "NewPlayer" : 3.
        store.SetString("GameGuideManagerData", $$"""{ "SData" : { "_guideStep" : { "NewPlayer" : {{leftAt}} }, "_guideComplete" : { "NewPlayer" : false } } }""");
        store.SaveSync(false);

        Boot(Host);
        var config = Exl.TB.TbGuideConfig.Get(GuideId.NewPlayer);
        int resume = config.GuideFaileJump[leftAt];
        // The cast also checks the kind of condition: a resume step that waits for anything but a
        // form throws here.
        Assert.Equal(UIFormId.MainMenuUIForm, (UIFormId)((UIFormGuideCondition)config.GuideEnterCondition[resume]).UIForm);
        Assert.True(Host.StepUntil(() => Shown(resume), 600), $"left at step {leftAt}: step {resume} never showed on the main menu");
    }

    [Fact]
    public void A_shown_step_whose_screen_goes_away_waits_for_it_again_instead_of_blocking_the_next_screen()
    {
        Boot(Host);
        Assert.True(Host.StepUntil(() => Overlay.GuideEnable, 600));
        var guide = GameGuideManager.Instance.CurrentGuide!;

        // Firing the event by hand opens the battle without a press on the hole, so step 0 loses
        // its screen without having ended.
        LaunchComponent.Event.FireNow(Native.Event.OnEnterGameEvent.EventId, Native.Event.OnEnterGameEvent.Create());
        Assert.True(Host.StepUntil(() => Open(UIFormId.GameUIForm) && !Open(UIFormId.MainMenuUIForm), 3000));
        // The guide looks again about every tenth of a second, and ten frames at 1/60 last 0.17
        // seconds.
        Host.Step(10);

        Assert.Same(guide, GameGuideManager.Instance.CurrentGuide);
        Assert.Equal((0, GameGuideManagerData.GuideHanlder.HandlerState.WaitEnter), (guide.Step, guide.State));
        Assert.False(Overlay.GuideEnable);
    }

    /// <summary>
    /// The rectangle's 100 and 40 are half of the test's 200 by 80 target. In the first row, -1 is
    /// the value the test sets beforehand, so it means the mask type was left alone. In the last
    /// row HidePanel wins over the rectangle flag.
    /// </summary>
    public static TheoryData<GuideAction, float, Vector4, bool, bool> Holes => new()
    {
        // action, _MaskType, _Origin's z and w after showing, mask shown, dialog shown
        { GuideAction.ShowDialog, -1, Vector4.Zero, false, true },
        { GuideAction.HoleUIElement_Rect, 1, new Vector4(0, 0, 100, 40), true, false },
        { GuideAction.HoleUIElement_Circle | GuideAction.ShowDialog, 0, new Vector4(0, 0, 150, 0), true, true },
        { GuideAction.HidePanel | GuideAction.HoleUIElement_Rect, 2, Vector4.Zero, true, false },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_overlay_shapes_its_mask_from_the_step_and_eases_the_hole(GuideAction action, float maskType, Vector4 origin, bool mask, bool dialog)
    {
        Boot(Host);
        Host.Step(5);
        var overlay = Overlay;
        // Clears whatever the booted game's own guide may have put on the overlay during the
        // frames before.
        overlay.HideGuide();
        var target = new TileLegion.Engine.Core.GameObject("Target").AddComponent<RectTransform>();
        target.SetParent(overlay.Transform, false);
        target.SizeDelta = new Vector2(200, 80);
        // A marker that none of the mask shapes uses, so an untouched material can be told from
        // one that was set.
        overlay.Material!.SetFloat("_MaskType", -1);

        overlay.ShowGuide(target, action, true, "Guide.NewPlayer.1", 120);
        var shown = overlay.GetComponentsInChildren<RectTransform>(false).Select(r => r.Name).ToHashSet();
        Assert.Equal((true, mask, dialog), (shown.Contains("GuideClicked"), shown.Contains("Mask"), shown.Contains("Dialog")));
        Assert.Equal(maskType, overlay.Material.GetFloat("_MaskType"));
        if (maskType >= 0)
        {
            var o = overlay.Material.GetVector("_Origin");
            Assert.Equal(origin.Z, o.Z, 0.01f);
            Assert.Equal(origin.W, o.W, 0.01f);
        }

        // A long frame leaves everything where it was; a normal one eases a sixth of the way.
        overlay.OnUpdate(0.2f);
        Assert.Equal(9999, overlay.Blur);
        overlay.OnUpdate(1f / 60);
        // HidePanel is tested first because its row carries the rectangle flag as well. The
        // rectangle gives 9999 - 9899 / 6 = 8349.2 and the circle 9999 - 9849 / 6 = 8357.5.
        float eased = action.HasFlag(GuideAction.HidePanel) ? 9999 :
            action.HasFlag(GuideAction.HoleUIElement_Circle) ? 9999 - (9999 - 150) / 6f :
            9999 - (9999 - 100) / 6f;
        // A dialog alone hides the mask, so whatever it eases is never seen.
        if (mask) Assert.Equal(eased, overlay.Blur, 0.5f);
        if (action.HasFlag(GuideAction.HoleUIElement_Circle)) Assert.Equal(eased, overlay.Material.GetVector("_Origin").Z, 0.5f);
        // Compared with == and not HasFlag, to leave out the HidePanel row. A rectangle eases
        // through _Blur, a circle through the z of _Origin.
        if (action == GuideAction.HoleUIElement_Rect) Assert.Equal(eased, overlay.Material.GetFloat("_Blur"), 0.5f);
        overlay.HideGuide();
    }
}
