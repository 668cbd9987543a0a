using Native;
using Native.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

/// <summary>The battle finds its screen by the form's id: kill gold and the home bar reach it only while it is open.</summary>
public sealed class OpenBattleScreenTests : FrameworkTest
{
    public OpenBattleScreenTests() : base(initEvents: false) { }

    public override void Dispose()
    {
        BoardServices.Reset();
        base.Dispose();
    }

    [Fact]
    public void The_screen_counts_as_open_in_every_battle_and_closed_between_them()
    {
        var screen = new BoardScreen(Host);
        var battle = new OpenBattleScreen();
        screen.Open();
        // Forms opened before and between battles move the serial numbers on, so the form's id never stands for one.
        for (int visit = 0; visit < 2; visit++)
        {
            if (visit > 0) screen.Enter();
            Assert.True(battle.IsOpen, $"battle {visit + 1}");
            screen.Leave();
            Assert.True(Host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) is { UIForm.UIState: UIState.Open }, 600));
            Assert.False(battle.IsOpen);
        }
    }
}
