using System.Diagnostics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// A system: a small class over cached queries. The world runs <see cref="OnUpdate"/> once per step while the system
/// and every group above it are enabled; then it completes <see cref="PendingJob"/> and plays back
/// <see cref="Commands"/>. An exception thrown by a hook is logged and the step goes on with the next system.
/// </summary>
public abstract class WorldSystem
{
    CommandBuffer? _commands;

    public World World { get; internal set; } = null!;

    public bool Enabled { get; set; } = true;

    /// <summary>An entity owned by this system, for singletons that belong to it.</summary>
    public Entity OwnEntity { get; internal set; }

    /// <summary>The group that runs this system; null for the root.</summary>
    public SystemGroup? Group { get; internal set; }

    /// <summary>A job the world waits for after <see cref="OnUpdate"/>.</summary>
    protected CompletionHandle PendingJob { get; set; }

    /// <summary>Played back after the system's job has completed, in the same step.</summary>
    protected CommandBuffer Commands => _commands ??= new CommandBuffer();

    protected WorldTime Time => World.Time;

    protected QueryBuilder Query() => World.Query();

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>What the last step cost this system (its group's members included); kept only while the world monitors.</summary>
    public SystemFigures LastStep { get; private set; }

    internal virtual void Update()
    {
        if (!Enabled) return;
        if (!World.MonitorPerformance)
        {
            Run();
            return;
        }
        long bytes = WorldThreadBytes;
        long start = Stopwatch.GetTimestamp();
        Run();
        LastStep = new SystemFigures(Stopwatch.GetElapsedTime(start), WorldThreadBytes - bytes);
    }

    // The stepping thread's and the engine's workers' bytes: the threads of whatever hosts the world (a test
    // runner's timers, a benchmark harness) would otherwise be charged to the system that happened to be running.
    static long WorldThreadBytes => GC.GetAllocatedBytesForCurrentThread() + JobScheduler.WorkerAllocatedBytes;

    void Run()
    {
        try { OnUpdate(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnUpdate"); }
        var dependency = PendingJob;
        PendingJob = default;
        dependency.Complete();
        if (_commands != null && _commands.Count > 0)
        {
            try { _commands.Apply(World); }
            catch (Exception e) { Log.Exception(e, $"{GetType().Name} command playback"); _commands.Clear(); }
        }
    }

    public override string ToString() => GetType().Name;
}

/// <summary>
/// Time and managed bytes allocated by one system in the last step, its jobs and command playback included. The
/// bytes are those of the thread that steps the world and of the engine's workers; a worker counts its bytes when it
/// runs out of work, so a job's bytes can land on a system that runs after it.
/// </summary>
public readonly record struct SystemFigures(TimeSpan Time, long AllocatedBytes);
