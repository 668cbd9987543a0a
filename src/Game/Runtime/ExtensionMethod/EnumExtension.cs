using TileLegion.Engine.Core;
using TileLegion.Engine.Mathematics;

namespace Native;

/// <summary>Integer values, ranges and random picks of enumeration values.</summary>
public static class EnumExtension
{
    static readonly Dictionary<Type, (int Min, int Max, int Count)> MaxMinCollection = new();

    public static int ToInt(this Enum _enum) => Convert.ToInt32(_enum, System.Globalization.CultureInfo.InvariantCulture);

    public static int GetCount(Type _enum) => Range(_enum)?.Count ?? -1;
    public static int GetMaxValue(Type _enum) => Range(_enum)?.Max ?? -1;
    public static int GetMinValue(Type _enum) => Range(_enum)?.Min ?? -1;

    static (int Min, int Max, int Count)? Range(Type type)
    {
        if (!type.IsEnum)
        {
            Log.Error("The type " + type.Name + " is not a enum!");
            return null;
        }
        if (MaxMinCollection.TryGetValue(type, out var cached)) return cached;
        var values = Enum.GetValuesAsUnderlyingType(type);
        int count = 0, min = 0, max = 0;
        foreach (var v in values)
        {
            int i = Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            if (count == 0) min = max = i;
            else { min = Math.Min(min, i); max = Math.Max(max, i); }
            count++;
        }
        var range = (min, max, count);
        MaxMinCollection[type] = range;
        return range;
    }

    /// <summary>A uniform pick among the declared values that occur in <paramref name="datas"/> (all values when it is missing or empty).</summary>
    public static T RandomSelf_Range<T>(List<T>? datas) where T : struct, Enum
        => Pick<T>(v => datas == null || datas.Count == 0 || datas.Contains(v));

    /// <summary>A uniform pick among the declared values not in <paramref name="except"/> that occur in <paramref name="range"/>.</summary>
    public static T RandomSelf_RangeAndExcept<T>(List<T>? range, List<T> except) where T : struct, Enum
        => Pick<T>(v => !except.Contains(v) && (range == null || range.Count == 0 || range.Contains(v)));

    /// <summary>A uniform pick among the declared values not in <paramref name="excepts"/>.</summary>
    public static T RandomSelf_Except<T>(T[]? excepts) where T : struct, Enum
        => Pick<T>(v => excepts == null || Array.IndexOf(excepts, v) < 0);

    static T Pick<T>(Func<T, bool> keep) where T : struct, Enum
    {
        var candidates = ListPool<T>.Get();
        try
        {
            foreach (var v in Ascending<T>.Values)
                if (keep(v)) candidates.Add(v);
            if (candidates.Count == 0)
            {
                Log.Error($"[EnumExtension] no value of {typeof(T).Name} is left to pick");
                return default;
            }
            return candidates[UniformRandom.Range(0, candidates.Count)];
        }
        finally { ListPool<T>.Release(candidates); }
    }

    /// <summary>The declared values of an enumeration in ascending order, sorted once per type.</summary>
    static class Ascending<T> where T : struct, Enum
    {
        public static readonly T[] Values = Enum.GetValues<T>()
            .OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }
}
