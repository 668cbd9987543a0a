using System.Reflection;
using TileLegion.Engine.Core;

namespace TileLegion.ContentBuilder;

/// <summary>One generator or packing step; every implementation in this assembly is found by name.</summary>
public interface IContentStep
{
    /// <summary>Command-line name, e.g. "ui", "sounds", "units", "pack".</summary>
    string Name { get; }
    /// <summary>Lower runs first when several steps run together.</summary>
    int Order { get; }
    void Run(ContentContext context);
}

/// <summary>Where a step reads and writes.</summary>
public sealed record ContentContext(string RepoRoot, string[] Args)
{
    public string AssetsRoot => Path.Combine(RepoRoot, "Assets");
    public string MainRoot => Path.Combine(RepoRoot, "Assets", "AssetBundleRes", "Main");

    /// <summary>The value after "name" on the command line, or null when the option or its value is missing.</summary>
    public string? Option(string name)
    {
        int i = Array.IndexOf(Args, name);
        return i >= 0 && i + 1 < Args.Length ? Args[i + 1] : null;
    }
}

public static class Program
{
    // dotnet run --project tools/ContentBuilder -- [step ...]   (no step: every generator step)
    public static int Main(string[] args)
    {
        var steps = Steps();
        var context = new ContentContext(FindRepoRoot(), args);
        var wanted = args.TakeWhile(a => !a.StartsWith('-')).ToHashSet(StringComparer.OrdinalIgnoreCase);
        int failures = 0;
        foreach (var step in steps)
        {
            if (wanted.Count > 0 && !wanted.Contains(step.Name)) continue;
            Log.Info($"[ContentBuilder] {step.Name}");
            try { step.Run(context); }
            catch (Exception e) { Log.Exception(e, $"[ContentBuilder] {step.Name} failed"); failures++; }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>One instance of every step in this assembly, in running order.</summary>
    public static List<IContentStep> Steps() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IContentStep).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IContentStep)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();

    /// <summary>The checkout the builder runs in (the working directory when none is found).</summary>
    public static string FindRepoRoot() => TileLegion.Engine.Platform.Application.RepositoryRoot ?? Directory.GetCurrentDirectory();
}
