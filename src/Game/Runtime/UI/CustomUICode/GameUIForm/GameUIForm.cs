using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// The battle screen: the match-3 board under the battle, the build queue above the board, and the head-up display of
/// the wave, the castle, the coins, the clock, the speed, the bosses and the home base. It holds time still while
/// another screen covers it.
/// </summary>
public partial class GameUIForm : UIFormLogic
{
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Leaving a battle goes through its own screens; the back key closing this one would strand the battle behind it.
        _enableCloseSelfByESC = false;
        InitBoard();
        InitHud();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        KeepClearOfBanner();
        OpenHud();
        OpenBoard();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        KeepClearOfBanner();
        UpdateHudBeforeBoard();
        UpdateBoard(elapseSeconds);
        UpdateHudAfterBoard();
    }

    public override void OnCover()
    {
        base.OnCover();
        Time.TimeScale = 0;
    }

    public override void OnReveal()
    {
        base.OnReveal();
        Time.TimeScale = _timeScale;
    }

    public override void OnClose(object? userData)
    {
        CloseBoard();
        base.OnClose(userData);
        CloseHud();
        Time.TimeScale = 1f;
    }
}
