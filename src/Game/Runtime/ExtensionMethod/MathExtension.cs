using System.Numerics;
using TileLegion.Engine.Mathematics;

namespace Native;

/// <summary>Float-to-integer conversions, chance tests, board neighbours and small conversions.</summary>
public static class MathExtension
{
    /// <summary>A chance test: false for 0, else a draw from [0, max + 1] at most <paramref name="value"/>.</summary>
    public static bool Random(int value, int min, int max)
    {
        if (value == 0) return false;
        return UniformRandom.Range(0f, max + 1f) <= value;
    }

    /// <summary>Truncates toward zero; positive infinity and NaN give int.MinValue, as a plain cast would on the phones.</summary>
    public static int FloorToInit(float value) => ToIntLikeCast(value);
    public static int FloorToInit(double value) => ToIntLikeCast(value);

    public static int CeilToInit(float value) => ToIntLikeCast(MathF.Ceiling(value));

    static int ToIntLikeCast(double value)
    {
        if (double.IsNaN(value) || value >= 2147483648.0 || value < -2147483648.0) return int.MinValue;
        return (int)value;
    }

    /// <summary>The neighbouring board cell in a swap direction.</summary>
    public static Vector2 Op(Vector2 srcPos, GameUIItemDissolveOp op) => op switch
    {
        GameUIItemDissolveOp.Right => srcPos + new Vector2(1, 0),
        GameUIItemDissolveOp.Left => srcPos - new Vector2(1, 0),
        GameUIItemDissolveOp.Top => srcPos + new Vector2(0, 1),
        GameUIItemDissolveOp.Down => srcPos - new Vector2(0, 1),
        _ => srcPos,
    };

    public static Vector2 ToFloat2(Vector3 value) => new(value.X, value.Z);

    public static string Format(string str, object[] data) => string.Format(System.Globalization.CultureInfo.InvariantCulture, str, data);

    /// <summary>A random point of the box grown by (outSize + 1) that lies outside the original box; gives up (returning the last draw) after many tries when none can exist.</summary>
    public static Vector3 OutRange(XorShiftRandom random, Vector3 _minPos, Vector3 _maxPos, float outSize, ref XorShiftRandom useRandom)
    {
        float k = outSize + 1f;
        Vector3 lo = _minPos * k, hi = _maxPos * k, p = lo;
        for (int tries = 0; tries < 10_000; tries++)
        {
            p = lo + (hi - lo) * useRandom.NextFloat3();
            bool inside = p.X >= _minPos.X && p.X <= _maxPos.X && p.Y >= _minPos.Y && p.Y <= _maxPos.Y && p.Z >= _minPos.Z && p.Z <= _maxPos.Z;
            if (!inside) return p;
        }
        return p;
    }
}
