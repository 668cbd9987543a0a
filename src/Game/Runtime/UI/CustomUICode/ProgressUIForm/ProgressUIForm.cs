using System.Globalization;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The loading screen: eases towards the shared progress record and reports when the real progress reaches the end.</summary>
public partial class ProgressUIForm : UIFormLogic
{
    float currentValue;
    bool _enable;
    int _shownPercent = -1;

    /// <summary>The progress shown, 0 to 1; it trails the real progress.</summary>
    public float CurrentValue => currentValue;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The start-up splash stands in for this screen until it exists.
        var splash = GameObject.Find("StaticUI");
        if (splash != null) Destroy(splash);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Start-up can't be skipped: the back key leaves the loading screen alone.
        _enableCloseSelfByESC = false;
        currentValue = 0;
        _enable = true;
        _shownPercent = -1;
        Show();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        var data = ProgressData.Instance;
        data.OpenAction?.Invoke();
        if (!_enable) return;
        float p = data.GetCurrentProgress();
        currentValue += Math.Clamp(3f * elapseSeconds, 0f, 1f) * (p - currentValue);
        if (MathF.Abs(currentValue - p) <= 0.001f) currentValue = p;
        Show();
        // Completion follows the real progress, so a jump to the end finishes in the same frame.
        if (MathF.Abs(p - 1f) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(p), 1f), 8 * float.Epsilon))
        {
            data.CompleteAction?.Invoke();
            _enable = false;
            _tMesh_load_progress!.Text = "Loading Done";
            _slider_progress!.Value = 100;
        }
    }

    void Show()
    {
        _slider_progress!.Value = currentValue * 100;
        int percent = (int)(currentValue * 100);
        // The text changes a hundred times at most; laying it out again every frame would be work for nothing.
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        _tMesh_load_progress!.Text = string.Format(CultureInfo.InvariantCulture, "Loading...{0}%", percent);
    }
}
