using System.Numerics;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// The ground points under the screen's lower-left and upper-right corners, and the cull test against them.
/// Units just outside the view still count as visible (6 units behind the lower-left point, 3 past the upper-right),
/// so big models and those walking in are not cut at the border.
/// </summary>
public readonly record struct ViewBounds(Vector2 LeftDown, Vector2 RightTop)
{
    public const float AllowOutSize = 3f;

    /// <summary>True when the position (x and z; y ignored) lies in the widened bounds.</summary>
    public bool CheckDraw(Vector3 pos)
        => pos.X >= LeftDown.X - 2f * AllowOutSize && pos.X <= RightTop.X + AllowOutSize
        && pos.Z >= LeftDown.Y - 2f * AllowOutSize && pos.Z <= RightTop.Y + AllowOutSize;
}
