using Native.UI;

namespace Native;

/// <summary>
/// Developer tools exist only when the game is started with "--developer" or with the environment variable
/// TILELEGION_DEVELOPER set to 1; players never see them. They are the frame-rate overlay, the developer console (its
/// menu button, and its key during a battle), the battle screen's test toggle and the Space key's test mode.
/// </summary>
public static class DeveloperMode
{
    public const string Switch = "--developer";
    public const string EnvironmentName = "TILELEGION_DEVELOPER";

    static bool _enabled;

    /// <summary>Turning the flag on or off turns every developer door with it, so none is left open for players.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            MainMenuUIForm.DeveloperConsoleButton = value;
            GameUIForm.DeveloperTestToggle = value;
            RichText.DeveloperHooks = value;
        }
    }

    /// <summary>Reads the flag from the command line and the environment, once at start.</summary>
    public static bool FromStart(IEnumerable<string> args, string? variable) =>
        Enabled = args.Contains(Switch, StringComparer.OrdinalIgnoreCase) || variable is "1" or "true" or "TRUE" or "True";
}
