using System.Text.Json.Nodes;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.UI;
using Xunit;
using static TileLegion.Game.Tests.Data.DataEdits;
using HandlerState = GameGuideManagerData.GuideHanlder.HandlerState;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.Guide;

/// <summary>
/// The guide manager over a three-step guide whose every step shows on the message box and ends when the setting
/// "GuideTest" reaches the step's number (1, 2, 3); a game left during step 1 or 2 resumes at step 0 or 1.
/// </summary>
public class GuideManagerTests : ShippedUITest
{
    const string Key = "GuideTest";
    static readonly int[] ResumePoints = [0, 0, 1];

    public GuideManagerTests()
    {
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        var config = ConfigFixture.Shipped().Edit(GuideTable, rows =>
        {
            var row = rows[0]!.AsObject();
            row["GuideFaileJump"] = new JsonArray(ResumePoints.Select(p => (JsonNode)p).ToArray());
            row["GuideStep"] = new JsonArray(1, 2, 3);
            row["GuideAction"] = new JsonArray(2, 2, 2);
            row["GuideEnterCondition"] = new JsonArray(Enumerable.Range(0, 3)
                .Select(_ => (JsonNode)new JsonObject { ["$type"] = "UIEnableCondition", ["UIForm"] = (int)UIFormId.MsgUIForm, ["UIFormGuideId"] = 0 }).ToArray());
            row["GuideEndCondition"] = new JsonArray(Enumerable.Range(1, 3)
                .Select(n => (JsonNode)new JsonObject { ["$type"] = "LocateValueCondition", ["Key"] = Key, ["EqulasValue"] = n }).ToArray());
        });
        StartUI(ConfigFixture.RepoRoot, config, 60);
        ((IManager)LaunchComponent.Setting).Init();
        GameGuideManager.Instance.InitManager();
    }

    static GameGuideManager Guides => GameGuideManager.Instance;

    void ShowMessageBox()
    {
        UIUtil.ShowMsg("", "");
        Assert.True(UIFramesUntil(() => UIUtil.IsOpen(UIFormId.MsgUIForm)));
        // The opening's own event refreshes the guide when it is delivered, a frame later.
        UIFrame();
        Assert.Equal(HandlerState.WaitEnd, Guides.CurrentGuide?.State);
    }

    // Ends the shown step by writing its number, and shows the next one.
    static void EndStep()
    {
        int step = Guides.CurrentGuide!.Step;
        LaunchComponent.Setting.SetInt(Key, step + 1);
        Guides.FreshGuide();
        Guides.FreshGuide();
    }

    // What a start of the game does with the saved store: new managers read it back and start afresh.
    static void Restart()
    {
        GameManagers.ResetAll();
        Guides.InitManager();
    }

    [Theory]
    // steps ended before leaving, the step the next start resumes at
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void A_guide_left_during_a_step_starts_again_at_that_steps_resume_point_once_its_screen_shows(int ended, int resumed)
    {
        ShowMessageBox();
        for (int i = 0; i < ended; i++) EndStep();
        Assert.Equal(ended, Guides.CurrentGuide!.Step);

        Restart();
        Assert.True(Guides.Data.GetGuideStep(GuideId.NewPlayer, out int step) || ended == 0);
        Assert.Equal(resumed, step);
        Assert.Equal([GuideId.NewPlayer], Guides.Data.GetCurrentCheckGuideID());
        Assert.Null(Guides.CurrentGuide);

        Guides.FreshGuide();
        Assert.Equal((resumed, HandlerState.WaitEnd), (Guides.CurrentGuide!.Step, Guides.CurrentGuide.State));
    }

    [Fact]
    public void A_finished_guide_is_saved_complete_keeps_its_last_step_and_never_runs_again()
    {
        ShowMessageBox();
        for (int i = 0; i < 3; i++) EndStep();
        Assert.Null(Guides.CurrentGuide);
        Assert.Contains("\"NewPlayer\" : true", LaunchComponent.Setting.GetString(nameof(GameGuideManagerData), ""));

        Restart();
        Assert.True(Guides.Data.CheckGuideComplete(GuideId.NewPlayer));
        Assert.True(Guides.Data.GetGuideStep(GuideId.NewPlayer, out int step) && step == 3);
        Assert.Empty(Guides.Data.GetCurrentCheckGuideID());
        Guides.FreshGuide();
        Assert.Null(Guides.CurrentGuide);
    }

    [Theory]
    // the setting's value (null: never written, read as -1), whether step 0 (waiting for 1) ends
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_setting_step_ends_only_on_its_value_and_the_step_is_saved_when_it_does(int? value, bool ends)
    {
        ShowMessageBox();
        if (value.HasValue) LaunchComponent.Setting.SetInt(Key, value.Value);
        Guides.FreshGuide();
        Assert.Equal(ends ? 1 : 0, Guides.CurrentGuide!.Step);
        Assert.Equal(ends ? HandlerState.WaitEnter : HandlerState.WaitEnd, Guides.CurrentGuide.State);
        Assert.Equal(ends, LaunchComponent.Setting.GetString(nameof(GameGuideManagerData), "").Contains("\"NewPlayer\" : 1"));
    }

    [Theory]
    // frame time, frames, pointer held, whether the ready step has ended
    [InlineData(0.04f, 2, false, false)]
    [InlineData(0.04f, 3, false, true)]
    [InlineData(0.05f, 2, false, true)]
    [InlineData(0.2f, 1, false, true)]
    [InlineData(0.01f, 1, true, true)]
    [InlineData(0f, 1, true, true)]
    public void Without_input_the_guide_looks_again_every_tenth_of_a_second_and_every_frame_while_the_pointer_is_held(
        float frameTime, int frames, bool held, bool ended)
    {
        ShowMessageBox();
        LaunchComponent.Setting.SetInt(Key, 1);
        if (held) Host.Scripted.PointerDown();
        UIFrame();
        for (int i = 0; i < frames; i++) Guides.OnUpdate(frameTime);
        Assert.Equal(ended ? 1 : 0, Guides.CurrentGuide!.Step);
        Host.Scripted.PointerUp();
    }

    [Fact]
    public void A_step_is_never_shown_and_ended_in_one_refresh_and_a_shown_step_whose_screen_closes_waits_for_it_again()
    {
        LaunchComponent.Setting.SetInt(Key, 1);
        UIUtil.ShowMsg("", "");
        Assert.True(UIFramesUntil(() => UIUtil.IsOpen(UIFormId.MsgUIForm)));
        Guides.FreshGuide();
        Assert.Equal((0, HandlerState.WaitEnd), (Guides.CurrentGuide!.Step, Guides.CurrentGuide.State));

        LaunchComponent.Setting.SetInt(Key, 0);
        LaunchComponent.UI.GetUIForm(UIFormId.MsgUIForm)!.CloseSelf();
        UIFrame();
        Guides.FreshGuide();
        Assert.Equal((0, HandlerState.WaitEnter), (Guides.CurrentGuide!.Step, Guides.CurrentGuide.State));
    }
}
