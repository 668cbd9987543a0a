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
    int _shownSeconds = -1;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _back = OnBack;
        // Read for its side effect: a missing key is stored with the default, so the tutorial step that compares
        // this setting finds it from the first battle on.
        LaunchComponent.Setting.GetInt("Guide_Disslove", 0);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_back!);
        int wave = GameDataManager.Instance.Data.GetLastEnterWave() + 1;
        _tMesh_wave!.Text = ConfigManager.Instance.GetKey("PauseUIForm.Wave", wave.ToString(CultureInfo.InvariantCulture));
        _shownSeconds = -1;
        ShowTime(0);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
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
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_back!);
        Time.TimeScale = 1f;
    }

    void OnBack() => LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
}
