namespace TileLegion.Engine.Platform;

/// <summary>Folders the game may write to.</summary>
public static class AppPaths
{
    const string GameFolderName = "TileLegion";

    static readonly object Gate = new();
    static string? _override;

    /// <summary>
    /// The writable per-user folder for saves and other player data. It is created the first time
    /// it is asked for, so callers can open files in it straight away.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            string folder = DataFolderPath;
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Where <see cref="DataFolder"/> is, without creating it (to name it when it cannot be created).</summary>
    public static string DataFolderPath
    {
        get { lock (Gate) return _override ?? DefaultDataFolder(); }
    }

    /// <summary>Where the screenshot key saves pictures: a folder inside the data folder.</summary>
    public static string ScreenshotFolder => Path.Combine(DataFolderPath, "screenshots");

    /// <summary>
    /// Points <see cref="DataFolder"/> somewhere else until the returned handle is disposed, which
    /// restores whatever was in force before. Handles nest; dispose them in reverse order.
    /// </summary>
    public static IDisposable OverrideDataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (Gate)
        {
            var restore = new Restore(_override);
            _override = Path.GetFullPath(path);
            return restore;
        }
    }

    static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Without a home directory (some service accounts) the special folder is empty; keep data next to the program then.
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "UserData");
        return Path.Combine(root, GameFolderName);
    }

    sealed class Restore(string? previous) : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_done) return;
                _done = true;
                _override = previous;
            }
        }
    }
}
