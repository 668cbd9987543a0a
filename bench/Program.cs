using BenchmarkDotNet.Running;

namespace TileLegion.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*Name*'
    // dotnet run -c Release --project bench -- startup [--runs N]: the game's start-up time, phase by phase
    // dotnet run -c Release --project bench -- avoidance [--agents 5000,20000]: avoidance worker counts measured in turns
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "startup") return Startup.StartupTimer.Run(args[1..]);
        if (args.Length > 0 && args[0] == "avoidance") return Avoidance.AvoidanceProbe.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
