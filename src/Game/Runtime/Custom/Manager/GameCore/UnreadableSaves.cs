using System.Globalization;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>Keeps the text of a saved document that could not be read whole, in a file no save ever writes over.</summary>
internal static class UnreadableSaves
{
    internal const string FolderName = "Unreadable";

    /// <summary>The file that now holds the text, or null when it could not be written (logged).</summary>
    internal static string? Keep(string key, string text)
    {
        try
        {
            string folder = Path.Combine(AppPaths.DataFolder, FolderName);
            Directory.CreateDirectory(folder);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 0; n < 1000; n++)
            {
                string path = Path.Combine(folder, $"{key}-{stamp}" + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".json");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file);
                    writer.Write(text);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // an earlier copy has this name; take the next one
                }
            }
            Log.Warning($"[UnreadableSaves] no free name to keep \"{key}\" in {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[UnreadableSaves] can't keep \"{key}\": {e.Message}");
        }
        return null;
    }
}
