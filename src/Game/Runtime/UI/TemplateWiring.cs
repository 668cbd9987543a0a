using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// What forms and items both do to their template: keep its labels translated and give its buttons the click sound.
/// Inactive children count too, so a panel shown later is already wired.
/// </summary>
internal static class TemplateWiring
{
    internal static void PlayClick() => ComponentExtension.PlayAudio(LaunchComponent.Audio, cfg.AudioId.Click, false);

    internal static void Attach(Component root, Action click)
    {
        foreach (var label in root.GetComponentsInChildren<TextLabel>(true))
            ConfigManager.Instance.RegisterLanguage(LabelText.Of(label));
        foreach (var button in root.GetComponentsInChildren<Button>(true)) button.OnClick.AddListener(click);
    }

    internal static void Detach(Component root, Action? click)
    {
        foreach (var label in root.GetComponentsInChildren<TextLabel>(true))
            ConfigManager.Instance.RemoveLanguage(LabelText.Of(label));
        if (click != null)
            foreach (var button in root.GetComponentsInChildren<Button>(true)) button.OnClick.RemoveListener(click);
    }
}
