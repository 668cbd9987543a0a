using System.Numerics;
using System.Runtime.InteropServices;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// What the unit shader knows about one drawn instance: 12 floats, uploaded unchanged as three RGBA32F texels
/// (pos, uvY), (rot, scale), (lastUVY, lerpValue, flashWhite, alpha).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct InstanceRecord
{
    public const int TexelsPerRecord = 3;

    /// <summary>World position.</summary>
    public Vector3 Pos;
    /// <summary>Animation row to sample, as a fraction of the animation texture's height.</summary>
    public float UvY;
    /// <summary>Euler angles in radians, see <see cref="EulerAngles"/>.</summary>
    public Vector3 Rot;
    public float Scale;
    /// <summary>Row of the clip that was playing when the current one started.</summary>
    public float LastUvY;
    /// <summary>Cross-fade from <see cref="LastUvY"/> (0) to <see cref="UvY"/> (1).</summary>
    public float LerpValue;
    /// <summary>Hit flash, 0 none to 1 fully white.</summary>
    public float FlashWhite;
    /// <summary>Fade-in; the shader clamps it to [0, 1].</summary>
    public float Alpha;

    public InstanceRecord(Vector3 pos, float uvY, Vector3 rot, float scale, float lastUvY, float lerpValue, float flashWhite, float alpha)
    {
        Pos = pos; UvY = uvY; Rot = rot; Scale = scale; LastUvY = lastUvY; LerpValue = lerpValue; FlashWhite = flashWhite; Alpha = alpha;
    }

    /// <summary>A fully visible, unflashed instance holding one row.</summary>
    public static InstanceRecord At(Vector3 pos, float yaw, float scale, float uvY = 0f)
        => new(pos, uvY, new Vector3(0f, yaw, 0f), scale, uvY, 1f, 0f, 1f);
}
