using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Native;

/// <summary>One field or property of a saved class.</summary>
internal sealed class JsonMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public JsonMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; Marked = IsMarked(field); }
    public JsonMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; Marked = IsMarked(property); }

    // Attribute.IsDefined also finds the marker on the base declaration of an overridden property.
    static bool IsMarked(MemberInfo member) => Attribute.IsDefined(member, typeof(NotToJsonAttribute), inherit: true);

    /// <summary>Carries <see cref="NotToJsonAttribute"/>: read, never written.</summary>
    public bool Marked { get; }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Stores a value read from a text; members that cannot take one (no setter, static read-only) drop it.</summary>
    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            if (_field.IsInitOnly && _field.IsStatic) return;
            _field.SetValue(target, value);
        }
        else if (_property!.SetMethod != null)
        {
            _property.SetValue(target, value);
        }
    }
}

/// <summary>What the mapper needs to know about a type, worked out once per type and cached.</summary>
internal sealed class JsonTypeInfo
{
    static readonly ConcurrentDictionary<Type, JsonTypeInfo> Cache = new();

    const BindingFlags Own = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    const BindingFlags Inherited = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    JsonTypeInfo(Type type)
    {
        Type = type;
        // Every class object names its class, subclasses of abstract bases included: without the name such
        // an object could not be made again when it is read into a member of the base type.
        WritesTypeName = type.IsClass;

        var written = new List<JsonMember>();
        var read = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
        foreach (var member in Members(type))
        {
            // A member hidden by a derived class's member of the same name would make a duplicate key.
            if (read.TryAdd(member.Name, member) && !member.Marked) written.Add(member);
        }
        Written = written;
        Read = read;

        var dictionary = Interface(type, typeof(IDictionary<,>));
        if (dictionary != null)
        {
            IsDictionary = true;
            KeyType = dictionary.GetGenericArguments()[0];
            ElementType = dictionary.GetGenericArguments()[1];
        }
        else if (typeof(IDictionary).IsAssignableFrom(type))
        {
            IsDictionary = true;
            KeyType = typeof(string);
            ElementType = typeof(object);
        }

        if (type.IsArray)
        {
            IsList = true;
            ElementType = type.GetElementType();
        }
        else if (Interface(type, typeof(IList<>)) is { } list && (typeof(IList).IsAssignableFrom(type) || type.IsInterface))
        {
            IsList = true;
            ElementType = list.GetGenericArguments()[0];
        }
        else if (typeof(IList).IsAssignableFrom(type))
        {
            IsList = true;
            ElementType = typeof(object);
        }

        CreateMethod = FindCreate(type);
    }

    public static JsonTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new JsonTypeInfo(t));

    /// <summary>
    /// Works out these types and every type their members, elements and keys hold (the game's own classes and the
    /// collections over them), so that the first reading or writing of such a document finds them ready. Safe on
    /// any thread; the results are the ones <see cref="Of"/> would have made.
    /// </summary>
    public static void Prepare(IEnumerable<Type> roots)
    {
        var seen = new HashSet<Type>();
        var next = new Stack<Type>(roots);
        while (next.Count > 0)
        {
            var type = next.Pop();
            if (!seen.Add(type) || type.IsPrimitive || type.IsEnum || type == typeof(string)) continue;
            if (type.Assembly != typeof(JsonTypeInfo).Assembly && !type.IsArray && !type.IsGenericType) continue;
            var info = Of(type);
            foreach (var member in info.Read.Values) next.Push(member.Type);
            if (info.ElementType != null) next.Push(info.ElementType);
            if (info.KeyType != null) next.Push(info.KeyType);
            Rehearse(info);
        }
    }

    /// <summary>
    /// Fills and walks a throw-away collection of the kind a document's reader makes for this type and its writer walks,
    /// through the same untyped calls. Code shared over reference types is compiled once, but each collection over an
    /// enum or another value type has code of its own, compiled at its first use: done here, the managers' start-up
    /// finds it ready. Only the framework's own collections are made; nothing else is touched.
    /// </summary>
    static void Rehearse(JsonTypeInfo info)
    {
        var type = info.Type;
        if (type.IsArray || !(info.IsDictionary || info.IsList) || info.ElementType == null) return;
        Type made;
        if (type.IsInterface || type.IsAbstract)
            made = info.IsDictionary
                ? typeof(Dictionary<,>).MakeGenericType(info.KeyType!, info.ElementType)
                : typeof(List<>).MakeGenericType(info.ElementType);
        else if (type.IsGenericType && type.Namespace == typeof(List<>).Namespace) made = type;
        else return;
        if (made.ContainsGenericParameters) return;
        try
        {
            object? element = DefaultOf(info.ElementType);
            switch (Activator.CreateInstance(made))
            {
                case IDictionary dictionary when DefaultKey(info.KeyType!) is { } key:
                    dictionary[key] = element;
                    foreach (DictionaryEntry entry in dictionary) _ = (entry.Key, entry.Value);
                    break;
                case IList list:
                    list.Add(element);
                    foreach (object? item in list) _ = item;
                    break;
            }
        }
        catch (Exception) { }
    }

    static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    static object? DefaultKey(Type type) =>
        type == typeof(string) ? "" : type.IsEnum ? Enum.ToObject(type, 0) : type.IsValueType ? Activator.CreateInstance(type) : null;

    public Type Type { get; }

    /// <summary>Whether written objects of this class start with their type name.</summary>
    public bool WritesTypeName { get; }

    /// <summary>Members in writing order: properties, then fields; own members first, then the bases', nearest first.</summary>
    public IReadOnlyList<JsonMember> Written { get; }

    /// <summary>Members by name for reading, marked members included.</summary>
    public IReadOnlyDictionary<string, JsonMember> Read { get; }

    public bool IsDictionary { get; }
    public bool IsList { get; }
    public Type? KeyType { get; }
    public Type? ElementType { get; }

    /// <summary>The pooled record's own parameterless static <c>Create</c>, if it declares one.</summary>
    public MethodInfo? CreateMethod { get; }

    static IEnumerable<JsonMember> Members(Type type)
    {
        var properties = new List<JsonMember>();
        var fields = new List<JsonMember>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            bool own = t == type;
            foreach (var p in t.GetProperties(own ? Own : Inherited).OrderBy(p => p.MetadataToken))
            {
                if (p.Name == "Item" || p.GetIndexParameters().Length > 0 || p.GetMethod == null) continue;
                // A base class's property with no accessor but private ones is that class's own business.
                if (!own && p.GetMethod.IsPrivate && (p.SetMethod == null || p.SetMethod.IsPrivate)) continue;
                properties.Add(new JsonMember(p));
            }
            foreach (var f in t.GetFields(own ? Own : Inherited).OrderBy(f => f.MetadataToken))
            {
                // Auto-property backing fields are an implementation detail of the property; constants hold no data.
                if (f.IsLiteral || f.Name.Contains('<') || f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                if (!own && f.IsPrivate) continue;
                fields.Add(new JsonMember(f));
            }
        }
        return properties.Concat(fields);
    }

    static Type? Interface(Type type, Type generic)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == generic) return type;
        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == generic);
    }

    static MethodInfo? FindCreate(Type type)
    {
        if (!typeof(IReference).IsAssignableFrom(type)) return null;
        var create = type.GetMethod("Create", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        return create != null && type.IsAssignableFrom(create.ReturnType) ? create : null;
    }
}
