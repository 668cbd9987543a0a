namespace Native;

/// <summary>
/// Developer tools (the frame-rate overlay, and the developer console once it is in) exist only when the game is
/// started with "--developer" or with the environment variable TILELEGION_DEVELOPER set to 1; players never see them.
/// </summary>
public static class DeveloperMode
{
    public const string Switch = "--developer";
    public const string EnvironmentName = "TILELEGION_DEVELOPER";

    public static bool Enabled { get; set; }

    /// <summary>Reads the flag from the command line and the environment, once at start.</summary>
    public static bool FromStart(IEnumerable<string> args, string? variable) =>
        Enabled = args.Contains(Switch, StringComparer.OrdinalIgnoreCase) || variable is "1" or "true" or "TRUE" or "True";
}
