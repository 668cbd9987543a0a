using System.Reflection;

namespace TileLegion.Engine.Documents;

/// <summary>Finds component and saved types by full or short name across the loaded assemblies.</summary>
public static class TypeRegistry
{
    static readonly Dictionary<(Type Base, string Name), Type?> Cache = new();
    static readonly HashSet<Assembly> Extra = new();

    /// <summary>Makes an assembly's types findable even before anything else loaded it.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Cache) { Extra.Add(assembly); Cache.Clear(); }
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
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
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
