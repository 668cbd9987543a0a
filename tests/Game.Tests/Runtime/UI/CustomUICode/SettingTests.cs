/*
 * Opens the settings and language dialogs over the game's templates and checks what each control
 * stores, shows and passes on. Changes go into the setting manager at once, while the save file is
 * written only when the settings dialog closes, and several tests depend on that gap. The
 * constructor starts the setting and audio managers and makes the audio groups before a dialog
 * opens. Tests store starting values first, open the form, act on sliders or buttons and then
 * compare the stored value with the visible state.
 */
using Native;
using Native.UI;
using TileLegion.Engine.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The settings and language dialogs over the game's templates, with the five audio groups made.</summary>
public class SettingTests : ShippedUITest
{
    public SettingTests()
    {
        ((IManager)LaunchComponent.Setting).Init();
        ((IManager)LaunchComponent.Audio).Init();
        // Groups 1 to 5 must exist before a volume changes, because the volume test reads each of
        // them back.
        for (int group = 1; group <= 5; group++) LaunchComponent.Audio.CreateGroup(group);
    }

    static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(true).First(b => b.Name == name);

    /// <summary>
    /// Several rows have a label named Value, so the parent row's name picks the right one. RowIcon
    /// below works the same way.
    /// </summary>
    static RichTextLabel Value(UIFormLogic form, string row) =>
        form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == "Value" && l.Transform.Parent!.Name == row);

    static ImageArray RowIcon(UIFormLogic form, string row) =>
        form.GetComponentsInChildren<ImageArray>(true).First(i => i.Transform.Parent!.Name == row);

    SettingUIForm OpenSettings()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.SettingUIForm, null);
        return OpenedForm<SettingUIForm>(UIFormId.SettingUIForm);
    }

    /// <summary>
    /// Read anew on each use, and only the concrete manager is asked for the path, hence the cast.
    /// </summary>
    string SavePath => ((Native.Setting.SettingManager)LaunchComponent.Setting).SavePath;

    /// <summary>
    /// A volume is cut to tenths: 0.79 × 10 = 7.9 gives 7 and is kept as 0.7. The 0.7 case guards
    /// the precision: as a double, 0.7f is slightly below 0.7, so ten times it would be cut to 6,
    /// while the single-precision product rounds to 7.
    /// </summary>
    [Theory]
    // dragged to, kept, shown
    [InlineData(0.79f, 0.7f, "7")]
    [InlineData(0.7f, 0.7f, "7")]
    [InlineData(0.3f, 0.3f, "3")]
    [InlineData(1f, 1f, "10")]
    [InlineData(0.09f, 0f, "0")]
    public void A_volume_snaps_down_to_tenths_in_single_precision_and_sets_its_audio_groups(float dragged, float kept, string shown)
    {
        // Starts at 0.5, which is none of the expected results, so each case is a real change.
        LaunchComponent.Setting.SetFloat(SettingUIForm.FxKey, 0.5f);
        LaunchComponent.Setting.SetFloat(SettingUIForm.MusicKey, 0.5f);
        var form = OpenSettings();
        var fx = form.GetComponentsInChildren<Slider>(true).First(s => s.Transform.Parent!.Name == "Sound");
        var music = form.GetComponentsInChildren<Slider>(true).First(s => s.Transform.Parent!.Name == "Music");
        fx.Value = dragged;
        music.Value = dragged;
        // Queued events are handed out here, so that listeners have run before the groups and
        // labels are checked.
        DeliverQueuedEvents();

        // The slider itself must move back to the cut value, so the handle does not stay where it
        // was dragged.
        Assert.Equal(kept, fx.Value);
        // The fallback of -1 is no valid volume, so a key that was never written fails the
        // comparison.
        Assert.Equal(kept, LaunchComponent.Setting.GetFloat(SettingUIForm.FxKey, -1));
        Assert.Equal(kept, LaunchComponent.Setting.GetFloat(SettingUIForm.MusicKey, -1));
        Assert.Equal(shown, Value(form, "Sound").Text);
        Assert.Equal(shown, Value(form, "Music").Text);
        var audio = LaunchComponent.Audio;
        Assert.Equal(kept, audio.GetAudioGroupVolume(1));
        // Groups carry their own factor on top of the slider: at 0.7 group 2 plays at 0.665 and
        // groups 3 and 4 at 0.014.
        Assert.Equal(kept * 0.95f, audio.GetAudioGroupVolume(2));
        Assert.Equal(kept * 0.02f, audio.GetAudioGroupVolume(3));
        Assert.Equal(kept * 0.02f, audio.GetAudioGroupVolume(4));
        Assert.Equal(kept, audio.GetAudioGroupVolume(5));
        // Sprite index 1 is the muted icon, shown only when the kept volume is 0. A drag to 0.09
        // therefore mutes as well.
        Assert.Equal(kept > 0 ? 0 : 1, RowIcon(form, "Sound").SpriteIndex);
    }

    /// <summary>
    /// The first two cases set the volumes to opposite ends, so an icon that followed the other
    /// row's volume would fail.
    /// </summary>
    [Theory]
    // saved effects and music volumes: each icon shows its own muted look
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Each_volume_icon_shows_muted_only_at_nothing(float fx, float music)
    {
        LaunchComponent.Setting.SetFloat(SettingUIForm.FxKey, fx);
        LaunchComponent.Setting.SetFloat(SettingUIForm.MusicKey, music);
        var form = OpenSettings();
        Assert.Equal(fx > 0 ? 0 : 1, RowIcon(form, "Sound").SpriteIndex);
        Assert.Equal(music > 0 ? 0 : 1, RowIcon(form, "Music").SpriteIndex);
    }

    [Fact]
    public void Choosing_a_language_stores_it_translates_at_once_moves_the_check_and_writes_the_file_only_on_close()
    {
        var form = OpenSettings();
        ButtonNamed(form, "Choose").OnClick.Invoke();
        var picker = OpenedForm<LanguageUIForm>(UIFormId.LanguageUIForm);
        // English is the language at the start, and its button is the second.
        Assert.True(ButtonNamed(picker, "Language2").Transform.Find("Check")!.GameObject.ActiveSelf);

        ButtonNamed(picker, "Language4").OnClick.Invoke();
        UIFrame();
        // The button's number is the stored enum value. The fallback 0 matches none of the five
        // buttons.
        Assert.Equal(4, LaunchComponent.Setting.GetInt(SettingUIForm.LanguageKey, 0));
        Assert.Equal(LanguageType.ES, ConfigManager.Instance.CurrentLanguageType);
        // Exactly one of the five may carry the check, so the old one must have lost it.
        for (int n = 1; n <= 5; n++) Assert.Equal(n == 4, ButtonNamed(picker, "Language" + n).Transform.Find("Check")!.GameObject.ActiveSelf);
        // Flag sprites count from 0 and languages from 1, so language 4 shows index 3.
        Assert.Equal(3, form.GetComponentsInChildren<ImageArray>(true).First(i => i.Transform.Parent!.Name == "Language").SpriteIndex);
        Assert.Equal("Ajustes", form.GetComponentsInChildren<RichTextLabel>(true).First(l => l.Name == "Title").Text);
        Assert.Equal("Español", ButtonNamed(form, "Choose").GetComponentInChildren<RichTextLabel>()!.Text);
        // The choice is in memory only at this point. The file appears after the settings dialog
        // has closed.
        Assert.False(File.Exists(SavePath));

        picker.CloseSelf();
        form.CloseSelf();
        UIFrame();
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void The_language_picker_opened_without_a_callback_changes_nothing()
    {
        // The picker reports a choice through the callback it is opened with. Given a string
        // instead, it must ignore the click without an exception and keep the check where it was.
        LaunchComponent.UI.OpenUIForm(UIFormId.LanguageUIForm, "not a callback");
        var picker = OpenedForm<LanguageUIForm>(UIFormId.LanguageUIForm);
        ButtonNamed(picker, "Language1").OnClick.Invoke();
        UIFrame();
        Assert.Equal(LanguageType.EN, ConfigManager.Instance.CurrentLanguageType);
        Assert.True(ButtonNamed(picker, "Language2").Transform.Find("Check")!.GameObject.ActiveSelf);
        Assert.False(ButtonNamed(picker, "Language1").Transform.Find("Check")!.GameObject.ActiveSelf);
        // A tap on the dimmed background is the way out and must still work without a callback.
        ButtonNamed(picker, "Dim").OnClick.Invoke();
        UIFrame();
        Assert.Equal(UIState.Close, picker.UIForm.UIState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vibration_switch_pressed_twice_comes_back_to_where_it_was(bool saved)
    {
        LaunchComponent.Setting.SetBool(SettingUIForm.VibrationKey, saved);
        var form = OpenSettings();
        var on = ButtonNamed(form, "On");
        var off = ButtonNamed(form, "Off");
        // The visible button names the present state, so pressing On switches vibration off and
        // pressing Off switches it on.
        Assert.Equal(saved, on.GameObject.ActiveSelf);
        Assert.Equal(!saved, off.GameObject.ActiveSelf);

        (saved ? on : off).OnClick.Invoke();
        // The fallback is the opposite of the expected value, so a missing key cannot pass for a
        // stored one. The check after the second press does the same.
        Assert.Equal(!saved, LaunchComponent.Setting.GetBool(SettingUIForm.VibrationKey, saved));
        // Colour index 1 is the icon's switched-off look.
        Assert.Equal(saved ? 1 : 0, RowIcon(form, "Vibration").ColorIndex);
        (saved ? off : on).OnClick.Invoke();
        Assert.Equal(saved, LaunchComponent.Setting.GetBool(SettingUIForm.VibrationKey, !saved));
        Assert.Equal(saved, on.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_writes_the_save_file_even_when_nothing_changed_and_the_settings_come_back_after_a_restart()
    {
        var form = OpenSettings();
        ButtonNamed(form, "Close").OnClick.Invoke();
        UIFrame();
        // Nothing was changed, so the file can only come from the close itself.
        Assert.True(File.Exists(SavePath));

        form = OpenSettings();
        // The handlers are called directly with values already on a tenth, so cutting leaves them
        // as they are.
        form.OnFxValueChanged(0.7f);
        form.OnMusicValueChanged(0.2f);
        form.SetLanguage(LanguageType.PT);
        // Vibration is on at this point, so pressing On turns it off, which is the false expected
        // after the restart.
        ButtonNamed(form, "On").OnClick.Invoke();
        form.CloseSelf();
        UIFrame();

        // A new start reads the file afresh.
        ((IManager)LaunchComponent.Setting).Init();
        LaunchComponent.Setting.ReadSync();
        var setting = LaunchComponent.Setting;
        // The fallbacks here and below differ from the expected values, so each check passes only
        // if the value came back from the file.
        Assert.Equal(0.7f, setting.GetFloat(SettingUIForm.FxKey, -1));
        Assert.Equal(0.2f, setting.GetFloat(SettingUIForm.MusicKey, -1));
        Assert.Equal((int)LanguageType.PT, setting.GetInt(SettingUIForm.LanguageKey, 0));
        Assert.False(setting.GetBool(SettingUIForm.VibrationKey, true));
    }
}
