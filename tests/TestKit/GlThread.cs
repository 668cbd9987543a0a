using System.Collections.Concurrent;
using Xunit;
using Raylib_cs;

namespace TileLegion.TestKit;

/// <summary>
/// The one hidden raylib window of the test process and the thread that owns its GL context.
/// Every raylib call of a test goes through <see cref="Run"/>.
/// </summary>
public static class GlThread
{
    public const int Width = 720, Height = 1280;

    static readonly Lazy<Worker> Shared = new(() => new Worker(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>True when an X display is there (tests under xvfb-run); opening a window without one kills the process.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void Run(Action action) => Run<object?>(() => { action(); return null; });

    public static T Run<T>(Func<T> func)
    {
        if (!HasDisplay) throw new InvalidOperationException("no X display: run the tests under xvfb-run");
        return Shared.Value.Run(func);
    }

    sealed class Worker
    {
        readonly BlockingCollection<Action> _queue = new();

        public Worker()
        {
            var ready = new TaskCompletionSource();
            var thread = new Thread(() =>
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(Width, Height, "TileLegion tests");
                TileLegion.Engine.Graphics.GraphicsContext.ClaimForCurrentThread();
                ready.SetResult();
                foreach (var job in _queue.GetConsumingEnumerable()) job();
            }) { IsBackground = true, Name = "raylib" };
            thread.Start();
            ready.Task.Wait();
        }

        public T Run<T>(Func<T> func)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            _queue.Add(() =>
            {
                try { done.SetResult(func()); }
                catch (Exception e) { done.SetException(e); }
            });
            return done.Task.GetAwaiter().GetResult();
        }
    }
}

/// <summary>A fact that needs the GL window; skipped when there is no display.</summary>
public sealed class GLFactAttribute : FactAttribute
{
    public GLFactAttribute()
    {
        if (!GlThread.HasDisplay) Skip = "no X display: run under xvfb-run";
    }
}

/// <summary>A theory that needs the GL window; skipped when there is no display.</summary>
public sealed class GLTheoryAttribute : TheoryAttribute
{
    public GLTheoryAttribute()
    {
        if (!GlThread.HasDisplay) Skip = "no X display: run under xvfb-run";
    }
}
