using System.Globalization;
using TileLegion.Engine.Platform;

namespace Native.UI;

/// <summary>
/// The pause dialog over the battle screen: it shows the wave, resumes, opens the settings over itself, or gives the
/// battle up as lost. The battle screen holds time still while this covers it.
/// </summary>
public partial class PauseUIForm : UIFormLogic
{
    int _wave;
    Action? _settings, _giveUp;

    public int Wave => _wave;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _settings = OnBtnbtn_settingClicked;
        _giveUp = OnBtnbtn_levelClicked;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        _btn_back!.OnClick.AddListener(CloseSelfAction);
        _btn_setting!.OnClick.AddListener(_settings!);
        _btn_level!.OnClick.AddListener(_giveUp!);
        _wave = userData is int wave ? wave : 0;
        _tMesh_wave!.Text = ConfigManager.Instance.GetKey("PauseUIForm.Wave", _wave.ToString(CultureInfo.InvariantCulture));
        // The back key that opened the dialog is still down in this frame: it must not close the dialog at once.
        _enableCloseSelfByESC = !Input.GetKeyDown(Key.Escape);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        if (!Input.GetKeyDown(Key.Escape)) _enableCloseSelfByESC = true;
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
        _btn_back!.OnClick.RemoveListener(CloseSelfAction);
        _btn_setting!.OnClick.RemoveListener(_settings!);
        _btn_level!.OnClick.RemoveListener(_giveUp!);
    }

    void OnBtnbtn_settingClicked() => LaunchComponent.UI.OpenUIForm(UIFormId.SettingUIForm, null);

    // Giving up is a lost battle like any other: the result is saved and the game-end screen shows it.
    void OnBtnbtn_levelClicked()
    {
        CloseSelf();
        ECSBridgeManager.Instance.GameOver(false);
    }
}
