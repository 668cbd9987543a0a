/*
 * Builds one JSON document in memory, call by call, and throws `JsonMapperException` when a call
 * would break the nesting. `Reset` starts a document, the write methods extend it, and `Text`
 * holds a complete one only once each start has had its matching end. Values and opening brackets
 * pass through `BeginValue`, which looks at the innermost open level to decide whether a comma or
 * new line comes first. Names go through `WritePropertyName`, which leaves the level waiting for
 * exactly one value, and `Close` pops the level again.
 */
using System.Globalization;
using System.Text;

namespace Native;

/// <summary>
/// Low-level JSON output used by <see cref="JsonMapper"/> and by registered exporters. In pretty mode every
/// member and element starts its own line, indented four spaces per level, and the ":" of the members of one
/// object line up after the longest name written so far in that object.
/// </summary>
public sealed class JsonWriter
{
    /// <summary>
    /// Being a struct, a level read from `_levels` is a copy: code that changes one must store it
    /// back or the change is lost.
    /// </summary>
    struct Level
    {
        public bool IsObject;
        public int Count;
        /// <summary>
        /// Counted in characters of the unescaped name, and kept up to date only in pretty mode.
        /// </summary>
        public int LongestName;
        /// <summary>
        /// True between a name and its value; meanwhile a second name or the closing bracket is
        /// refused.
        /// </summary>
        public bool AfterName;
    }

    readonly StringBuilder _text = new();
    readonly List<Level> _levels = new();
    /// <summary>
    /// Stands in for a parent when no bracket is open; its `Count` is what exposes a second root
    /// value.
    /// </summary>
    Level _root;
    bool _pretty;

    internal JsonWriter() { }

    internal void Reset(bool prettyPrint)
    {
        _text.Clear();
        _levels.Clear();
        _root = default;
        _pretty = prettyPrint;
    }

    internal string Text => _text.ToString();

    public void WriteObjectStart()
    {
        BeginValue();
        _text.Append('{');
        _levels.Add(new Level { IsObject = true });
    }

    public void WriteObjectEnd() => Close(true, '}');

    public void WriteArrayStart()
    {
        BeginValue();
        _text.Append('[');
        _levels.Add(new Level { IsObject = false });
    }

    public void WriteArrayEnd() => Close(false, ']');

    public void WritePropertyName(string name)
    {
        if (_levels.Count == 0 || !_levels[^1].IsObject || _levels[^1].AfterName)
            throw new JsonMapperException($"A member name \"{name}\" can only be written inside an object, before its value");
        var level = _levels[^1];
        NewItem(ref level, _levels.Count);
        AppendString(name);
        if (_pretty)
        {
            // Earlier lines are not realigned. After "id" and "name", the name "x" gets 4 - 1 + 1
            // = 4 spaces before its colon, while "id" keeps its single one.
            level.LongestName = Math.Max(level.LongestName, name.Length);
            _text.Append(' ', level.LongestName - name.Length + 1).Append(": ");
        }
        else
        {
            _text.Append(':');
        }
        level.AfterName = true;
        _levels[^1] = level;
    }

    public void Write(string? value)
    {
        if (value == null) { WriteNull(); return; }
        BeginValue();
        AppendString(value);
    }

    public void Write(bool value)
    {
        BeginValue();
        _text.Append(value ? "true" : "false");
    }

    public void Write(int value) => WriteNumber(value.ToString(CultureInfo.InvariantCulture));
    public void Write(long value) => WriteNumber(value.ToString(CultureInfo.InvariantCulture));
    public void Write(ulong value) => WriteNumber(value.ToString(CultureInfo.InvariantCulture));
    public void Write(decimal value) => WriteNumber(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The shortest text that reads back to the same double, marked as a fraction with ".0" when it has no point or exponent.</summary>
    public void Write(double value)
    {
        // JSON has no token for NaN or the infinities; throwing here leaves the text and levels
        // untouched.
        if (!double.IsFinite(value)) throw new JsonMapperException($"Can't export the non-finite number {value.ToString(CultureInfo.InvariantCulture)}");
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        // So 3 becomes "3.0", while "0.5" and "1E+20" stay as they are.
        if (text.IndexOf('.') < 0 && text.IndexOf('E') < 0) text += ".0";
        WriteNumber(text);
    }

    /// <summary>The shortest text that reads back to the same float.</summary>
    public void Write(float value)
    {
        if (!float.IsFinite(value)) throw new JsonMapperException($"Can't export the non-finite number {value.ToString(CultureInfo.InvariantCulture)}");
        // Unlike the double overload, no ".0" is added: 3f is written as "3".
        WriteNumber(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public void WriteNull()
    {
        BeginValue();
        _text.Append("null");
    }

    void WriteNumber(string text)
    {
        BeginValue();
        _text.Append(text);
    }

    /// <summary>
    /// Must run before any text of the value is appended, since it places the separator and checks
    /// that a value is allowed here.
    /// </summary>
    void BeginValue()
    {
        if (_levels.Count == 0)
        {
            if (_root.Count > 0) throw new JsonMapperException("A document has only one root value");
            NewItem(ref _root, 0);
            return;
        }
        var level = _levels[^1];
        if (level.IsObject)
        {
            if (!level.AfterName) throw new JsonMapperException("A value inside an object needs a member name first");
            level.AfterName = false; // stays on the name's line
        }
        else
        {
            NewItem(ref level, _levels.Count);
        }
        _levels[^1] = level;
    }

    /// <summary>
    /// Counts the item on the caller's level. The root is an item too, so pretty output begins with
    /// a line break.
    /// </summary>
    void NewItem(ref Level level, int indent)
    {
        if (level.Count > 0) _text.Append(',');
        level.Count++;
        if (_pretty) _text.Append('\n').Append(' ', indent * 4);
    }

    void Close(bool isObject, char bracket)
    {
        if (_levels.Count == 0 || _levels[^1].IsObject != isObject || _levels[^1].AfterName)
            throw new JsonMapperException($"Unbalanced '{bracket}'");
        // Popped before indenting, so the bracket aligns with its parent's items: with one level
        // left, 4 spaces. The parent already counted this container when it was opened.
        _levels.RemoveAt(_levels.Count - 1);
        if (_pretty) _text.Append('\n').Append(' ', _levels.Count * 4);
        _text.Append(bracket);
    }

    // Everything outside printable ASCII is escaped, so documents stay pure ASCII.
    void AppendString(string value)
    {
        _text.Append('"');
        // Goes by UTF-16 unit, so a character beyond U+FFFF becomes two escapes, one per
        // surrogate.
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': _text.Append("\\\""); break;
                case '\\': _text.Append("\\\\"); break;
                case '\b': _text.Append("\\b"); break;
                case '\t': _text.Append("\\t"); break;
                case '\n': _text.Append("\\n"); break;
                case '\f': _text.Append("\\f"); break;
                case '\r': _text.Append("\\r"); break;
                default:
                    if (c >= ' ' && c <= '~') _text.Append(c);
                    else _text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        _text.Append('"');
    }
}
