using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace TileLegion.Bench.Ecs;

/// <summary>
/// Short runs inside the host process. The default toolchain looks for a project named after the assembly
/// (TileLegion.Bench), which this solution's bench project is not.
/// </summary>
public sealed class ShortInProcessConfig : ManualConfig
{
    public ShortInProcessConfig() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
}
