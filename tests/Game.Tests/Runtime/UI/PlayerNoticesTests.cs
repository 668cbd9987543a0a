/*
 * Tests the notices shown to the player: how a path is shortened for display, and that a saved
 * screenshot brings up a toast naming its place in a rendered game.
 */
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public sealed class PlayerNoticesTests : FrameworkTest
{
    public PlayerNoticesTests() : base(initEvents: false) { }

    [Fact]
    public void Paths_in_the_home_folder_are_shown_from_it()
    {
        // The trailing slash goes so that the paths built below have exactly one after the home
        // folder.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        Assert.Equal("~/.local/share/TileLegion/screenshots", PlayerNotices.Shown(home + "/.local/share/TileLegion/screenshots"));
        Assert.Equal("/srv/games/TileLegion", PlayerNotices.Shown("/srv/games/TileLegion"));
        // This path begins with the same letters as the home folder but lies beside it, so a plain
        // prefix match would shorten it wrongly.
        Assert.Equal(home + "-other/x", PlayerNotices.Shown(home + "-other/x"));
    }

    [GLFact]
    public void A_saved_screenshot_is_announced_with_its_place()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            host.LoadScene("Assets/Scenes/Launch.scene");
            // The notice is sent only once the main menu is up and active.
            Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain
                && LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm)?.GameObject.ActiveInHierarchy == true, 6000));
            host.Step(20);
            // The test creates no file here; the notice needs only the path.
            string path = Path.Combine(DataPath, "screenshots", "TileLegion-20261226-215654.png");
            PlayerNotices.ScreenshotSaved(path);
            Assert.True(host.StepUntil(() => ((UIManager)LaunchComponent.UI).Forms.Any(f => f.UIFormLogic is ToastUIForm && f.UIFormLogic.GameObject.ActiveInHierarchy), 600));
            host.Step(20);
            host.SaveScreenshot("toast-screenshot-saved");
            // Single also fails if the notice opened more than one toast.
            var toast = ((UIManager)LaunchComponent.UI).Forms.Single(f => f.UIFormLogic is ToastUIForm);
            Assert.Contains(toast.UIFormLogic.GetComponentsInChildren<TileLegion.Engine.UI.TextLabel>(false), t => t.Text.Contains(path));
        });
    }
}
