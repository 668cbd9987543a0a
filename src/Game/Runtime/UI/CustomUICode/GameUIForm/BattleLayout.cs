namespace Native.UI;

/// <summary>
/// The room the battle's layout leaves at the bottom of the screen for the banner: the screen and the battle view
/// both stand on top of it, so the banner never covers the board's bottom row.
/// </summary>
public static class BattleLayout
{
    /// <summary>Reference units kept free under the battle: the banner's height while one shows, else nothing.</summary>
    public static float BannerInset => SdkBridge.BannerShown ? SdkBridge.BannerHeight : 0f;

    /// <summary>The same room in window pixels, at the scale the UI fits a window of this size (1080 x 1920, letterboxed).</summary>
    public static int BannerInsetPixels(int width, int height) =>
        (int)MathF.Round(BannerInset * MathF.Min(width / 1080f, height / 1920f));
}
