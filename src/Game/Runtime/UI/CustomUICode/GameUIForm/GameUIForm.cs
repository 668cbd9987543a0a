using System.Globalization;
using Native.Event;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// The battle screen: the match-3 board under the battle, the build queue above the board, the coin counter, the
/// wave and the battle clock; its back button returns to the main menu.
/// </summary>
public partial class GameUIForm : UIFormLogic
{
    Action? _back;
    int _shownSeconds = -1;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Leaving a battle goes through its own screens; the back key closing this one would strand the battle behind it.
        _enableCloseSelfByESC = false;
        _back = OnBack;
        InitBoard();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_back!);
        int wave = GameDataManager.Instance.Data.GetLastEnterWave() + 1;
        _tMesh_wave!.Text = ConfigManager.Instance.GetKey("PauseUIForm.Wave", wave.ToString(CultureInfo.InvariantCulture));
        _shownSeconds = -1;
        ShowTime(0);
        OpenBoard();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        UpdateBoard(elapseSeconds);
        ShowTime((int)GameDataManager.Instance.Data.GetGameTime());
    }

    // The clock text changes once a second; rebuilding it every frame would lay the label out again for nothing.
    void ShowTime(int seconds)
    {
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _tMesh_time!.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    public override void OnClose(object? userData)
    {
        CloseBoard();
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_back!);
        Time.TimeScale = 1f;
    }

    void OnBack() => LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
}
