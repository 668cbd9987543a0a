using System.Globalization;
using System.Text;

namespace TileLegion.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line handed to log sinks.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>The platform log: info, warning and error lines to the console, an optional file and any listeners.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<Action<LogEntry>> Listeners = new();

    /// <summary>Lowest level written to the console; tests raise it to keep their output readable.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines go to standard output at all.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack as an error, prefixed by where it was caught.</summary>
    public static void Exception(Exception exception, string context)
        => Write(LogLevel.Error, $"{context}: {exception}");

    /// <summary>Also writes every line to this file, which each opening starts afresh; null stops file logging.</summary>
    public static void OpenFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
        // Opened outside the lock, so that lines from other threads are not held up meanwhile.
        StreamWriter? opened = null;
        if (path != null)
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                opened = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[Log.OpenFile] cannot open {path}: {e.Message}");
            }
        lock (Gate)
        {
            _file?.Dispose();
            _file = opened;
        }
    }

    /// <summary>Adds a listener that sees every line; returns a handle that removes it.</summary>
    public static IDisposable Listen(Action<LogEntry> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Subscription(listener);
    }

    /// <summary>Writes a line to the log file alone, for what has already been said on the console in its own words.</summary>
    public static void WriteToFileOnly(LogLevel level, string message)
    {
        lock (Gate) _file?.WriteLine(Line(level, message, DateTime.Now));
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        // Made outside the lock: the first line of a process sets up the formatting and the console, which takes a while.
        string line = Line(level, message, entry.Time);
        var console = !ConsoleEnabled || level < ConsoleLevel ? null : level == LogLevel.Error ? Console.Error : Console.Out;
        Action<LogEntry>[] listeners;
        lock (Gate)
        {
            console?.WriteLine(line);
            _file?.WriteLine(line);
            listeners = Listeners.Count == 0 ? Array.Empty<Action<LogEntry>>() : Listeners.ToArray();
        }
        foreach (var l in listeners)
        {
            try { l(entry); }
            catch { /* a broken listener must not break logging */ }
        }
    }

    /// <summary>
    /// Sets up on a worker what the first line needs (the local time zone, the console's writer, the time's
    /// formatting), so that the start's first line, wherever it comes, finds them ready.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        _ = Line(LogLevel.Info, "", DateTime.Now);
        _ = Console.Out;
        _ = Console.Error;
    });

    static string Line(LogLevel level, string message, DateTime time) =>
        time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + Tag(level) + "] " + message;

    static string Tag(LogLevel level) => level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };

    sealed class Subscription(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose() { lock (Gate) Listeners.Remove(listener); }
    }
}
