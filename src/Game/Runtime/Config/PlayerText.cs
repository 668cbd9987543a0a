/*
 * Formats player-facing text with invariant culture. Format hands string.Format a shared provider
 * that returns itself as the custom formatter, so arguments pass through the nested Format method,
 * which sends floats and doubles without a format to Number.
 */
using System.Globalization;

namespace Native;

/// <summary>
/// Culture-independent formatting of text the player reads. Numbers without an explicit format are
/// rounded to four decimals, so float arithmetic such as 0.15f * 100 shows "15" rather than "15.000001".
/// </summary>
public static class PlayerText
{
    public static string Format(string format, params object?[] args) => string.Format(Formatter.Instance, format, args);

    public static string Number(double value)
    {
        if (!double.IsFinite(value)) return value.ToString(CultureInfo.InvariantCulture);
        // Midpoints go away from zero: 0.00004 gives "0", 0.00006 gives "0.0001". NaN and
        // infinities have already returned above.
        double rounded = Math.Round(value, 4, MidpointRounding.AwayFromZero);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    sealed class Formatter : IFormatProvider, ICustomFormatter
    {
        public static readonly Formatter Instance = new();

        public object? GetFormat(Type? formatType)
            => formatType == typeof(ICustomFormatter) ? this : CultureInfo.InvariantCulture.GetFormat(formatType);

        public string Format(string? format, object? arg, IFormatProvider? formatProvider)
        {
            // A placeholder with its own format, such as {0:F1}, skips the four-decimal rounding
            // and obeys that format. A null argument prints as nothing.
            if (string.IsNullOrEmpty(format))
            {
                if (arg is float f) return Number(f);
                if (arg is double d) return Number(d);
            }
            return arg switch
            {
                null => "",
                IFormattable formattable => formattable.ToString(format, CultureInfo.InvariantCulture),
                _ => arg.ToString() ?? "",
            };
        }
    }
}
