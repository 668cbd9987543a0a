using TileLegion.Engine.Core;

namespace Native;

/// <summary>
/// Writes the save file once at the end of a frame in which any game manager saved.
/// </summary>
/// <remarks>
/// One frame of a battle can save many times (every kill that drops a treasure or a soul does); each save puts
/// the manager's document into the settings store at once, so the store is always current, and the file is
/// rewritten once, at the end of that frame, before the next frame starts.
/// </remarks>
public static class GameSaves
{
    static bool _pending;

    /// <summary>Whether a save was asked for and the file not yet written.</summary>
    public static bool Pending => _pending;

    internal static void RequestWrite() => _pending = true;

    /// <summary>Writes the save file when a save is pending; the launch object calls it after every frame's late updates.</summary>
    public static void WritePending()
    {
        if (!_pending) return;
        _pending = false;
        Guard.Run(() => LaunchComponent.Setting.SaveSync(false), "[GameSaves] SaveSync");
    }

    internal static void ForgetPending() => _pending = false;
}
