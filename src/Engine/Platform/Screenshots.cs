using TileLegion.Engine.Core;

namespace TileLegion.Engine.Platform;

/// <summary>
/// Keeps the window library's screenshot key out of the current folder. The library saves "screenshotNNN.png" into the
/// working directory it saw when the window opened and counts from 000 in every session, so the window opens while the
/// screenshot folder is the working directory, and each new picture is renamed at once to a name no session reuses.
/// </summary>
internal sealed class Screenshots(string? folder)
{
    public string? Folder { get; } = folder;

    public void OpenWindow(Action open)
    {
        string? previous = null;
        try
        {
            if (Folder != null)
            {
                Directory.CreateDirectory(Folder);
                previous = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(Folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Screenshots] can't use {Folder}: {e.Message}");
            previous = null;
        }
        try { open(); }
        finally { if (previous != null) Directory.SetCurrentDirectory(previous); }
    }

    /// <summary>Renames the picture the library has just saved; its new full path, or null when there is none.</summary>
    public string? TakeNewest()
    {
        if (Folder == null || !Directory.Exists(Folder)) return null;
        var saved = new DirectoryInfo(Folder).EnumerateFiles("screenshot*.png").OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault();
        if (saved == null) return null;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = Path.Combine(Folder, $"TileLegion-{stamp}" + (n == 0 ? "" : $"-{n}") + ".png");
            if (File.Exists(target)) continue;
            try
            {
                saved.MoveTo(target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Screenshots] can't rename {saved.FullName}: {e.Message}");
                return saved.FullName;
            }
        }
        return saved.FullName;
    }
}
