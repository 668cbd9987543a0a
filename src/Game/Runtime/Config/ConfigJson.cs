/*
 * Turns members of a parsed JSON object into typed values for the configuration rows. The public
 * readers fetch a member through Member, which checks presence and kind, and then convert it with
 * Number, ToInt, ToFloat or ToEnum. List readers share ReadList, which applies one converter to
 * each element and adds the element's position to the error text. ReadTypeName stands apart: it
 * returns null where the others throw, so the caller can decide what a missing selector means.
 * Nothing here keeps state.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text.Json;

namespace cfg;

/// <summary>
/// Field readers shared by every row class. Every member is mandatory and must have exactly the JSON
/// kind its field type needs; the first mismatch throws <see cref="SerializationException"/> naming the member.
/// </summary>
public static class ConfigJson
{
    /// <summary>
    /// JSON has separate kinds for true and false, so callers ask for True and either one passes. A
    /// member that holds null counts as the wrong kind, not as missing.
    /// </summary>
    static JsonElement Member(JsonElement node, string name, JsonValueKind kind)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on anything but an
        // object, and that error would not name the member.
        if (node.ValueKind != JsonValueKind.Object)
            throw new SerializationException($"expected an object holding \"{name}\", found {KindName(node.ValueKind)}");
        if (!node.TryGetProperty(name, out var member))
            throw new SerializationException($"member \"{name}\" is missing");
        if (member.ValueKind != kind && !(kind == JsonValueKind.True && member.ValueKind == JsonValueKind.False))
            throw new SerializationException($"member \"{name}\" must be {KindName(kind)}, found {KindName(member.ValueKind)}");
        return member;
    }

    static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// The kind is checked again because list elements arrive here without passing through Member.
    /// The finite check refuses literals too large for a double, such as 1e999.
    /// </summary>
    static double Number(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw new SerializationException($"{where} must be a number, found {KindName(element.ValueKind)}");
        if (!element.TryGetDouble(out double value) || !double.IsFinite(value))
            throw new SerializationException($"{where} is not a finite number");
        return value;
    }

    /// <summary>
    /// Drops the fraction toward zero, so 3.9 gives 3 and -3.9 gives -3. The range test looks at
    /// the truncated value: 2147483647.9 is accepted as 2147483647, while 2147483648 is refused.
    /// </summary>
    static int ToInt(JsonElement element, string where)
    {
        double truncated = Math.Truncate(Number(element, where));
        // Saturating silently would turn a typo into a plausible value; refuse it instead.
        if (truncated < int.MinValue || truncated > int.MaxValue)
            throw new SerializationException($"{where} is outside the 32-bit integer range");
        return (int)truncated;
    }

    /// <summary>
    /// Narrowing can overflow even when the double is finite: 1e39 becomes infinity and is refused.
    /// Values too small for a float become 0 without an error.
    /// </summary>
    static float ToFloat(JsonElement element, string where)
    {
        float value = (float)Number(element, where);
        if (!float.IsFinite(value))
            throw new SerializationException($"{where} is outside the 32-bit float range");
        return value;
    }

    /// <summary>
    /// Reinterprets the four bytes of the int without boxing or a conversion. This holds only for
    /// enums whose underlying type is int; the constraint does not enforce that, so keep it in mind
    /// when adding an enum.
    /// </summary>
    static TEnum ToEnum<TEnum>(int value) where TEnum : struct, Enum => Unsafe.As<int, TEnum>(ref value);

    public static int ReadInt(JsonElement node, string name) => ToInt(Member(node, name, JsonValueKind.Number), $"member \"{name}\"");

    public static float ReadFloat(JsonElement node, string name) => ToFloat(Member(node, name, JsonValueKind.Number), $"member \"{name}\"");

    public static double ReadDouble(JsonElement node, string name) => Number(Member(node, name, JsonValueKind.Number), $"member \"{name}\"");

    public static bool ReadBool(JsonElement node, string name) => Member(node, name, JsonValueKind.True).GetBoolean();

    public static string ReadString(JsonElement node, string name) => Member(node, name, JsonValueKind.String).GetString()!;

    /// <summary>Any integer is accepted, also one that names no member.</summary>
    public static TEnum ReadEnum<TEnum>(JsonElement node, string name) where TEnum : struct, Enum
        => ToEnum<TEnum>(ReadInt(node, name));

    /// <summary>
    /// Errors thrown inside read name the inner member only, not the record that holds it.
    /// </summary>
    public static T ReadRecord<T>(JsonElement node, string name, Func<JsonElement, T> read)
        => read(Member(node, name, JsonValueKind.Object));

    /// <summary>
    /// One bad element fails the whole list. Positions count from 0, so [1,"x"] read as integers
    /// under "Ids" reports that element 1 of "Ids" must be a number, found a string. An empty array
    /// gives an empty list, not null.
    /// </summary>
    static List<T> ReadList<T>(JsonElement node, string name, Func<JsonElement, string, T> element)
    {
        var array = Member(node, name, JsonValueKind.Array);
        var list = new List<T>(array.GetArrayLength());
        int index = 0;
        foreach (var item in array.EnumerateArray())
            list.Add(element(item, $"element {index++} of \"{name}\""));
        return list;
    }

    public static IReadOnlyList<int> ReadIntList(JsonElement node, string name) => ReadList(node, name, ToInt);

    public static IReadOnlyList<float> ReadFloatList(JsonElement node, string name) => ReadList(node, name, ToFloat);

    /// <summary>
    /// The kind is tested before GetString, which would return null for a JSON null and throw a
    /// different exception type for other kinds.
    /// </summary>
    public static IReadOnlyList<string> ReadStringList(JsonElement node, string name) => ReadList(node, name, (e, where) =>
        e.ValueKind == JsonValueKind.String
            ? e.GetString()!
            : throw new SerializationException($"{where} must be a string, found {KindName(e.ValueKind)}"));

    /// <summary>
    /// Elements follow the integer rules, so a fraction is cut off and a number without a matching
    /// enum member passes.
    /// </summary>
    public static IReadOnlyList<TEnum> ReadEnumList<TEnum>(JsonElement node, string name) where TEnum : struct, Enum
        => ReadList(node, name, (e, where) => ToEnum<TEnum>(ToInt(e, where)));

    /// <summary>
    /// Checks that the element is an object before read sees it, so a wrong kind is reported with
    /// its position in the list.
    /// </summary>
    public static IReadOnlyList<T> ReadRecordList<T>(JsonElement node, string name, Func<JsonElement, T> read) => ReadList(node, name, (e, where) =>
        e.ValueKind == JsonValueKind.Object
            ? read(e)
            : throw new SerializationException($"{where} must be an object, found {KindName(e.ValueKind)}"));

    /// <summary>The class-selector member of a polymorphic record, or null when it is absent or not text.</summary>
    public static string? ReadTypeName(JsonElement node)
        => node.ValueKind == JsonValueKind.Object && node.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()
            : null;
}
