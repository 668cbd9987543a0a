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
    /// <summary>Whether "all" runs it: a generator of committed content (not the packer).</summary>
    bool Generates => true;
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
    public const string All = "all";
    /// <summary>Exit code of a command line that names nothing to do or something that does not exist.</summary>
    public const int UsageError = 2;

    // dotnet run --project tools/ContentBuilder -- step [step ...] [options]   ("all": every generator step)
    public static int Main(string[] args)
    {
        var steps = Steps();
        var wanted = args.TakeWhile(a => !a.StartsWith('-')).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Nothing named, or a question, runs nothing: committed content is only rewritten when asked for by name.
        if (wanted.Count == 0 || args.Any(a => a is "--help" or "-h")) return Usage(steps, null);
        var unknown = wanted.Where(w => w != All && !steps.Any(s => s.Name.Equals(w, StringComparison.OrdinalIgnoreCase))).ToList();
        if (unknown.Count > 0) return Usage(steps, "unknown step: " + string.Join(", ", unknown));
        var chosen = steps.Where(s => wanted.Contains(s.Name) || wanted.Contains(All) && s.Generates).ToList();

        var context = new ContentContext(FindRepoRoot(), args);
        int failures = 0;
        foreach (var step in chosen)
        {
            Log.Info($"[ContentBuilder] {step.Name}");
            try { step.Run(context); }
            catch (Exception e) { Log.Exception(e, $"[ContentBuilder] {step.Name} failed"); failures++; }
        }
        return failures == 0 ? 0 : 1;
    }

    static int Usage(List<IContentStep> steps, string? problem)
    {
        var text = Console.Error;
        if (problem != null) text.WriteLine(problem);
        text.WriteLine("usage: dotnet run --project tools/ContentBuilder -- STEP [STEP ...] [OPTIONS]");
        text.WriteLine($"  {All,-16} every generator: " + string.Join(" ", steps.Where(s => s.Generates).Select(s => s.Name)));
        foreach (var step in steps) text.WriteLine($"  {step.Name,-16}" + (step.Generates ? "" : " (only when named)"));
        text.WriteLine("options: pack --out DIR [--content DIR] [--prefix ASSETPATH]");
        return UsageError;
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
