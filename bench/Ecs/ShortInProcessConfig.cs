using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// Short runs inside the host process, like the other benchmark areas. Ten warm-up rounds give tiered compilation
/// time to reach optimised code on the structural-change paths before anything is measured.
/// </summary>
public sealed class ShortInProcessConfig : ManualConfig
{
    public ShortInProcessConfig() => AddJob(Job.ShortRun.WithWarmupCount(10).WithIterationCount(5).WithToolchain(InProcessEmitToolchain.Instance));
}
