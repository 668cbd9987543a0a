using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>Toasts about the machine rather than the game: progress that cannot be saved, a screenshot that was.</summary>
public static class PlayerNotices
{
    static bool _saveProblemTold;

    internal static void ResetState() => _saveProblemTold = false;

    /// <summary>Once a session, as soon as toasts can show: the player learns that progress is not being kept, and where it should go.</summary>
    internal static void Update()
    {
        if (_saveProblemTold || LaunchComponent.Setting.SaveProblem is not { } folder || !CanToast()) return;
        _saveProblemTold = true;
        Log.Info("[PlayerNotices] told the player that progress can't be saved to " + folder);
        UIUtil.ShowWarnningToast(ConfigManager.Instance.GetKey("Toast.SaveFailed", Shown(folder)), 5);
    }

    /// <summary>Says where the screenshot key put its picture.</summary>
    public static void ScreenshotSaved(string path)
    {
        Log.Info("[PlayerNotices] screenshot saved to " + path);
        if (CanToast()) UIUtil.ShowNormalToast(ConfigManager.Instance.GetKey("Toast.ScreenshotSaved", Shown(path)), 3);
    }

    /// <summary>A path as short as a toast can hold it: the home folder written as "~".</summary>
    internal static string Shown(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }

    static bool CanToast() => UIUtil.ToastsReady();
}
