using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>Writes one value of type T as JSON.</summary>
public delegate void ExporterFunc<in T>(T obj, JsonWriter writer);

/// <summary>Turns a value read from JSON (an int, long, ulong, double, string or bool) into a TValue.</summary>
public delegate TValue ImporterFunc<in TJson, out TValue>(TJson input);

/// <summary>
/// Maps object graphs to JSON text and back; every saved game-manager document goes through it.
/// </summary>
/// <remarks>
/// A written class object starts with a "ParentAttribute" member naming its runtime class, so that a member
/// declared as a base class reads back as the subclass that was saved. Because that name comes from a file
/// the player can edit, reading only ever makes a named class that has been registered with
/// <see cref="RegisterType{T}"/> and that fits the member it is read into. Nesting deeper than
/// <see cref="MaxDepth"/> fails in both directions, which also stops reference cycles and hostile files.
/// </remarks>
public static class JsonMapper
{
    /// <summary>Deepest level written or read below the root value (the root is level 0).</summary>
    public const int MaxDepth = 100;

    internal const string TypeMember = "ParentAttribute";

    static readonly object WriterGate = new();
    static readonly JsonWriter Writer = new();

    static readonly ConcurrentDictionary<Type, Action<object, JsonWriter>> Exporters = new();
    static readonly ConcurrentDictionary<Type, Action<object, JsonWriter>> BuiltInExporters = new();
    static readonly ConcurrentDictionary<(Type Json, Type Value), Func<object, object?>> Importers = new();
    static readonly ConcurrentDictionary<Type, Func<string, string>> KeyConverters = new();
    static readonly ConcurrentDictionary<string, Type> SavedTypes = new(StringComparer.Ordinal);
    internal static readonly ConcurrentDictionary<Type, Func<JsonObjectReader, int, object>> ObjectImporters = new();

    static int _valueTypesRegistered;

    static JsonMapper()
    {
        AddBuiltInExporters();
        RegisterValueTypeBindings();
    }

    // ---- conversion ----

    /// <summary>The JSON text of <paramref name="obj"/>; pretty text starts with a line break and indents four spaces a level.</summary>
    public static string ToJson(object? obj, bool prettyPrint)
    {
        lock (WriterGate)
        {
            Writer.Reset(prettyPrint);
            try
            {
                WriteValue(obj, Writer, 0);
                return Writer.Text;
            }
            catch (Exception e) when (e is not JsonMapperException)
            {
                var cause = Cause(e);
                throw new JsonMapperException($"Can't export a {obj?.GetType()}: {cause.Message}", cause);
            }
            finally
            {
                Writer.Reset(false); // a failed call must not leave half a document behind
            }
        }
    }

    /// <summary>Reads <paramref name="json"/> as a T; an empty text gives null (default for value types).</summary>
    public static T ToObject<T>(string json)
    {
        object? value = ToObject(json, typeof(T));
        return value == null ? default! : (T)value;
    }

    /// <summary>
    /// Reads <paramref name="json"/> as a T, leaving out every entry of a list or dictionary that cannot be read
    /// (it names a key or a type this build does not know); each one left out is reported with its reason and text.
    /// </summary>
    public static T ToObject<T>(string json, Action<string, string> skippedEntry)
    {
        ArgumentNullException.ThrowIfNull(skippedEntry);
        object? value = ToObject(json, typeof(T), skippedEntry);
        return value == null ? default! : (T)value;
    }

    /// <summary>Reads <paramref name="json"/> as <paramref name="type"/>; an empty text gives null.</summary>
    public static object? ToObject(string json, Type type) => ToObject(json, type, null);

    static object? ToObject(string json, Type type, Action<string, string>? skippedEntry)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return new JsonObjectReader(json, skippedEntry).ReadDocument(type);
        }
        catch (Exception e) when (e is not JsonMapperException)
        {
            // Failures inside constructors, Create methods, setters and importers reach the caller as one kind of error.
            var cause = Cause(e);
            throw new JsonMapperException($"Can't read a {type} from the text: {cause.Message}", cause);
        }
    }

    // Reflection wraps what a constructor, Create method, setter or getter threw; the caller wants that error.
    static Exception Cause(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;

    // ---- registration ----

    /// <summary>Writes values of exactly type T with <paramref name="exporter"/>, ahead of the built-in rules.</summary>
    public static void RegisterExporter<T>(ExporterFunc<T> exporter)
    {
        ArgumentNullException.ThrowIfNull(exporter);
        Exporters[typeof(T)] = (obj, writer) => exporter((T)obj, writer);
    }

    /// <summary>Converts a JSON value that reads as a TJson into a TValue where a TValue is wanted.</summary>
    public static void RegisterImporter<TJson, TValue>(ImporterFunc<TJson, TValue> importer)
    {
        ArgumentNullException.ThrowIfNull(importer);
        Importers[(typeof(TJson), typeof(TValue))] = input => importer((TJson)input);
    }

    /// <summary>Turns the text of a dictionary key of type T into JSON that reads as a T.</summary>
    public static void RegisterCustomDictCovert<T>(Func<string, string> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        KeyConverters[typeof(T)] = converter;
    }

    /// <summary>Allows documents to name T (by its full name) as the class of a saved object.</summary>
    public static void RegisterType<T>() => RegisterType(typeof(T));

    /// <inheritdoc cref="RegisterType{T}"/>
    public static void RegisterType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string name = TypeName(type);
        if (!SavedTypes.TryAdd(name, type) && SavedTypes[name] != type)
            throw new ArgumentException($"Another type is already registered as \"{name}\"", nameof(type));
    }

    /// <summary>
    /// The bindings for the engine's value types: vectors, quaternions, colours, rectangles and type names.
    /// Runs on first use of the mapper; calling it again does nothing.
    /// </summary>
    public static void RegisterValueTypeBindings()
    {
        if (Interlocked.Exchange(ref _valueTypesRegistered, 1) == 1) return;

        RegisterImporter<string, Type>(name => FindSavedType(name)
            ?? throw new JsonMapperException($"\"{name}\" is not a type that saved data may name"));

        RegisterExporter<Vector2>((v, w) => WriteFloats(w, ("x", v.X), ("y", v.Y)));
        RegisterExporter<Vector3>((v, w) => WriteFloats(w, ("x", v.X), ("y", v.Y), ("z", v.Z)));
        RegisterExporter<Vector4>((v, w) => WriteFloats(w, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W)));
        RegisterExporter<Quaternion>((v, w) => WriteFloats(w, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W)));
        RegisterExporter<Color>((v, w) => WriteFloats(w, ("r", v.R), ("g", v.G), ("b", v.B), ("a", v.A)));
        RegisterExporter<Rect>((v, w) => WriteFloats(w, ("x", v.X), ("y", v.Y), ("width", v.Width), ("height", v.Height)));

        ObjectImporters[typeof(Vector2)] = (r, d) => r.ReadNumbers(d, typeof(Vector2), ["x", "y"], n => new Vector2(n[0], n[1]));
        ObjectImporters[typeof(Vector3)] = (r, d) => r.ReadNumbers(d, typeof(Vector3), ["x", "y", "z"], n => new Vector3(n[0], n[1], n[2]));
        ObjectImporters[typeof(Vector4)] = (r, d) => r.ReadNumbers(d, typeof(Vector4), ["x", "y", "z", "w"], n => new Vector4(n[0], n[1], n[2], n[3]));
        ObjectImporters[typeof(Quaternion)] = (r, d) => r.ReadNumbers(d, typeof(Quaternion), ["x", "y", "z", "w"], n => new Quaternion(n[0], n[1], n[2], n[3]));
        ObjectImporters[typeof(Color)] = (r, d) => r.ReadNumbers(d, typeof(Color), ["r", "g", "b", "a"], n => new Color(n[0], n[1], n[2], n[3]));
        ObjectImporters[typeof(Rect)] = (r, d) => r.ReadNumbers(d, typeof(Rect), ["x", "y", "width", "height"], n => new Rect(n[0], n[1], n[2], n[3]));

        RegisterCustomDictCovert<Vector2>(key => VectorKey(key, "x", "y"));
        RegisterCustomDictCovert<Vector3>(key => VectorKey(key, "x", "y", "z"));
    }

    static void WriteFloats(JsonWriter w, params ReadOnlySpan<(string Name, float Value)> members)
    {
        w.WriteObjectStart();
        foreach (var (name, value) in members)
        {
            w.WritePropertyName(name);
            w.Write((double)value);
        }
        w.WriteObjectEnd();
    }

    // A vector key is written as its text, "<1, 2>"; the parts become an object that reads as the vector.
    static string VectorKey(string key, params string[] names)
    {
        string[] parts = key.Trim().Trim('(', ')', '<', '>').Split(',');
        if (parts.Length != names.Length) throw new JsonMapperException($"Can't read \"{key}\" as a vector of {names.Length}");
        return "{" + string.Join(",", names.Select((n, i) => $"\"{n}\":{parts[i].Trim()}")) + "}";
    }

    internal static Type? FindSavedType(string name) => SavedTypes.TryGetValue(name, out var type) ? type : null;

    /// <summary>Namespace, point and class name, with "+" before a nested class.</summary>
    internal static string TypeName(Type type) => type.FullName ?? type.Name;

    internal static bool TryImport(Type jsonType, Type valueType, object input, out object? result)
    {
        if (Importers.TryGetValue((jsonType, valueType), out var importer))
        {
            result = importer(input);
            return true;
        }
        result = null;
        return false;
    }

    internal static Func<string, string>? KeyConverter(Type keyType) => KeyConverters.TryGetValue(keyType, out var c) ? c : null;

    // ---- writing ----

    static void WriteValue(object? obj, JsonWriter writer, int depth)
    {
        if (depth > MaxDepth)
            throw new JsonMapperException($"Max allowed object depth reached while trying to export from type {obj?.GetType()}");

        switch (obj)
        {
            case null: writer.WriteNull(); return;
            case string s: writer.Write(s); return;
            case double d: writer.Write(d); return;
            case float f: writer.Write(f); return;
            case int i: writer.Write(i); return;
            case long l: writer.Write(l); return;
            case bool b: writer.Write(b); return;
            case Array or IList:
                writer.WriteArrayStart();
                foreach (object? element in (IEnumerable)obj) WriteValue(element, writer, depth + 1);
                writer.WriteArrayEnd();
                return;
            case IDictionary dictionary:
                writer.WriteObjectStart();
                foreach (DictionaryEntry entry in dictionary)
                {
                    writer.WritePropertyName(KeyText(entry.Key));
                    WriteValue(entry.Value, writer, depth + 1);
                }
                writer.WriteObjectEnd();
                return;
        }

        Type type = obj.GetType();
        if (Exporters.TryGetValue(type, out var exporter) || BuiltInExporters.TryGetValue(type, out exporter))
        {
            exporter(obj, writer);
            return;
        }
        if (type.IsEnum)
        {
            WriteEnum(obj, writer);
            return;
        }

        var info = JsonTypeInfo.Of(type);
        writer.WriteObjectStart();
        if (info.WritesTypeName)
        {
            writer.WritePropertyName(TypeMember);
            writer.Write(TypeName(type));
        }
        foreach (var member in info.Written)
        {
            writer.WritePropertyName(member.Name);
            WriteValue(member.Get(obj), writer, depth + 1);
        }
        writer.WriteObjectEnd();
    }

    static void WriteEnum(object value, JsonWriter writer)
    {
        Type underlying = value.GetType().GetEnumUnderlyingType();
        if (underlying == typeof(ulong) || underlying == typeof(uint) || underlying == typeof(ushort) || underlying == typeof(byte))
            writer.Write(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else
            writer.Write(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    static string KeyText(object key) => key switch
    {
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    static void AddBuiltInExporters()
    {
        void Add<T>(Action<T, JsonWriter> export) => BuiltInExporters[typeof(T)] = (o, w) => export((T)o, w);
        Add<byte>((v, w) => w.Write((int)v));
        Add<sbyte>((v, w) => w.Write((int)v));
        Add<short>((v, w) => w.Write((int)v));
        Add<ushort>((v, w) => w.Write((int)v));
        Add<uint>((v, w) => w.Write((ulong)v));
        Add<ulong>((v, w) => w.Write(v));
        Add<char>((v, w) => w.Write(v.ToString()));
        Add<decimal>((v, w) => w.Write(v));
        // Round-trip form, so a saved time reads back to the same tick and kind.
        Add<DateTime>((v, w) => w.Write(v.ToString("O", CultureInfo.InvariantCulture)));
        Add<DateTimeOffset>((v, w) => w.Write(v.ToString("O", CultureInfo.InvariantCulture)));
        // Reflecting over a runtime type object would not end; saved data names types by their full name.
        BuiltInExporters[typeof(Type).GetType()] = (o, w) => w.Write(TypeName((Type)o));
    }
}
