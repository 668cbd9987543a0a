using System.Numerics;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>How the battle camera frames the lane on a portrait screen.</summary>
public static class BattleCameraFraming
{
    /// <summary>
    /// The lane runs up the screen along +x (home base near x = -2 at the bottom of the battle area, monster gate near
    /// x = 14 at the top), +z points right. The lane fits between the battle screen's top bar and the build queue
    /// over the board, which take the top tenth and the lower half of the screen.
    /// </summary>
    public static PerspectiveCamera Portrait(int width, int height) => new()
    {
        Position = new Vector3(-20f, 18f, 0f),
        Target = new Vector3(0f, 0f, 0f),
        FovY = 48f,
        TargetScreenY = 0.40f,
        ScreenWidth = width,
        ScreenHeight = height,
    };
}
