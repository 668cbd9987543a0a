/*
 * Each operator parses the text into a BigInteger and stores the result back, so it changes its
 * left operand and returns that same instance.
 */
using System.Globalization;
using System.Numerics;

namespace Native;

/// <summary>A signed integer of any size, kept as decimal text.</summary>
public sealed class GameNumber : IReference
{
    public const int DivisionSize = 3;

    string _str = "0";

    public static GameNumber Create()
    {
        var n = ReferencePool.Acquire<GameNumber>();
        // Clear leaves the old text in place, so a reused instance is set to zero here.
        n._str = "0";
        return n;
    }

    BigInteger Value => BigInteger.Parse(_str, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    GameNumber Store(BigInteger value)
    {
        _str = value.ToString(CultureInfo.InvariantCulture);
        return this;
    }

    public static GameNumber operator +(GameNumber a, long b) => a.Store(a.Value + b);
    public static GameNumber operator -(GameNumber a, long b) => a.Store(a.Value - b);
    public static GameNumber operator *(GameNumber a, long b) => a.Store(a.Value * b);
    /// <summary>
    /// Truncates toward zero: -7 / 2 gives -3. A zero divisor throws.
    /// </summary>
    public static GameNumber operator /(GameNumber a, long b) => a.Store(a.Value / b);

    public string ToUI() => _str;

    public void Clear() { }
}
