using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace TileLegion.Bench.Avoidance;

/// <summary>
/// One avoidance step over a battlefield crowd (<see cref="AvoidanceCrowd"/>). Besides the wall time per step it
/// reports the process CPU time per step (every thread, spinning included) and how that compares with one worker.
/// </summary>
[Config(typeof(AvoidanceBenchConfig))]
[MemoryDiagnoser]
public class AvoidanceStepBenchmark
{
    [Params(1000, 5000, 10000, 20000)]
    public int Agents;

    [Params(1, 8)]
    public int Workers;

    AvoidanceCrowd _crowd = null!;
    TimeSpan _cpu;
    long _steps;

    [GlobalSetup]
    public void Setup()
    {
        _crowd = new AvoidanceCrowd(Agents, Workers);
        _cpu = TimeSpan.Zero;
        _steps = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CpuTimes.Record(Agents, Workers, _cpu.TotalMilliseconds / Math.Max(1, _steps));
        _crowd.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        // Back to back steps leave no gap, so CPU that a worker burns after one step ends falls into the next.
        var before = Environment.CpuUsage.TotalTime;
        _crowd.Step();
        _cpu += Environment.CpuUsage.TotalTime - before;
        _steps++;
    }
}

/// <summary>
/// In-process, so the CPU figures gathered by the benchmark reach the summary's columns; a few more iterations than
/// the short run, since the 8-worker rows vary with the load other processes put on the machine.
/// </summary>
public sealed class AvoidanceBenchConfig : ManualConfig
{
    public AvoidanceBenchConfig()
    {
        AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance));
        AddColumn(new CpuTimeColumn(ratio: false), new CpuTimeColumn(ratio: true));
    }
}

/// <summary>Mean process CPU time per step, by agent and worker count, as the benchmark's cleanup left it.</summary>
static class CpuTimes
{
    static readonly ConcurrentDictionary<(int Agents, int Workers), double> PerStep = new();

    public static void Record(int agents, int workers, double milliseconds) => PerStep[(agents, workers)] = milliseconds;

    public static bool TryGet(int agents, int workers, out double milliseconds) => PerStep.TryGetValue((agents, workers), out milliseconds);
}

sealed class CpuTimeColumn(bool ratio) : IColumn
{
    public string Id => ratio ? "CpuRatio" : "CpuPerStep";
    public string ColumnName => ratio ? "CPU / 1 worker" : "CPU per step";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => ratio ? 1 : 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => ratio
        ? "CPU time per step against the same crowd's 1-worker step"
        : "Process CPU time per step, all threads (ms)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        int agents = (int)benchmarkCase.Parameters["Agents"];
        int workers = (int)benchmarkCase.Parameters["Workers"];
        if (!CpuTimes.TryGet(agents, workers, out double cpu)) return "-";
        if (!ratio) return cpu.ToString("0.00 ms");
        return CpuTimes.TryGet(agents, 1, out double single) && single > 0 ? (cpu / single).ToString("0.00x") : "-";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
