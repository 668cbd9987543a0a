using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>Developer overlay: the frame rate over a fixed interval, with the live battle-entity count once the battle world exists.</summary>
public sealed class FPS : Behaviour, IOverlayDrawer
{
    [SerializeField] float _updateInterval = 1f;
    float _accum;
    int _frames;
    float _timeLeft;
    public string fpsFormat = "";

    /// <summary>Live battle entities, or null while the battle world is not set up.</summary>
    public static Func<int?> EntityCount { get; set; } = static () => ECSBridgeManager.Instance.EntityManagerSystem?.GetEntityCount();

    // The overlay is off in the scene and comes on by itself for developers.
    protected override void Awake()
    {
        if (DeveloperMode.Enabled) Enabled = true;
    }

    protected override void OnEnable() => DebugOverlay.Add(this);
    protected override void OnDisable() => DebugOverlay.Remove(this);

    protected override void Start() => _timeLeft = _updateInterval;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _timeLeft -= dt;
        _accum += Time.TimeScale / dt;
        _frames++;
        if (_timeLeft > 0f) return;
        float rate = _accum / _frames;
        int? count = EntityCount();
        fpsFormat = count.HasValue
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F2}FPS, Count:{1}", rate, count.Value)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F2}FPS", rate);
        _timeLeft = _updateInterval;
        _accum = 0;
        _frames = 0;
    }

    public void DrawOverlay() => DebugOverlay.Label(new Rect(100, 300, 200, 200), fpsFormat, new Color(1, 0, 0, 1), 50);
}
