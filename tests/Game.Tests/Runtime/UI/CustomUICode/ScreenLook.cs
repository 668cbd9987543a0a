using Native;
using Native.UI;
using TileLegion.Engine.UI;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>What the look tests ask of the screens in the window.</summary>
public static class ScreenLook
{
    public static bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } form && form.UIForm.UIState == UIState.Open;

    public static Button ButtonNamed(UIFormLogic form, string name) => form.GetComponentsInChildren<Button>(false).First(b => b.Name == name);

    /// <summary>Every label of the open forms (or those <paramref name="which"/> picks) whose text runs past its own rectangle.</summary>
    public static IEnumerable<string> Overflowing(Func<TextLabel, bool>? which = null)
    {
        foreach (var label in LaunchComponent.UI.UIRoot!.GameObject.GetComponentsInChildren<TextLabel>(false))
        {
            if (label.Text.Length == 0 || label.Transform is not RectTransform rect || (which != null && !which(label))) continue;
            var size = label.PreferredSize;
            if (size.X > rect.Rect.Width + 1 || size.Y > rect.Rect.Height + 1) yield return $"{label.GameObject.Name} \"{label.Text}\" {size} in {rect.Rect.Size}";
        }
    }
}
