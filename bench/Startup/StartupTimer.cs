/*
 * Starts one or two builds of the game again and again, and prints a Markdown table for each of
 * how long the startup phases took. Run reads the options, gives each build a temporary data
 * folder and calls Once for every start. Once launches the process, collects the milestones from
 * its standard output and kills it when the last one appears. Report then turns the collected
 * stamps into medians. The arrays of executables, data folders and timed runs share one index, so
 * they must stay in the same order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TileLegion.Engine.Core;

namespace TileLegion.Bench.Startup;

/// <summary>
/// Times the game's executable from process start to the main menu's first frame, phase by phase, from the milestones
/// it logs when <see cref="StartupClock.EnvironmentName"/> is 1. One untimed run first writes the save and warms the
/// file cache; the timed runs then start over that save, as a returning player's would.
/// </summary>
public static partial class StartupTimer
{
    /// <summary>
    /// Must equal the name captured by the Milestone pattern: it ends the reading, and a start that
    /// never logs it counts as failed.
    /// </summary>
    const string LastMilestone = "menu first frame";
    static readonly bool Verbose = Environment.GetEnvironmentVariable("STARTUP_VERBOSE") == "1";
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Returns 2 for a wrong option, a missing display or a missing executable, 1 when an untimed
    /// run fails or a build has no timed result, and 0 otherwise, even if some starts failed.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 10;
        string? exe = null, against = null;
        // An option takes the next argument as its value, so one that stands last without a value
        // falls through to the usage text.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--exe" && i + 1 < args.Length) exe = args[++i];
            else if (args[i] == "--against" && i + 1 < args.Length) against = args[++i];
            else { Console.Error.WriteLine("usage: startup [--runs N] [--exe PATH] [--against OTHER-EXE]"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run or in a desktop session");
            return 2;
        }
        // With a second build the runs alternate between the two, so a machine whose load changes weighs on both alike.
        string[] exes = against == null ? [exe ?? DefaultExecutable()] : [against, exe ?? DefaultExecutable()];
        foreach (var e in exes)
            if (!File.Exists(e))
            {
                Console.Error.WriteLine($"{e} not found: build it first (dotnet build src/Game -c Release)");
                return 2;
            }

        // Each build gets its own new folder, so neither starts over a save the other wrote.
        var data = exes.Select(_ => Path.Combine(Path.GetTempPath(), "TileLegion.Startup", Guid.NewGuid().ToString("N"))).ToArray();
        foreach (var d in data) Directory.CreateDirectory(d);
        try
        {
            // The untimed runs: their stamps are dropped, and a failure here ends the whole
            // measurement.
            for (int k = 0; k < exes.Length; k++)
                if (Once(exes[k], data[k]) == null) return 1;
            var timed = exes.Select(_ => new List<Dictionary<string, double>>()).ToArray();
            int failed = 0;
            for (int i = 0; i < runs; i++)
                for (int k = 0; k < exes.Length; k++)
                {
                    // a start that dies (the display refusing the window on a swamped machine) is shown and left out
                    if (Once(exes[k], data[k]) is { } stamps) timed[k].Add(stamps);
                    else failed++;
                }
            // Report reads the first run and Median needs at least one value, so a build without
            // results must stop here.
            if (timed.Any(t => t.Count == 0)) return 1;
            for (int k = 0; k < exes.Length; k++) Report(timed[k], exes[k]);
            if (failed > 0) Console.WriteLine($"{failed} runs never reached the menu and are left out");
            return 0;
        }
        finally
        {
            foreach (var d in data)
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    /// <summary>One start of the game; its milestones, or null when it never reached the menu's first frame.</summary>
    static Dictionary<string, double>? Once(string exe, string dataHome)
    {
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment[StartupClock.EnvironmentName] = "1";
        // The game's data folder follows XDG_DATA_HOME: the runs never touch the player's own save.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var game = Process.Start(start)!;
        // The last 30 lines of both output streams, shown when a start fails. Two threads add to
        // it, hence the lock.
        var tail = new Queue<string>();
        void Keep(string? line)
        {
            if (line == null) return;
            lock (tail)
            {
                tail.Enqueue(line);
                if (tail.Count > 30) tail.Dequeue();
            }
            if (Verbose) Console.Error.WriteLine(line);
        }
        game.ErrorDataReceived += (_, e) => Keep(e.Data);
        // Error output is drained in the background; otherwise a full pipe could block the game
        // while only standard output is read.
        game.BeginErrorReadLine();
        var stamps = new Dictionary<string, double>();
        // Reading on a task lets the wait have a time limit. It yields false when the output ends
        // before the last milestone.
        var reading = Task.Run(() =>
        {
            while (game.StandardOutput.ReadLine() is { } line)
            {
                Keep(line);
                var m = Milestone().Match(line);
                if (!m.Success) continue;
                stamps[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (m.Groups[1].Value == LastMilestone) return true;
            }
            return false;
        });
        // After a timeout Wait returns false and Result is not touched, as reading it would block
        // until the task ends.
        bool reached = reading.Wait(RunLimit) && reading.Result;
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.WaitForExit();
        if (!reached)
        {
            Console.Error.WriteLine($"the game never logged \"{LastMilestone}\" (exit {(game.HasExited ? game.ExitCode : -1)}); its last lines:");
            lock (tail) foreach (var line in tail) Console.Error.WriteLine("  " + line);
        }
        return reached ? stamps : null;
    }

    static void Report(List<Dictionary<string, double>> runs, string exe)
    {
        // Milestones follow their order in the first run, and those missing from some run are
        // dropped because the lookups below need them in all.
        var order = runs[0].OrderBy(p => p.Value).Select(p => p.Key).Where(k => runs.All(r => r.ContainsKey(k))).ToList();
        Console.WriteLine($"{exe}: {runs.Count} warm runs, load average {File.ReadAllText("/proc/loadavg").Trim()}, {Environment.ProcessorCount} cores");
        Console.WriteLine();
        Console.WriteLine("| Phase (ends at) | Phase median | Reached at, median | min | max |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        string previous = "process start";
        foreach (var name in order)
        {
            var at = runs.Select(r => r[name]).ToArray();
            // Stamps of 200, 500 and 900 ms give phases of 200, 300 and 400 ms. The median is
            // taken over each run's own differences, so phase medians need not add up to the
            // median time reached.
            var phase = runs.Select(r => r[name] - (previous == "process start" ? 0 : r[previous])).ToArray();
            Console.WriteLine($"| {previous} → {name} | {Median(phase):F0} ms | {Median(at):F0} ms | {at.Min():F0} ms | {at.Max():F0} ms |");
            previous = name;
        }
        Console.WriteLine();
    }

    /// <summary>
    /// Needs at least one value. For 10, 20, 30 and 50 it averages the middle two, giving 25; for
    /// an odd count it takes the middle one.
    /// </summary>
    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static string DefaultExecutable()
    {
        // Climbs from the benchmark's own folder to the one holding the solution file, or falls
        // back to the current directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TileLegion.slnx"))) dir = dir.Parent;
        var root = dir?.FullName ?? Directory.GetCurrentDirectory();
        return Path.Combine(root, "src", "Game", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "TileLegion.exe" : "TileLegion");
    }

    /// <summary>
    /// "[Startup] menu first frame 812.5 ms" gives the name "menu first frame" and the value 812.5;
    /// text before the bracket is allowed, text after "ms" is not.
    /// </summary>
    [GeneratedRegex(@"\[Startup\] (.+) ([0-9.]+) ms$")]
    private static partial Regex Milestone();
}
