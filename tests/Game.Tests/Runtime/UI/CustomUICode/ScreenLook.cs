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

    /// <summary>
    /// Samples, every 16 pixels, of the band between the battle screen's top bars and the board that still have the
    /// colour the frame was cleared to: places where the battle world drew nothing.
    /// </summary>
    public static int ClearSamplesInBattleBand(TileLegion.TestKit.CapturedFrame frame)
    {
        var main = TileLegion.Engine.Graphics.Camera.Main;
        var background = (main is { Clear: TileLegion.Engine.Graphics.CameraClear.SolidColor } ? main.BackgroundColor
            : TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground).ToRaylib();
        var clear = (background.R, background.G, background.B, background.A);
        float scale = MathF.Min(frame.Width / BattleCameraFraming.ReferenceWidth, frame.Height / BattleCameraFraming.ReferenceHeight);
        float canvasLeft = (frame.Width - BattleCameraFraming.ReferenceWidth * scale) / 2;
        // with the banner up the board and the home base's bar stand on its room, and the band ends higher
        var (top, bottom) = BattleCameraFraming.Band(frame.Width, frame.Height, BattleLayout.BannerInset);
        int same = 0;
        for (float y = top; y < bottom; y += 16)
            for (float x = canvasLeft; x < frame.Width - canvasLeft; x += 16)
                if (frame.GetPixel((int)x, (int)y) == clear) same++;
        return same;
    }
}
