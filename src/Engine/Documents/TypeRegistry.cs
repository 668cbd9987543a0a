using System.Reflection;

namespace TileLegion.Engine.Documents;

/// <summary>Finds component and saved types by full or short name across the loaded assemblies.</summary>
public static class TypeRegistry
{
    static readonly Dictionary<(Type Base, string Name), Type?> Cache = new();
    static readonly HashSet<Assembly> Extra = new();
    // Each assembly's types are listed and indexed by name once, on a worker: the indexes asked for at start-up are
    // made while the window opens, and a lookup then reads a few entries instead of walking thousands of types.
    static readonly Dictionary<Assembly, Task<TypeIndex>> TypesOf = new();
    static Assembly[]? _searched;
    static int _searchedFrom;

    /// <summary>Makes an assembly's types findable even before anything else loaded it, and starts listing them.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Cache)
        {
            Extra.Add(assembly);
            Cache.Clear();
            _searched = null;
        }
        // Which assemblies there are is worked out on the worker too; the window's thread only starts it.
        Task.Run(() =>
        {
            lock (Cache)
                foreach (var asm in Assemblies()) ListTypes(asm);
        });
    }

    /// <summary>The type with this full name (preferred) or short name that derives from <paramref name="baseType"/>, or null.</summary>
    public static Type? Find(string name, Type baseType)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((baseType, name), out var cached)) return cached;
            Type? found = null, shortMatch = null;
            foreach (var asm in Assemblies())
            {
                var index = ListTypes(asm).GetAwaiter().GetResult();
                found = TypeIndex.First(index.ByFullName, name, baseType);
                if (found != null) break;
                shortMatch ??= TypeIndex.First(index.ByName, name, baseType);
            }
            found ??= shortMatch;
            Cache[(baseType, name)] = found;
            return found;
        }
    }

    /// <summary>An assembly's types by full and by short name, each list in the assembly's own order.</summary>
    sealed class TypeIndex
    {
        public readonly Dictionary<string, List<Type>> ByFullName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

        public TypeIndex(Type[] types)
        {
            foreach (var t in types)
            {
                if (t.FullName is { } full) Add(ByFullName, full, t);
                Add(ByName, t.Name, t);
            }
        }

        static void Add(Dictionary<string, List<Type>> into, string key, Type t)
        {
            if (!into.TryGetValue(key, out var list)) into[key] = list = new List<Type>(1);
            list.Add(t);
        }

        /// <summary>The first type under the name that a field of <paramref name="baseType"/> can hold and that can be made.</summary>
        public static Type? First(Dictionary<string, List<Type>> by, string name, Type baseType)
        {
            if (!by.TryGetValue(name, out var list)) return null;
            foreach (var t in list)
                if (baseType.IsAssignableFrom(t) && !t.IsAbstract) return t;
            return null;
        }
    }

    // Called under the lock; the listing itself takes no lock, so waiting for it there cannot deadlock.
    static Task<TypeIndex> ListTypes(Assembly asm)
    {
        if (!TypesOf.TryGetValue(asm, out var list)) TypesOf[asm] = list = Task.Run(() =>
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            return new TypeIndex(types);
        });
        return list;
    }

    // Called under the lock. The list is kept until an assembly is loaded or registered.
    static Assembly[] Assemblies()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (_searched != null && _searchedFrom == loaded.Length) return _searched;
        var all = new HashSet<Assembly>(loaded);
        all.UnionWith(Extra);
        var entry = Assembly.GetEntryAssembly();
        if (entry != null) all.Add(entry);
        _searchedFrom = loaded.Length;
        return _searched = all.Where(a => !a.IsDynamic && !IsFramework(a)).OrderBy(a => a.FullName, StringComparer.Ordinal).ToArray();
    }

    static bool IsFramework(Assembly a)
    {
        var n = a.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal);
    }
}
