/*
 * Maps full type names to factories; the static constructor fills the map before the first lookup
 * can run.
 */
using Native.Procedure.CustomProcedure;

namespace Native.Procedure;

/// <summary>Procedure classes by full name, so the scene can list them as text.</summary>
public static class ProcedureRegistry
{
    static readonly Dictionary<string, Func<ProcedureBase>> Factories = new();

    static ProcedureRegistry()
    {
        Register<ProcedureLaunch>();
        Register<ProcedureCheckAssets>();
        Register<ProcedureInitManager>();
        Register<ProcedureLoadPreAsset>();
        Register<ProcedureMain>();
        Register<ProcedureGame>();
    }

    /// <summary>
    /// Registering a type again replaces its entry.
    /// </summary>
    public static void Register<T>() where T : ProcedureBase, new() => Factories[typeof(T).FullName!] = static () => new T();

    /// <summary>
    /// Makes a new instance on each call. The name must match in namespace and case, as in
    /// Native.Procedure.CustomProcedure.ProcedureGame; an unregistered one gives null.
    /// </summary>
    public static ProcedureBase? Create(string fullName) => Factories.TryGetValue(fullName, out var make) ? make() : null;
}
