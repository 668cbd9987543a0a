using System.Numerics;
using cfg;
using cfg.audioConfig;
using Native.Audio;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native;

/// <summary>Working with screens and sounds by id: open a form by <see cref="UIFormId"/>, find an open one, play a sound.</summary>
public static class ComponentExtension
{
    static readonly Dictionary<UIFormId, int> _uis = new();

    internal static void ResetState() => _uis.Clear();

    public static int OpenUIForm(this IUIManager manager, UIFormId id, object? userData)
    {
        var row = Exl.TB.TbUIFormConfig.Get((int)id);
        int serial = LaunchComponent.UI.OpenUIForm(UIForm.PathOf(row), row.UIGroupName, row.AllowMultiInstance, userData);
        if (!row.AllowMultiInstance && serial != -1 && !_uis.ContainsKey(id)) _uis[id] = serial;
        return serial;
    }

    /// <summary>Opens a form the game cannot go on without (loading screen, menu, battle screen): its failure reaches the player.</summary>
    public static int OpenRequiredUIForm(this IUIManager manager, UIFormId id, object? userData)
    {
        manager.MarkRequired(UIForm.PathOf(Exl.TB.TbUIFormConfig.Get((int)id)));
        return manager.OpenUIForm(id, userData);
    }

    public static UIFormLogic? GetUIForm(this IUIManager manager, UIFormId id)
    {
        int serial = _uis.GetValueOrDefault(id);
        return manager.GetUIForm(serial)?.UIFormLogic;
    }

    public static T? GetUIForm<T>(this IUIManager manager, UIFormId id) where T : UIFormLogic => manager.GetUIForm(id) as T;

    public static void UIFormClose(int uiId)
    {
        UIFormId? found = null;
        foreach (var (id, serial) in _uis) if (serial == uiId) found = id;
        if (found.HasValue) _uis.Remove(found.Value);
    }

    public static int PlayAudio(this IAudioManager manager, int id, bool loop)
    {
        var row = AudioRow(id);
        return manager.PlayAudio(AudioManager.PathOf(row.AudioGroup, row.Id), row.AudioGroup, AudioData.Create2D(loop, 1));
    }

    public static int PlayAudio3D(this IAudioManager manager, int id, Vector3 pos, float min, float max, bool loop)
    {
        var row = AudioRow(id);
        return manager.PlayAudio(AudioManager.PathOf(row.AudioGroup, row.Id), row.AudioGroup, AudioData.Create3D(loop, 1, pos, min, max));
    }

    // Read from the current tables each time: a copy of the map kept here would outlive a reload of the tables.
    static AudioConfig AudioRow(int id) => Exl.TB.TbAudioConfig.Get(id);


    public static void RegisterLanguage(this TextLabel text, string key) => ConfigManager.Instance.RegisterLanguage(LabelText.Of(text), key);
    public static void RegisterLanguage(this RichTextLabel text, string key) => ConfigManager.Instance.RegisterLanguage(LabelText.Of(text), key);

    public static T AddOrGetComponent<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetOrAddComponent<T>();
}
