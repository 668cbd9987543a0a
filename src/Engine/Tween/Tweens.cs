using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace TileLegion.Engine.Tween;

/// <summary>
/// Starts and runs tweens. A hidden runner object steps them once a frame (after the updates);
/// <see cref="Advance"/> does the same by hand.
/// </summary>
public static class Tweens
{
    static readonly List<Tween> Running = new();
    static readonly List<Tween> Adding = new();
    static TweenRunner? _runner;
    static bool _stepping;

    public static int ActiveCount => Running.Count + Adding.Count;

    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        Start(t, t, duration, () => new Vector4(t.Position, 0), v => t.Position = V3(v), new Vector4(end, 0));

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Start(t, t, duration, () => new Vector4(t.LocalPosition, 0), v => t.LocalPosition = V3(v), new Vector4(end, 0));

    public static Tween LocalMoveXTo(this Transform t, float end, float duration) =>
        Start(t, t, duration, () => new Vector4(t.LocalPosition.X, 0, 0, 0), v => t.LocalPosition = t.LocalPosition with { X = v.X }, new Vector4(end, 0, 0, 0));

    public static Tween LocalMoveYTo(this Transform t, float end, float duration) =>
        Start(t, t, duration, () => new Vector4(t.LocalPosition.Y, 0, 0, 0), v => t.LocalPosition = t.LocalPosition with { Y = v.X }, new Vector4(end, 0, 0, 0));

    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        Start(t, t, duration, () => new Vector4(t.LocalScale, 0), v => t.LocalScale = V3(v), new Vector4(end, 0));

    public static Tween ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        Start(g, g, duration, () => new Vector4(g.Color.A, 0, 0, 0), v => g.Color = g.Color.WithAlpha(v.X), new Vector4(alpha, 0, 0, 0));

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration) =>
        Start(g, g, duration, () => new Vector4(g.Alpha, 0, 0, 0), v => g.Alpha = v.X, new Vector4(alpha, 0, 0, 0));

    /// <summary>Kills every tween of a target; with <paramref name="complete"/> they jump to their ends first. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        return KillIn(Running, target, complete) + KillIn(Adding, target, complete);
    }

    static int KillIn(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Target, target) && list[i].IsActive) { list[i].Kill(complete); n++; }
        return n;
    }

    public static int KillTweens(this Transform t, bool complete = false) => Kill(t, complete);

    public static void KillAll()
    {
        foreach (var t in Running) t.Kill();
        foreach (var t in Adding) t.Kill();
        Running.Clear();
        Adding.Clear();
    }

    /// <summary>Steps every running tween by one frame.</summary>
    public static void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            if (Adding.Count > 0) { Running.AddRange(Adding); Adding.Clear(); }
            int w = 0;
            for (int r = 0; r < Running.Count; r++)
            {
                var tw = Running[r];
                if (tw.Step(scaledDelta, unscaledDelta)) Running[w++] = tw;
            }
            Running.RemoveRange(w, Running.Count - w);
        }
        finally { _stepping = false; }
    }

    static Tween Start(object target, EngineObject owner, float duration, Func<Vector4> get, Action<Vector4> set, Vector4 end)
    {
        var tween = new Tween(target, owner, duration, get, set, end);
        Adding.Add(tween);
        EnsureRunner();
        return tween;
    }

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// The runner lives in a scene of its own, so that tweens of objects that outlive a scene change
    /// keep running when the game's scenes are unloaded.
    /// </summary>
    static void EnsureRunner()
    {
        if (_runner is { IsDestroyed: false } && _runner.GameObject.Scene is { IsLoaded: true } && _runner.IsActiveAndEnabled) return;
        _ = SceneManager.ActiveScene;              // the game's scene stays the active one
        var scene = SceneManager.CreateScene("[Tweens]");
        var go = new GameObject("[Tweens]", scene);
        _runner = go.AddComponent<TweenRunner>();
    }

    /// <summary>Steps the tweens after the frame's updates.</summary>
    sealed class TweenRunner : Behaviour
    {
        protected override void LateUpdate()
        {
            // Unloading the active scene hands the role to the last loaded one, which may be this one.
            var scenes = SceneManager.LoadedScenes;
            if (SceneManager.ActiveScene == GameObject.Scene && scenes.Count > 1)
                for (int i = scenes.Count - 1; i >= 0; i--)
                    if (scenes[i] != GameObject.Scene) { SceneManager.ActiveScene = scenes[i]; break; }
            Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
    }
}
