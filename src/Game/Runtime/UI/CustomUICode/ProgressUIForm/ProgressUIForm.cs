using System.Globalization;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The loading screen: follows the shared progress record and reports when it reaches the end.</summary>
public partial class ProgressUIForm : UIFormLogic
{
    float _shown;
    bool _done;
    int _shownPercent = -1;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        var splash = GameObject.Find("StaticUI");
        if (splash != null) Destroy(splash);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Start-up can't be skipped: the back key leaves the loading screen alone.
        _enableCloseSelfByESC = false;
        _shown = 0;
        _done = false;
        _shownPercent = -1;
        Show(0);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        var data = ProgressData.Instance;
        data.OpenAction?.Invoke();
        if (_done) return;
        float progress = data.GetCurrentProgress();
        _shown += (progress - _shown) * Math.Clamp(3f * elapseSeconds, 0f, 1f);
        if (MathF.Abs(progress - _shown) < 0.001f) _shown = progress;
        Show(_shown);
        if (MathF.Abs(progress - 1f) < 1e-5f)
        {
            _done = true;
            data.CompleteAction?.Invoke();
            _tMesh_progress!.Text = "Loading Done";
            _slider_progress!.Value = 100;
        }
    }

    void Show(float value)
    {
        _slider_progress!.Value = value * 100;
        int percent = (int)(value * 100);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        _tMesh_progress!.Text = string.Format(CultureInfo.InvariantCulture, "Loading...{0}%", percent);
    }
}
