using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// A scene object drawn as one baked vertex-animated mesh playing one clip of its animation texture, seen by the
/// cameras that draw into an off-screen target and whose culling mask holds the object's layer. The clip runs on
/// unscaled time, so a model keeps moving while the game is paused behind a screen.
/// </summary>
public sealed class AnimatedMeshRenderer : Behaviour
{
    static readonly List<AnimatedMeshRenderer> Shown = new();

    public string MeshPath = "";
    /// <summary>A unit material whose "_AnimTex" is the animation texture the rows below belong to.</summary>
    public string MaterialPath = "";
    /// <summary>The clip's rows [start, end) of the animation texture.</summary>
    public int ClipStartLine;
    public int ClipEndLine = 1;
    public float ClipSeconds = 1f;
    public bool Loop = true;
    public float Scale = 1f;

    [NotSerialized] float _time;

    /// <summary>Renderers that are switched on and in an active hierarchy, in the order they were switched on.</summary>
    public static IReadOnlyList<AnimatedMeshRenderer> All => Shown;

    public AnimationClipInfo Clip => new(0, Loop, ClipStartLine, Math.Max(ClipEndLine, ClipStartLine + 1), ClipSeconds);

    /// <summary>Seconds the clip has played.</summary>
    public float PlayedSeconds { get => _time; set => _time = value; }

    /// <summary>Where in the clip the model is, 0 at its start to 1 at its end.</summary>
    public float NormalizedTime
    {
        get
        {
            if (ClipSeconds <= 0f) return 0f;
            float t = _time / ClipSeconds;
            return Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        }
    }

    protected override void OnEnable() => Shown.Add(this);
    protected override void OnDisable() => Shown.Remove(this);
    protected override void Update() => _time += Time.UnscaledDeltaTime;

    internal static void ResetAll() => Shown.Clear();
}
