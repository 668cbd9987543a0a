using System.Globalization;
using Native.Event;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// The battle screen. Until the board and the battle arrive it shows the wave, the battle clock and a still board,
/// and its back button returns to the main menu.
/// </summary>
public partial class GameUIForm : UIFormLogic
{
    Action? _back;
    // The clock's label is rebuilt only when the shown second changes, not every frame.
    int _shownSeconds;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        BindComponents(GameObject);
        _back = OnBack;
        LaunchComponent.Setting.GetInt("Guide_Disslove", 0);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_back!);
        int wave = GameDataManager.Instance.Data.GetLastEnterWave() + 1;
        _tMesh_wave!.Text = ConfigManager.Instance.GetKey("PauseUIForm.Wave", wave.ToString(CultureInfo.InvariantCulture));
        _tMesh_time!.Text = "00:00";
        _shownSeconds = 0;
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        int seconds = (int)GameDataManager.Instance.BattleTime;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _tMesh_time!.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_back!);
        Time.TimeScale = 1f;
    }

    void OnBack() => LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
}
