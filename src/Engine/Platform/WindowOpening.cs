using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Platform;

/// <summary>
/// Listens to the window library while it opens the window. When it cannot (a busy X server refusing its connection
/// after <see cref="Display.IsAvailable()"/> got one, no usable GL), the library only logs a warning and goes on into
/// GL calls without a context, which kills the process. Its failure line is the last moment the game can still speak:
/// the start ends there, with the same message and exit code as without a display.
/// </summary>
internal static unsafe class WindowOpening
{
    /// <summary>Lines the library logs when it gives up on the window; after them it never returns.</summary>
    static readonly string[] FailureLines = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "SYSTEM: Failed to initialize Platform"];

    static Action<string>? _onFailure;
    static int _openingThread;

    /// <summary>Whether a line the library logged means the window will not be opened.</summary>
    internal static bool IsFailure(string line) => FailureLines.Any(f => line.StartsWith(f, StringComparison.Ordinal));

    /// <summary>
    /// Runs <paramref name="open"/> with the library's log routed to <see cref="Log"/>; a failure line calls
    /// <paramref name="onFailure"/> with that line, which must end the process (the library would crash on return).
    /// Lines other threads make the library log meanwhile (the audio device opening beside the window) are printed
    /// the way the library prints them itself, and never taken for the window's failure.
    /// </summary>
    public static void Open(Action open, Action<string> onFailure)
    {
        _onFailure = onFailure;
        Volatile.Write(ref _openingThread, Environment.CurrentManagedThreadId);
        Raylib.SetTraceLogCallback(&OnLibraryLog);
        try { open(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Volatile.Write(ref _openingThread, 0);
            _onFailure = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLibraryLog(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code: a throw here would end the process as surely as the crash.
        try
        {
            string line = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
            if (Volatile.Read(ref _openingThread) != Environment.CurrentManagedThreadId)
            {
                Console.Out.WriteLine(((TraceLogLevel)level).ToString().ToUpperInvariant() + ": " + line);
                return;
            }
            if (level >= (int)TraceLogLevel.Error) Log.Error("[Window] " + line);
            else Log.Warning("[Window] " + line);
            if (IsFailure(line)) _onFailure?.Invoke(line);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("[Window] " + e.Message);
        }
    }
}
