using cfg;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>Look tests of a returning player: the tutorial is behind them, so nothing dims the screen under test.</summary>
public abstract class ScreenLookTest : FrameworkTest
{
    protected ScreenLookTest() : base(initEvents: false) { }

    /// <summary>
    /// Starts the game once to mark every guide done and save it, then starts it again in a drawing host of the given
    /// size and returns that host at its main menu. Call on the window thread.
    /// </summary>
    protected static TestHost BootPastTutorial(int width = GlThread.Width, int height = GlThread.Height)
    {
        using (var first = new TestHost())
        {
            first.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(first.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
            foreach (var row in Exl.TB.TbGuideConfig.DataList) GameGuideManager.Instance.Data.SData!.Complete[row.GuideId] = true;
            GameGuideManager.Instance.SaveData();
        }
        ResetProcessState();
        TileLegion.Engine.Assets.AssetLibrary.Reset();
        var host = new TestHost(render: true, width: width, height: height);
        host.LoadScene("Assets/Scenes/Launch.scene");
        Assert.True(host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && ScreenLook.Open(UIFormId.MainMenuUIForm), 6000),
            "the second start never reached the main menu");
        return host;
    }
}
