/*
 * Keeps one progress number and two callbacks behind a static instance taken from the reference
 * pool; SetProgress replaces the number, AddProgress adds to it, and neither clamps, so callers
 * must keep the total in range.
 */
namespace Native;

/// <summary>The loading progress shared by the start-up procedure and the loading screen.</summary>
public sealed class ProgressData : IReference
{
    public static ProgressData Instance { get; private set; } = Create();

    float _currentProgress;

    public Action? OpenAction { get; set; }
    public Action? CompleteAction { get; set; }

    public static ProgressData Create() => ReferencePool.Acquire<ProgressData>();

    public float GetCurrentProgress() => _currentProgress;
    public void SetProgress(float value) => _currentProgress = value;
    public void AddProgress(float value) => _currentProgress += value;

    public void Clear() { }

    internal static void ResetForTests() => Instance = new ProgressData();
}
