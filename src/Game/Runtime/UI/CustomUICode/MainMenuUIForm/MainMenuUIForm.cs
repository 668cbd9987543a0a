using System.Globalization;
using cfg;
using Native.Event;

namespace Native.UI;

/// <summary>The main menu: the wave to play and the button that starts it. Closes the loading screen when it opens.</summary>
public partial class MainMenuUIForm : UIFormLogic
{
    Action? _start;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _start = OnStart;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _enableCloseSelfByESC = false;
        LaunchComponent.UI.GetUIForm(UIFormId.ProgressUIForm)?.CloseSelf();
        _btn_start!.OnClick.AddListener(_start!);
        int wave = GameDataManager.Instance.Data.GetLastEnterWave() + 1;
        var config = ConfigManager.Instance;
        string name = Exl.TB.TbWaveConfig.GetOrDefault(wave) != null ? config.GetKey($"LevelName_{wave}") : "";
        _tMesh_wave!.Text = config.GetKey("PauseUIForm.Wave", wave.ToString(CultureInfo.InvariantCulture)) + (name.Length > 0 ? "  " + name : "");
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_start!.OnClick.RemoveListener(_start!);
    }

    void OnStart()
    {
        var data = GameDataManager.Instance.Data;
        data.SetLastEnterWave(data.GetLastEnterWave());
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
    }
}
