/*
 * Loads four saved preferences in OnOpen, shows them on the controls, and lets one handler per
 * control carry a change onward. A handler updates the private field, the stored setting and the
 * visuals together, so the three stay in step; volume handlers also drive the audio groups, and
 * SetLanguage the configuration manager. The handlers only put values into the settings component,
 * and OnClose saves them. OnInit must run first, since OnOpen and OnClose attach and detach the
 * delegates it creates.
 */
using System.Globalization;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// The settings dialog: sound-effect and music volumes in tenths, the vibration switch, the language and the about
/// note. Volumes and language act at once; the save file is written when the dialog closes.
/// </summary>
public partial class SettingUIForm : UIFormLogic
{
    /// <summary>
    /// These strings are the storage keys, odd spelling included. Changing one makes OnOpen miss
    /// the value saved under the old key and fall back to its default.
    /// </summary>
    public const string FxKey = "FXAudio";
    public const string MusicKey = "MusiceAudio";
    public const string VibrationKey = "Vibration";
    public const string LanguageKey = "Language";

    float _fxAudio;
    float _musicAudio;
    bool _vibration;
    LanguageType _language;
    Action<LanguageType>? _setLanguage;

    /// <summary>
    /// Filled once in OnInit and reused, so every opening and closing passes the same delegates
    /// instead of building new ones.
    /// </summary>
    Action? _close, _openLanguage, _about, _vibrationOff, _vibrationOn;
    Action<float>? _fxChanged, _musicChanged;

    public float FxAudio => _fxAudio;
    public float MusicAudio => _musicAudio;
    public bool Vibration => _vibration;
    public LanguageType Language => _language;

    /// <summary>
    /// A slider value snapped down to tenths. In 32-bit floats, as the sliders hold it: 0.7f times 10 is exactly 7 there,
    /// while the same product in doubles is 6.9999998 and would show 6.
    /// </summary>
    public static float Snap(float value) => MathF.Truncate(value * 10f) / 10f;

    /// <summary>The whole tenths of a volume, as the value text shows them.</summary>
    public static int Tenths(float value) => (int)(value * 10f);

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _close = CloseSelf;
        _openLanguage = OnBtnbtn_languageClicked;
        _about = OnBtnbtn_aboutClicked;
        _vibrationOff = OnBtnbtn_vibration_offClicked;
        _vibrationOn = OnBtnbtn_vibration_onClicked;
        _fxChanged = OnFxValueChanged;
        _musicChanged = OnMusicValueChanged;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_close!.OnClick.AddListener(_close!);
        _btn_language!.OnClick.AddListener(_openLanguage!);
        _btn_about!.OnClick.AddListener(_about!);
        _btn_vibration_off!.OnClick.AddListener(_vibrationOff!);
        _btn_vibration_on!.OnClick.AddListener(_vibrationOn!);
        _slider_fx!.OnValueChanged.AddListener(_fxChanged!);
        _slider_music!.OnValueChanged.AddListener(_musicChanged!);

        var setting = LaunchComponent.Setting;
        // The second argument stands in when nothing is saved yet: full volume, vibration on,
        // English.
        _fxAudio = setting.GetFloat(FxKey, 1);
        _musicAudio = setting.GetFloat(MusicKey, 1);
        _vibration = setting.GetBool(VibrationKey, true);
        _language = (LanguageType)setting.GetInt(LanguageKey, (int)LanguageType.EN);

        // The change listeners are already attached here, so a notifying set would run the
        // handlers and write the values just read straight back.
        _slider_fx.SetValueWithoutNotify(_fxAudio);
        _slider_music.SetValueWithoutNotify(_musicAudio);
        // Sprite 0 stands for any volume above zero and sprite 1 for silence; the handlers below
        // keep to the same pair.
        _imgArray_fx!.SetSpriteIndex(_fxAudio > 0 ? 0 : 1, true);
        _imgArray_music!.SetSpriteIndex(_musicAudio > 0 ? 0 : 1, true);
        ShowValue(_tMesh_fx!, _fxAudio);
        ShowValue(_tMesh_music!, _musicAudio);
        ShowVibration();

        // Travels to the language form as its user data, which is how a choice made there gets
        // back to SetLanguage here.
        _setLanguage = SetLanguage;
        // Sprites count from 0 and the language values used here from 1, so language 1 shows
        // sprite 0. The sprite order therefore has to follow the enum's numbers.
        _imgArray_language!.SetSpriteIndex((int)ConfigManager.Instance.CurrentLanguageType - 1, true);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_close!.OnClick.RemoveListener(_close!);
        _btn_language!.OnClick.RemoveListener(_openLanguage!);
        _btn_about!.OnClick.RemoveListener(_about!);
        _btn_vibration_off!.OnClick.RemoveListener(_vibrationOff!);
        _btn_vibration_on!.OnClick.RemoveListener(_vibrationOn!);
        _slider_fx!.OnValueChanged.RemoveListener(_fxChanged!);
        _slider_music!.OnValueChanged.RemoveListener(_musicChanged!);
        LaunchComponent.Setting.SaveSync(false);
    }

    void OnBtnbtn_languageClicked() => LaunchComponent.UI.OpenUIForm(UIFormId.LanguageUIForm, _setLanguage);

    void OnBtnbtn_aboutClicked() => UIUtil.ShowToast("SettingUIForm.Expact", 1);

    // The off button shows while vibration is off: pressing it turns vibration on.
    void OnBtnbtn_vibration_offClicked()
    {
        _vibration = true;
        LaunchComponent.Setting.SetBool(VibrationKey, true);
        ShowVibration();
    }

    void OnBtnbtn_vibration_onClicked()
    {
        _vibration = false;
        LaunchComponent.Setting.SetBool(VibrationKey, false);
        ShowVibration();
    }

    /// <summary>
    /// Keeps exactly one of the two buttons active, so a press can only ask for the opposite state.
    /// Call it after each change of _vibration.
    /// </summary>
    void ShowVibration()
    {
        _btn_vibration_on!.GameObject.SetActive(_vibration);
        _btn_vibration_off!.GameObject.SetActive(!_vibration);
        _imgArray_vibration!.SetColorIndex(_vibration ? 0 : 1, true);
    }

    public void OnFxValueChanged(float currentValue)
    {
        // A slider at 0.58 becomes 0.5, and the groups below get 0.475, 0.01, 0.01 and 0.5.
        // Anything under 0.1 becomes 0, which shows the silent sprite.
        float v = Snap(currentValue);
        // Puts the handle on the snapped tenth. A notifying set would call this handler again from
        // within itself.
        _slider_fx!.SetValueWithoutNotify(v);
        var audio = LaunchComponent.Audio;
        audio.SetAudioGroupVolume(2, v * 0.95f);
        audio.SetAudioGroupVolume(3, v * 0.02f);
        audio.SetAudioGroupVolume(4, v * 0.02f);
        audio.SetAudioGroupVolume(5, v);
        _fxAudio = v;
        LaunchComponent.Setting.SetFloat(FxKey, v);
        ShowValue(_tMesh_fx!, v);
        _imgArray_fx!.SetSpriteIndex(v > 0 ? 0 : 1, false);
    }

    public void OnMusicValueChanged(float currentValue)
    {
        float v = Snap(currentValue);
        _slider_music!.SetValueWithoutNotify(v);
        // Music drives group 1 alone and unscaled; groups 2 to 5 belong to the effects slider, so
        // neither slider disturbs the other.
        LaunchComponent.Audio.SetAudioGroupVolume(1, v);
        _musicAudio = v;
        LaunchComponent.Setting.SetFloat(MusicKey, v);
        ShowValue(_tMesh_music!, v);
        _imgArray_music!.SetSpriteIndex(v > 0 ? 0 : 1, false);
    }

    static void ShowValue(RichTextLabel label, float value) => label.Text = Tenths(value).ToString(CultureInfo.InvariantCulture);

    public void SetLanguage(LanguageType language)
    {
        _language = language;
        // Saved as the enum's number and cast back in OnOpen, so renumbering LanguageType would
        // change what existing saves mean.
        LaunchComponent.Setting.SetInt(LanguageKey, (int)language);
        ConfigManager.Instance.CurrentLanguageType = language;
        _imgArray_language!.SetSpriteIndex((int)language - 1, false);
    }
}
