using System.Globalization;
using TileLegion.Engine.Core;
using TileLegion.Engine.Mathematics;

namespace Native;

/// <summary>Short number texts and weighted random choices.</summary>
public static class MathUtil
{
    /// <summary>Short text of a number with the suffixes K, M, B and T (1234 gives 1.23K).</summary>
    public static string Numdispose(long num)
    {
        int length = num.ToString(CultureInfo.InvariantCulture).Length;
        double x;
        string suffix;
        switch (length)
        {
            case < 4: x = num; suffix = ""; break;
            case <= 6: x = num / 1e3; suffix = "K"; break;
            case <= 9: x = num / 1e6; suffix = "M"; break;
            case <= 12: x = num / 1e9; suffix = "B"; break;
            case <= 15: x = num / 1e12; suffix = "T"; break;
            default: throw new ArgumentOutOfRangeException(nameof(num), "kmb系统不支持！！！");
        }
        string text;
        if (x != Math.Floor(x))
        {
            text = Math.Round(x, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.InvariantCulture);
            if (text.Length > 4)
            {
                text = text[..4];
                if (text.Contains('.')) text = text.TrimEnd('0');
                text = text.TrimEnd('.');
            }
        }
        else text = x.ToString("0", CultureInfo.InvariantCulture);
        return text + suffix;
    }

    /// <summary>A weighted random index drawn from [1, sum]; -1 for a missing or empty list, or weights that sum to nothing.</summary>
    public static int RandomPower(List<int>? powers)
    {
        if (powers == null || powers.Count == 0) return -1;
        long sum = 0;
        foreach (var w in powers) sum += w;
        // With nothing to draw from, the walk would hand the win to the last entry whatever its weight.
        if (sum <= 0)
        {
            Log.Error("Random Error");
            return -1;
        }
        return Walk(powers, UniformRandom.Range(1, (int)Math.Min(int.MaxValue, sum + 1)));
    }

    /// <summary>A weighted random index drawn from [0, sum] (index 0 holds one extra ticket); 0 for an empty array.</summary>
    public static int RandomPower(int[] powers)
    {
        if (powers.Length == 0) return 0;
        return Walk(powers, DrawArray(powers));
    }

    public static int RandomPower(int[] powers, Func<int, bool> condition) => RandomPowerWhere(powers, condition);
    public static int RandomPower<T1>(int[] powers, Func<int, T1, bool> condition, T1 param1) => RandomPowerWhere(powers, i => condition(i, param1));
    public static int RandomPower<T1, T2>(int[] powers, Func<int, T1, T2, bool> condition, T1 param1, T2 param2) => RandomPowerWhere(powers, i => condition(i, param1, param2));
    public static int RandomPower<T1, T2, T3>(int[] powers, Func<int, T1, T2, T3, bool> condition, T1 param1, T2 param2, T3 param3) => RandomPowerWhere(powers, i => condition(i, param1, param2, param3));

    /// <summary><paramref name="chooseCount"/> distinct positions drawn by weight without repetition; null (with an error) when there are not enough.</summary>
    public static List<int>? RandomPower(int[] powerArray, int chooseCount)
    {
        if (chooseCount > powerArray.Length)
        {
            Log.Error("权重随机选择数目大于内容");
            return null;
        }
        var left = new List<int>(Enumerable.Range(0, powerArray.Length));
        var picked = new List<int>(chooseCount);
        for (int n = 0; n < chooseCount; n++)
        {
            var weights = left.Select(i => powerArray[i]).ToArray();
            int at = Walk(weights, DrawArray(weights));
            picked.Add(left[at]);
            left.RemoveAt(at);
        }
        return picked;
    }

    static int RandomPowerWhere(int[] powers, Func<int, bool> condition)
    {
        if (powers.Length > 0)
            for (int tries = 0; tries < 999; tries++)
            {
                int index = Walk(powers, DrawArray(powers));
                if (condition(index)) return index;
            }
        Log.Error("Random Error");
        return -1;
    }

    static int DrawArray(IReadOnlyList<int> powers)
    {
        long sum = 0;
        foreach (var w in powers) sum += w;
        return UniformRandom.Range(0, (int)Math.Min(int.MaxValue, sum + 1));
    }

    static int Walk(IReadOnlyList<int> powers, long r)
    {
        for (int i = 0; i < powers.Count; i++)
        {
            if (powers[i] >= r) return i;
            r -= powers[i];
        }
        return powers.Count - 1;
    }
}
