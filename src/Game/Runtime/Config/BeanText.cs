/*
 * Renders configuration rows and records as one-line text for logs and debugging. Of writes the
 * named fields and passes each value to Value, which picks a format by runtime type. Lists go to
 * StringUtil.CollectionToString, which calls Value again per element, so nested lists work to any
 * depth.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace cfg;

/// <summary>Debug text of rows and records: "{ A:1,B:x,}", lists as "[1,2]", enums by member name.</summary>
public static class BeanText
{
    public static string Of(params (string Name, object? Value)[] fields)
    {
        if (fields.Length == 0) return "{ }";
        var sb = new StringBuilder("{ ");
        for (int i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(fields[i].Name).Append(':').Append(Value(fields[i].Value));
        }
        // The loop puts commas only between fields; the one after the last field comes from here.
        return sb.Append(",}").ToString();
    }

    /// <summary>
    /// The string case must stay ahead of IEnumerable, or text would print as a list of characters.
    /// Numbers use the invariant culture, so 0.5 never becomes "0,5".
    /// </summary>
    internal static string Value(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => StringUtil.CollectionToString(items.Cast<object?>()),
        _ => value.ToString() ?? "",
    };
}

public static class StringUtil
{
    /// <summary>"[" + the elements' text joined with "," + "]".</summary>
    public static string CollectionToString<T>(IEnumerable<T> collection)
    {
        var sb = new StringBuilder("[");
        bool first = true;
        // A null element leaves an empty place: 1, null, 3 gives "[1,,3]".
        foreach (var item in collection)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(BeanText.Value(item));
        }
        return sb.Append(']').ToString();
    }
}
