/*
 * Turns JSON text into .NET objects by recursive descent over a lexer that holds the read
 * position. ReadDocument starts at depth 0, and ReadValue picks a route from the value's first
 * token: ReadScalar, ReadArray or ReadObject, the last two coming back to ReadValue for what they
 * contain. A route must consume exactly its own value, because its caller goes on from wherever
 * the lexer then stands. JsonTypeInfo supplies members and element types; JsonMapper supplies
 * importers, key converters and the type names a text may use. With a skip callback, list and
 * dictionary values go through TryReadEntry, which gives them a reader of their own.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Native;

/// <summary>Rebuilds one object graph from a JSON text; one instance per call of <see cref="JsonMapper.ToObject(string, Type)"/>.</summary>
internal sealed class JsonObjectReader
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    readonly JsonLexer _lexer;
    /// <summary>
    /// Null means strict reading, where a bad entry fails the whole document; ReadArray and
    /// ReadDictionary choose their path by this test.
    /// </summary>
    readonly Action<string, string>? _skippedEntry;

    /// <param name="skippedEntry">
    /// When given, an entry of a list or dictionary that cannot be read (a key or a type name this build does not
    /// know) is left out and reported with its text instead of failing the whole document.
    /// </param>
    public JsonObjectReader(string json, Action<string, string>? skippedEntry = null)
    {
        _lexer = new JsonLexer(json);
        _skippedEntry = skippedEntry;
    }

    /// <summary>
    /// The check for JsonToken.None makes a text such as "1 2" fail instead of quietly giving 1.
    /// The result is null when the text is a plain null and the type can hold it.
    /// </summary>
    public object? ReadDocument(Type type)
    {
        object? value = ReadValue(type, 0);
        if (_lexer.Next() != JsonToken.None) throw _lexer.Error("the text goes on after the document's value");
        return value;
    }

    /// <summary>
    /// Bounds the recursion of reading and skipping alike, since .NET cannot catch a stack
    /// overflow. A depth equal to MaxDepth still passes. The type only serves the message.
    /// </summary>
    static void CheckDepth(Type type, int depth)
    {
        if (depth > JsonMapper.MaxDepth)
            throw new JsonMapperException($"Max allowed object depth reached while trying to import type {type}");
    }

    object? ReadValue(Type type, int depth)
    {
        CheckDepth(type, depth);
        var token = _lexer.Next();
        switch (token)
        {
            case JsonToken.Null:
                // A Nullable type is a value type too, so it is let through by name; for other
                // value types null has no meaning and is refused here, before a setter sees it.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                    throw new JsonMapperException($"Can't assign null to an instance of type {type}");
                return null;
            case JsonToken.Number:
            case JsonToken.String:
            case JsonToken.True:
            case JsonToken.False:
                return ReadScalar(token, _lexer.Text, type);
            case JsonToken.ArrayStart:
                return ReadArray(type, depth);
            case JsonToken.ObjectStart:
                return ReadObject(type, depth);
            default:
                throw _lexer.Error($"expected a value but found {JsonLexer.Describe(token)}");
        }
    }

    // ---- numbers, strings, bools ----

    object? ReadScalar(JsonToken token, string text, Type type)
    {
        // A boxed int? is simply a boxed int, so reading as the underlying type gives a value that
        // fits the nullable member as well.
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        // The steps below run from cheapest to most special, and the first that succeeds wins. The
        // natural value decides which importer or implicit operator is looked up, so 5 looks for a
        // conversion from int while 5.0 looks for one from double.
        object natural = token switch
        {
            JsonToken.String => text,
            JsonToken.True => true,
            JsonToken.False => false,
            _ => NaturalNumber(text),
        };
        // An object target takes the natural value as it is. A long target does not stop here for
        // the text 5, because a boxed int is not an instance of long; it goes on to the steps
        // below.
        if (target == typeof(object) || target.IsInstanceOfType(natural)) return natural;
        // Importers come before direct parsing, so one registered for a pair of types overrides
        // the built-in number and string handling.
        if (JsonMapper.TryImport(natural.GetType(), target, natural, out object? imported)) return imported;
        if (token == JsonToken.Number && TryNumber(text, target, out object? number)) return number;
        if (token == JsonToken.String && TryFromString(text, target, out object? fromString)) return fromString;
        if (token == JsonToken.Number && target.IsEnum && TryNumber(text, target.GetEnumUnderlyingType(), out object? raw))
            return Enum.ToObject(target, raw!);
        if (FindImplicit(target, natural.GetType()) is { } implicitOperator) return implicitOperator.Invoke(null, [natural]);
        throw new JsonMapperException($"Can't assign value '{text}' (type {natural.GetType()}) to type {type}");
    }

    /// <summary>
    /// Judged by spelling, not by value: 1e3 and 5.0 count as fractions, so they are double by
    /// nature and TryNumber refuses them for integer targets.
    /// </summary>
    static bool IsFraction(string text) => text.AsSpan().IndexOfAny('.', 'e', 'E') >= 0;

    /// <summary>What a number is when nothing asks for a type: a double with a fraction or exponent, else the smallest integer type.</summary>
    object NaturalNumber(string text)
    {
        if (!IsFraction(text))
        {
            // Tried from narrow to wide: 2147483647 is an int, 2147483648 a long, and
            // 9223372036854775808 a ulong. An integer beyond all three falls through to double and
            // may lose digits.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out int i)) return i;
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out long l)) return l;
            if (ulong.TryParse(text, NumberStyles.AllowLeadingSign, Invariant, out ulong u)) return u;
        }
        double d = double.Parse(text, NumberStyles.Float, Invariant);
        // A value that could never be written again would make every later save fail.
        if (!double.IsFinite(d)) throw new JsonMapperException($"Can't assign value '{text}': it is out of range for any number type");
        return d;
    }

    /// <summary>The number text parsed as the target type directly, so a float reads back exactly as it was written.</summary>
    static bool TryNumber(string text, Type target, out object? value)
    {
        const NumberStyles Integer = NumberStyles.AllowLeadingSign;
        const NumberStyles Real = NumberStyles.Float;
        bool fraction = IsFraction(text);
        value = null;
        // A failed guard, such as 300 for a byte or 1.5 for an int, drops to the default case and
        // returns false, so ReadScalar can still try its later steps.
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.SByte when !fraction && sbyte.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.Byte when !fraction && byte.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.Int16 when !fraction && short.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.UInt16 when !fraction && ushort.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.Int32 when !fraction && int.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.UInt32 when !fraction && uint.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.Int64 when !fraction && long.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            case TypeCode.UInt64 when !fraction && ulong.TryParse(text, Integer, Invariant, out var v): value = v; return true;
            // Parsing 1e39 as a float succeeds with infinity rather than failing, so the finite
            // test is what rejects numbers outside the range.
            case TypeCode.Single when float.TryParse(text, Real, Invariant, out var v) && float.IsFinite(v): value = v; return true;
            case TypeCode.Double when double.TryParse(text, Real, Invariant, out var v) && double.IsFinite(v): value = v; return true;
            case TypeCode.Decimal when decimal.TryParse(text, Real, Invariant, out var v): value = v; return true;
            default: return false;
        }
    }

    static bool TryFromString(string text, Type target, out object? value)
    {
        value = null;
        // Length counts UTF-16 units, so a character stored as a surrogate pair does not fit a
        // char and is refused.
        if (target == typeof(char) && text.Length == 1) { value = text[0]; return true; }
        // RoundtripKind keeps the kind the text states: a trailing Z stays UTC instead of being
        // turned into local time.
        if (target == typeof(DateTime) && DateTime.TryParse(text, Invariant, DateTimeStyles.RoundtripKind, out var time)) { value = time; return true; }
        if (target == typeof(DateTimeOffset) && DateTimeOffset.TryParse(text, Invariant, DateTimeStyles.None, out var offset)) { value = offset; return true; }
        return false;
    }

    /// <summary>
    /// Finds only operators declared on the target type itself, not those on the source type. The
    /// return type is compared because op_Implicit is also the name of conversions that lead to
    /// other types.
    /// </summary>
    static MethodInfo? FindImplicit(Type target, Type from) =>
        target.GetMethod("op_Implicit", BindingFlags.Public | BindingFlags.Static, [from]) is { } m && m.ReturnType == target ? m : null;

    // ---- arrays ----

    object ReadArray(Type type, int depth)
    {
        var info = JsonTypeInfo.Of(type);
        // An object target is not a list, so an array in a place typed as object fails here,
        // although numbers and strings are accepted there.
        if (!info.IsList) throw new JsonMapperException($"Type {type} can't act as an array");
        Type element = info.ElementType!;
        // The length is not known until "]" is read, so arrays are gathered in a List first and
        // copied at the end. Interfaces get a List of the element type as well.
        IList list = type.IsArray || type.IsInterface || type.IsAbstract
            ? (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!
            : (IList)Create(type);

        // Only an array that is empty from the start may meet "]" here. After a comma a value is
        // required, so [1,] fails.
        if (_lexer.Peek() == JsonToken.ArrayEnd)
        {
            _lexer.Next();
        }
        else
        {
            for (int index = 0; ; index++)
            {
                // A skipped element leaves no gap: if the second of three fails, the result has
                // two elements and the third moves to index 1. The index in the report is the
                // position in the text, not in the list.
                if (_skippedEntry == null) list.Add(ReadValue(element, depth + 1));
                else if (TryReadEntry(element, depth + 1, $"element {index} of a {type}", out object? value)) list.Add(value);
                var token = _lexer.Next();
                if (token == JsonToken.ArrayEnd) break;
                if (token != JsonToken.Comma) throw _lexer.Error($"expected ',' or ']' but found {JsonLexer.Describe(token)}");
            }
        }

        if (!type.IsArray) return list;
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    // ---- objects ----

    /// <summary>Moves to the next member of an object whose "{" has been read; false at its "}".</summary>
    bool NextMember(ref bool first, out string name)
    {
        // The caller must consume the member's value before calling again, because the next token
        // is then taken to be a comma or "}". The first flag is what refuses both a leading comma
        // and a missing one; a trailing comma fails the string test below.
        name = "";
        var token = _lexer.Next();
        if (token == JsonToken.ObjectEnd) return false;
        if (!first)
        {
            if (token != JsonToken.Comma) throw _lexer.Error($"expected ',' or '}}' but found {JsonLexer.Describe(token)}");
            token = _lexer.Next();
        }
        if (token != JsonToken.String) throw _lexer.Error($"expected a member name but found {JsonLexer.Describe(token)}");
        name = _lexer.Text;
        _lexer.Expect(JsonToken.Colon);
        first = false;
        return true;
    }

    object ReadObject(Type type, int depth)
    {
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        // The "{" is already consumed, so an importer has to read on through the matching "}", as
        // ReadNumbers does.
        if (JsonMapper.ObjectImporters.TryGetValue(target, out var importer)) return importer(this, depth);

        var info = JsonTypeInfo.Of(target);
        // Tested before the type name is looked for, so in a dictionary a key equal to TypeMember
        // is an ordinary key.
        if (info.IsDictionary) return ReadDictionary(target, info, depth);

        bool first = true;
        if (!NextMember(ref first, out string name)) return Create(target);

        // Only a leading type name counts; the object is made once, as the class it names.
        string? pending = name;
        // A class with a real member of this name keeps it as data, and the text then cannot
        // choose a subclass.
        if (name == JsonMapper.TypeMember && !info.Read.ContainsKey(name))
        {
            if (_lexer.Next() != JsonToken.String) throw _lexer.Error($"\"{JsonMapper.TypeMember}\" must be a string");
            target = Resolve(target, _lexer.Text);
            info = JsonTypeInfo.Of(target);
            pending = null;
        }

        object obj = Create(target);
        // The first name was consumed while looking for a type name, so its value has to be read
        // now, before NextMember is called again.
        if (pending != null) ReadMember(obj, info, pending, depth);
        while (NextMember(ref first, out name)) ReadMember(obj, info, name, depth);
        return obj;
    }

    /// <summary>
    /// The object arrives boxed when it is a struct, so Set changes that same box and ReadObject
    /// returns it filled. A name that occurs twice is stored twice, and the last value stays.
    /// </summary>
    void ReadMember(object obj, JsonTypeInfo info, string name, int depth)
    {
        if (!info.Read.TryGetValue(name, out var member))
        {
            // Names the class does not have are passed over without a report, even in strict
            // reading, so texts with members since removed still load.
            SkipValue(depth + 1);
            return;
        }
        // The value is read even when Set will drop it, which keeps the lexer in step; a value of
        // the wrong type therefore still fails.
        object? value = ReadValue(member.Type, depth + 1);
        member.Set(obj, value);
    }

    static Type Resolve(Type declared, string name)
    {
        // The declared type's own name is accepted without a lookup, so it need not be known to
        // FindSavedType.
        if (name == JsonMapper.TypeName(declared)) return declared;
        Type named = JsonMapper.FindSavedType(name)
            ?? throw new JsonMapperException($"\"{name}\" is not a type that saved data may name (reading a {declared})");
        // Without this test a known but unrelated class would be built and filled, and fail only
        // when stored in its member or list.
        if (!declared.IsAssignableFrom(named))
            throw new JsonMapperException($"Saved type \"{name}\" can't be read where a {declared} is expected");
        return named;
    }

    /// <summary>Makes an object the way the game makes it: pooled records through their own <c>Create</c> or the pool.</summary>
    static object Create(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
            throw new JsonMapperException($"Can't create an instance of {type}: it is abstract and the text names no saved class");
        var info = JsonTypeInfo.Of(type);
        // The order matters: a type's own Create takes precedence over the pool, and both come
        // before plain construction.
        if (info.CreateMethod != null)
            return info.CreateMethod.Invoke(null, null) ?? throw new JsonMapperException($"{type}.Create returned null");
        if (typeof(IReference).IsAssignableFrom(type))
            return ReferencePool.Acquire(type)
                ?? throw new JsonMapperException($"Can't create an instance of {type}: a pooled record needs a public parameterless constructor");
        // Has to come before the constructor test, since reflection finds no parameterless
        // constructor on a struct that declares none.
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new JsonMapperException($"Can't create an instance of {type}: it has no parameterless constructor");
        return Activator.CreateInstance(type, nonPublic: true)!;
    }

    object ReadDictionary(Type type, JsonTypeInfo info, int depth)
    {
        object created = type.IsInterface || type.IsAbstract
            ? Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(info.KeyType!, info.ElementType!))!
            : Create(type);
        // Entries are stored through the untyped interface, so a type offering only the generic
        // one cannot be filled.
        if (created is not IDictionary dictionary) throw new JsonMapperException($"Type {type} can't act as a dictionary");

        bool first = true;
        while (NextMember(ref first, out string name))
        {
            if (_skippedEntry == null)
            {
                // The indexer overwrites, so with duplicate keys the last one wins. The key is
                // converted before the value is read, so a bad key fails first.
                dictionary[ConvertKey(name, info.KeyType!)] = ReadValue(info.ElementType!, depth + 1);
                continue;
            }
            string what = $"entry \"{name}\" of a {type}";
            object key;
            try
            {
                key = ConvertKey(name, info.KeyType!);
            }
            catch (JsonMapperException e)
            {
                // The key failed but its value is still unread; it must be skipped before going
                // on, or NextMember would meet it where it expects a comma.
                int start = StartOfValue();
                SkipValue(depth + 1);
                _skippedEntry($"{what}: {e.Message}", $"\"{name}\": {_lexer.Slice(start, _lexer.Position)}");
                continue;
            }
            if (TryReadEntry(info.ElementType!, depth + 1, what, out object? value)) dictionary[key] = value;
        }
        return dictionary;
    }

    /// <summary>
    /// Peek does not consume the token, so SkipValue can still read the whole value afterwards and
    /// the pair of positions encloses it.
    /// </summary>
    int StartOfValue()
    {
        _lexer.Peek();
        return _lexer.Position;
    }

    /// <summary>
    /// Reads one entry on its own, so that a failure inside it leaves this reader just past the entry and the rest of
    /// the collection still reads. The text itself must be sound JSON: only what it names may be unknown.
    /// </summary>
    bool TryReadEntry(Type type, int depth, string what, out object? value)
    {
        // The entry is scanned twice: SkipValue first moves this reader past it, then a second
        // reader parses the copied text. SkipValue stands outside the try, so broken JSON still
        // fails the document. Nested collections are copied and scanned again at each level.
        int start = StartOfValue();
        SkipValue(depth);
        string text = _lexer.Slice(start, _lexer.Position);
        try
        {
            // Passing the depth on keeps the limit counted from the top of the document. Passing
            // the callback on lets a bad entry of an inner list drop alone instead of taking the
            // outer entry with it.
            value = new JsonObjectReader(text, _skippedEntry).ReadValue(type, depth);
            return true;
        }
        catch (JsonMapperException e)
        {
            _skippedEntry!($"{what}: {e.Message}", text);
            value = null;
            return false;
        }
    }

    static object ConvertKey(string text, Type keyType)
    {
        if (keyType == typeof(string) || keyType == typeof(object)) return text;
        // The converter turns the key into JSON text, which is read as a document of its own. That
        // reader gets no callback, so a bad part fails the key rather than leaving it half filled.
        if (JsonMapper.KeyConverter(keyType) is { } converter)
            return new JsonObjectReader(converter(text)).ReadDocument(keyType)
                ?? throw new JsonMapperException($"Can't cover {keyType} fileName:{text}");
        if (keyType.IsEnum)
        {
            // By member name, or by a decimal number.
            if (Enum.TryParse(keyType, text, ignoreCase: false, out object? value)) return value!;
        }
        else if (keyType.IsValueType && typeof(IConvertible).IsAssignableFrom(keyType))
        {
            // A key such as "300" for a byte overflows; the failure is swallowed here and rethrown
            // below as the JsonMapperException that ReadDictionary knows how to skip.
            try { return Convert.ChangeType(text, keyType, Invariant); }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException) { }
        }
        throw new JsonMapperException($"Can't cover {keyType} fileName:{text}");
    }

    /// <summary>
    /// Checks the same structure and depth as real reading, so skipped content must still be well
    /// formed. Nothing is created and no type name is resolved.
    /// </summary>
    void SkipValue(int depth)
    {
        CheckDepth(typeof(object), depth);
        var token = _lexer.Next();
        switch (token)
        {
            case JsonToken.Null:
            case JsonToken.Number:
            case JsonToken.String:
            case JsonToken.True:
            case JsonToken.False:
                return;
            case JsonToken.ArrayStart:
                if (_lexer.Peek() == JsonToken.ArrayEnd) { _lexer.Next(); return; }
                while (true)
                {
                    SkipValue(depth + 1);
                    var next = _lexer.Next();
                    if (next == JsonToken.ArrayEnd) return;
                    if (next != JsonToken.Comma) throw _lexer.Error($"expected ',' or ']' but found {JsonLexer.Describe(next)}");
                }
            case JsonToken.ObjectStart:
                bool first = true;
                while (NextMember(ref first, out _)) SkipValue(depth + 1);
                return;
            default:
                throw _lexer.Error($"expected a value but found {JsonLexer.Describe(token)}");
        }
    }

    /// <summary>Reads the rest of an object of named number members into a value type; other members are skipped.</summary>
    public object ReadNumbers(int depth, Type type, string[] names, Func<float[], object> build)
    {
        // Values sit at the index of their name, whatever order the text uses, and absent members
        // stay 0: with the names x and y, {"y":2} hands build the values 0 and 2.
        var values = new float[names.Length];
        bool first = true;
        while (NextMember(ref first, out string name))
        {
            int index = Array.IndexOf(names, name);
            if (index < 0) { SkipValue(depth + 1); continue; }
            var token = _lexer.Next();
            // Null, strings and numbers too large for a float are all refused, so build only
            // receives finite values.
            if (token != JsonToken.Number || !float.TryParse(_lexer.Text, NumberStyles.Float, Invariant, out values[index]) || !float.IsFinite(values[index]))
                throw new JsonMapperException($"Can't assign value '{_lexer.Text}' to member \"{name}\" of {type}");
        }
        return build(values);
    }
}
