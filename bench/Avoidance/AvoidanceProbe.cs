using System.Diagnostics;
using System.Globalization;

namespace TileLegion.Bench.Avoidance;

/// <summary>
/// Compares worker counts of the avoidance step at the same load: one crowd per worker count in one process, measured
/// in turns (blocks of back-to-back steps, the order swapped every round), so a load that changes weighs on every
/// count alike. A block's CPU is the process CPU of every thread from its first step until a quiet pause after its
/// last, so the work a worker does after the last step ends (looking for more before it parks) is counted too.
/// </summary>
public static class AvoidanceProbe
{
    public static int Run(string[] args)
    {
        int[] agents = [5000, 10000, 20000];
        int[] workers = [1, 8];
        int rounds = 15, steps = 40;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--agents" && i + 1 < args.Length) agents = Ints(args[++i]);
            else if (args[i] == "--workers" && i + 1 < args.Length) workers = Ints(args[++i]);
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--steps" && i + 1 < args.Length) steps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine("usage: avoidance [--agents 5000,20000] [--workers 1,8] [--rounds N] [--steps N]");
                return 2;
            }
        }
        Console.WriteLine($"load {Load()}; {rounds} rounds of {steps} steps per worker count");
        Console.WriteLine("| Agents | Workers | wall per step: median (range) | CPU per step: median (range) | CPU / first count: median of rounds (range) |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        foreach (int n in agents)
        {
            var crowds = workers.Select(w => new AvoidanceCrowd(n, w)).ToArray();
            var wall = workers.Select(_ => new List<double>()).ToArray();
            var cpu = workers.Select(_ => new List<double>()).ToArray();
            var stepWalls = new double[steps];
            for (int r = 0; r < rounds; r++)
                for (int o = 0; o < workers.Length; o++)
                {
                    int k = r % 2 == 0 ? o : workers.Length - 1 - o;
                    // every worker parked before the block begins, and every one of them parked again before it ends
                    Thread.Sleep(3);
                    var before = Environment.CpuUsage.TotalTime;
                    for (int s = 0; s < steps; s++)
                    {
                        long t = Stopwatch.GetTimestamp();
                        crowds[k].Step();
                        stepWalls[s] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    }
                    Thread.Sleep(3);
                    cpu[k].Add((Environment.CpuUsage.TotalTime - before).TotalMilliseconds / steps);
                    wall[k].Add(Median(stepWalls));
                }
            for (int k = 0; k < workers.Length; k++)
            {
                var ratios = cpu[k].Zip(cpu[0], (a, b) => a / b).ToList();
                Console.WriteLine($"| {n:N0} | {workers[k]} | {Median(wall[k]):0.00} ms ({wall[k].Min():0.00}-{wall[k].Max():0.00}) " +
                    $"| {Median(cpu[k]):0.00} ms ({cpu[k].Min():0.00}-{cpu[k].Max():0.00}) " +
                    $"| {Median(ratios):0.00}x ({ratios.Min():0.00}-{ratios.Max():0.00}) |");
            }
            foreach (var c in crowds) c.Dispose();
        }
        Console.WriteLine($"load {Load()}");
        return 0;
    }

    static int[] Ints(string list) => list.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : 0.5 * (sorted[m - 1] + sorted[m]);
    }

    static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
