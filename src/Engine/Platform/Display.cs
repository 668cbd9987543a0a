using System.Runtime.InteropServices;

namespace TileLegion.Engine.Platform;

/// <summary>Whether a window can be opened at all: on Linux an X display that answers.</summary>
public static class Display
{
    public static bool IsAvailable() => IsAvailable(Environment.GetEnvironmentVariable("DISPLAY"), OpensXDisplay);

    /// <summary>The same check over a given display name and way to try it.</summary>
    internal static bool IsAvailable(string? display, Func<string, bool> opens)
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrWhiteSpace(display) && opens(display);
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    static bool OpensXDisplay(string name)
    {
        try
        {
            var handle = XOpenDisplay(name);
            if (handle == IntPtr.Zero) return false;
            XCloseDisplay(handle);
            return true;
        }
        // Without the X library the window library cannot open a window either.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
