namespace TileLegion.Engine.Platform;

/// <summary>Application-wide facts and requests: quitting and where the packaged assets are.</summary>
public static class Application
{
    static string? _assetsFolder;

    /// <summary>Set once something asked the application to quit; the host ends the loop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Whether the window has the input focus; the host reports it before every frame.</summary>
    public static bool IsFocused { get; private set; } = true;

    public static void SetFocused(bool focused) => IsFocused = focused;

    /// <summary>The read-only packaged assets folder next to the executable.</summary>
    public static string AssetsFolder
    {
        get => _assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        set => _assetsFolder = value;
    }

    static readonly Lazy<string?> Repository = new(FindRepositoryRoot);

    /// <summary>The folder holding TileLegion.slnx above the executable or the working directory, or null (looked up once).</summary>
    public static string? RepositoryRoot => Repository.Value;

    static string? FindRepositoryRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TileLegion.slnx"))) return dir.FullName;
        return null;
    }

    internal static void ResetQuit() => QuitRequested = false;
}
