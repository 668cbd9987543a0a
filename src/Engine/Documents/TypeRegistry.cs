using System.Reflection;

namespace TileLegion.Engine.Documents;

/// <summary>Finds component and saved types by full or short name across the loaded assemblies.</summary>
public static class TypeRegistry
{
    static readonly Dictionary<(Type Base, string Name), Type?> Cache = new();
    static readonly HashSet<Assembly> Extra = new();
    // Each assembly's types are listed once, on a worker: the lists asked for at start-up are made while the window opens.
    static readonly Dictionary<Assembly, Task<Type[]>> TypesOf = new();

    /// <summary>Makes an assembly's types findable even before anything else loaded it, and starts listing them.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Cache)
        {
            Extra.Add(assembly);
            Cache.Clear();
            foreach (var asm in Assemblies()) ListTypes(asm);
        }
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
                foreach (var t in ListTypes(asm).GetAwaiter().GetResult())
                {
                    if (!baseType.IsAssignableFrom(t) || t.IsAbstract) continue;
                    if (t.FullName == name) { found = t; break; }
                    if (shortMatch == null && t.Name == name) shortMatch = t;
                }
                if (found != null) break;
            }
            found ??= shortMatch;
            Cache[(baseType, name)] = found;
            return found;
        }
    }

    // Called under the lock; the listing itself takes no lock, so waiting for it there cannot deadlock.
    static Task<Type[]> ListTypes(Assembly asm)
    {
        if (!TypesOf.TryGetValue(asm, out var list)) TypesOf[asm] = list = Task.Run(() =>
        {
            try { return asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
        });
        return list;
    }

    static IEnumerable<Assembly> Assemblies()
    {
        var all = new HashSet<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        all.UnionWith(Extra);
        var entry = Assembly.GetEntryAssembly();
        if (entry != null) all.Add(entry);
        return all.Where(a => !a.IsDynamic && !IsFramework(a)).OrderBy(a => a.FullName, StringComparer.Ordinal);
    }

    static bool IsFramework(Assembly a)
    {
        var n = a.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal);
    }
}
