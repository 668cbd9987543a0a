using System.Numerics;
using TileLegion.Engine.Mathematics;

namespace Native;

/// <summary>Conversions between scene vectors and the ground plane's 2-D forms.</summary>
public static class VectorExtension
{
    /// <summary>Rotated about the Z axis by <paramref name="angle"/> degrees.</summary>
    public static Vector3 RotZ(this Vector3 vector, float angle)
    {
        float a = angle * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(vector.X * c - vector.Y * s, vector.X * s + vector.Y * c, vector.Z);
    }

    public static Vector3 ToFloat3(this Vector3 vecotr) => vecotr;
    public static Vector2 ToFloat2(this Vector3 vecotr) => new(vecotr.X, vecotr.Z);
    public static Int2 ToInt2(this Vector3 vecotr) => new((int)vecotr.X, (int)vecotr.Z);

    /// <summary>(x / size, z / size), each rounded to the nearest integer, halves to even.</summary>
    public static Int2 ToInt2(this Vector3 vecotr, float size)
        => new((int)MathF.Round(vecotr.X / size, MidpointRounding.ToEven), (int)MathF.Round(vecotr.Z / size, MidpointRounding.ToEven));

    public static Vector3 ToVector3(this Int2 int2) => new(int2.X, 0, int2.Y);
    public static Vector3 ToVector3(this Vector2 float2) => new(float2.X, 0, float2.Y);
}
