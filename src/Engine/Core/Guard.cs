namespace TileLegion.Engine.Core;

/// <summary>Runs callbacks into game code so that a failure is logged and the caller goes on.</summary>
public static class Guard
{
    public static void Run(Action action, string context)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, context); }
    }

    public static void Run<T>(Action<T> action, T arg, string context)
    {
        try { action(arg); }
        catch (Exception e) { Log.Exception(e, context); }
    }

    /// <summary>Returns the callback's result, or <paramref name="fallback"/> when it throws.</summary>
    public static T Run<T>(Func<T> func, T fallback, string context)
    {
        try { return func(); }
        catch (Exception e) { Log.Exception(e, context); return fallback; }
    }
}
