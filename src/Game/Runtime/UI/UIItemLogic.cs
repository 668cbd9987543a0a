using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>Base of the logic on the root of every list-item template; items override the hooks and call the base first.</summary>
public abstract class UIItemLogic : Behaviour
{
    public UIFormLogic? UIFormLogic;
    public RectTransform? RectTransform;
    Action? _clickAudio;

    public virtual void OnInitBind() => RectTransform = GetComponent<RectTransform>();

    public virtual void OnSpawn(UIFormLogic? logic, object? userData)
    {
        UIFormLogic = logic;
        foreach (var label in GetComponentsInChildren<TextLabel>(true))
            ConfigManager.Instance.RegisterLanguage(LabelText.Of(label));
        _clickAudio ??= PlayClickedAudio;
        foreach (var button in GetComponentsInChildren<Button>(true)) button.OnClick.AddListener(_clickAudio);
    }

    public virtual void OnUnsapwn()
    {
        foreach (var label in GetComponentsInChildren<TextLabel>(true))
            ConfigManager.Instance.RemoveLanguage(LabelText.Of(label));
        if (_clickAudio != null)
            foreach (var button in GetComponentsInChildren<Button>(true)) button.OnClick.RemoveListener(_clickAudio);
    }

    public virtual void OnUpdate(float elpaseSeconds) { }
    public virtual void OnFixedUpdate(float elpaseSeconds) { }
    public virtual void OnLateUpdate(float elpaseSeconds) { }
    public virtual void OnRefresh(object? userData) { }

    public void PlayClickedAudio() => ComponentExtension.PlayAudio(LaunchComponent.Audio, 2001, false);

    public void SetGuideID(int id, RectTransform rect) => UIFormLogic?.SetGuideId(id, rect);
}
