namespace Native;

/// <summary>The loading progress shared by the start-up procedure and the loading screen.</summary>
public sealed class ProgressData
{
    public static ProgressData Instance { get; private set; } = new();

    float _currentProgress;

    public Action? OpenAction { get; set; }
    public Action? CompleteAction { get; set; }

    public float GetCurrentProgress() => _currentProgress;
    public void SetProgress(float progress) => _currentProgress = progress;

    internal static void ResetForTests() => Instance = new ProgressData();
}
