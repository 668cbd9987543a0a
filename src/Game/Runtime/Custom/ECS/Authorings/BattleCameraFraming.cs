using System.Numerics;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>How the battle camera frames the lane on a portrait screen.</summary>
public static class BattleCameraFraming
{
    /// <summary>The UI's reference canvas; it is scaled to fit the window whole and centred (letterboxed).</summary>
    public const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    /// <summary>
    /// The band of the canvas the battle shows in, in reference units: below the battle screen's top bars (from the
    /// top) and above the home base's bar over the board (from the bottom). The battle screen's template is laid out
    /// from the same two numbers.
    /// </summary>
    public const float ViewTop = 300, ViewBottom = 1050;

    /// <summary>The far corner of the fight: the top of the monster gate's arch, behind which monsters appear.</summary>
    public static readonly Vector3 GateTop = new(16.0f, 3.6f, 0f);

    /// <summary>The near corner: the foot of the castle's keep, the back of the home base.</summary>
    public static readonly Vector3 CastleBack = new(-4.2f, 0f, 0f);

    // A low camera far back: the lane's length shrinks into the band while the units keep their height, and from far
    // away the gate end is not much smaller than the castle end. Above the band it sees past the meadow's far edge,
    // which the battle screen's header covers.
    const float ElevationDegrees = 26f, Distance = 45f;
    static readonly Vector3 LaneMiddle = new(6f, 0f, 0f);
    // Room left between the band's edges and the two corners, as a share of the band.
    const float Margin = 0.03f;

    /// <summary>
    /// The lane runs up the screen along +x (castle at the bottom of the band, monster gate at its top), +z points
    /// right. The camera keeps its angle at any window size; its lens is chosen so that the gate's top and the
    /// castle's foot land on the edges of the band wherever the letterboxed canvas puts it.
    /// </summary>
    public static PerspectiveCamera Portrait(int width, int height) => Portrait(width, height, 0f, height);

    /// <summary>
    /// The camera of a view drawn over the top <paramref name="viewHeight"/> rows of a window of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, while the battle screen stands
    /// <paramref name="bottomInset"/> reference units above the canvas's bottom edge (the banner's room). The canvas
    /// is fitted to the whole window, not to the view, so the band is found there; the view's rows are the window's.
    /// </summary>
    public static PerspectiveCamera Portrait(int width, int height, float bottomInset, int viewHeight)
    {
        var (top, bottom) = Band(width, height, bottomInset);
        float margin = Margin * (bottom - top);
        return Fit(width, viewHeight, top + margin, bottom - margin);
    }

    /// <summary>
    /// The band in window rows from the top: under the top bars, which hang from the canvas's top edge, and over the
    /// home base's bar, which stands on the battle screen's bottom edge, <paramref name="bottomInset"/> reference
    /// units above the canvas's.
    /// </summary>
    public static (float Top, float Bottom) Band(int width, int height, float bottomInset = 0f)
    {
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        if (!(scale > 0)) scale = 1;
        float canvasTop = (height - ReferenceHeight * scale) / 2;
        return (canvasTop + ViewTop * scale, canvasTop + (ReferenceHeight - ViewBottom - bottomInset) * scale);
    }

    /// <summary>A camera that shows <see cref="GateTop"/> at screen row <paramref name="top"/> and <see cref="CastleBack"/> at <paramref name="bottom"/>.</summary>
    public static PerspectiveCamera Fit(int width, int height, float top, float bottom)
    {
        float elevation = ElevationDegrees * MathF.PI / 180f;
        var camera = new PerspectiveCamera
        {
            Position = LaneMiddle + Distance * new Vector3(-MathF.Cos(elevation), MathF.Sin(elevation), 0f),
            Target = LaneMiddle,
            ScreenWidth = Math.Max(1, width),
            ScreenHeight = Math.Max(1, height),
        };
        // In view space a point's screen row depends only on its height over its depth; the lens scales that slope
        // (focal length) and shifts it (lens shift), two unknowns fixed by the two corners.
        var view = camera.View;
        float gate = Slope(GateTop, view), castle = Slope(CastleBack, view);
        float gateRow = 1f - 2f * top / camera.ScreenHeight, castleRow = 1f - 2f * bottom / camera.ScreenHeight;
        float focal = (gateRow - castleRow) / (gate - castle);
        float shift = focal * gate - gateRow;
        camera.FovY = 2f * MathF.Atan(1f / focal) * 180f / MathF.PI;
        camera.TargetScreenY = (shift + 1f) / 2f;
        return camera;
    }

    static float Slope(Vector3 world, Matrix4x4 view)
    {
        var v = Vector3.Transform(world, view);
        return v.Y / -v.Z;
    }
}
