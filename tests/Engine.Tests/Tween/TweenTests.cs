/*
 * Checks easings and tweens on a host whose frames are stepped by hand, 60 to the second, so
 * progress can be reckoned from a frame count. A tween is started by a call on its target, set up
 * by chained calls and moved on as the host steps. It ends on completion, on a kill, or when its
 * target is destroyed.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Tween;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Worked by hand: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, OutCubic at 0.5 is 1 - 0.125 =
    /// 0.875, and OutSine at 1/3 is the sine of 30 degrees, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    public void Easings_map_progress(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        // Goes over the enum itself, so an easing added later is checked too.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    /// <summary>
    /// The move lasts 1 second, so progress is frames / 60 times the time scale: 30 frames at half
    /// scale give 0.25. An unscaled tween leaves the scale out.
    /// </summary>
    [Theory]
    [InlineData(15, false, 1f, 0.25f)]
    [InlineData(30, false, 1f, 0.5f)]
    [InlineData(60, false, 1f, 1f)]
    [InlineData(30, false, 0.5f, 0.25f)]     // half time scale: half as far
    [InlineData(30, true, 0f, 0.5f)]         // paused, but on real time
    [InlineData(30, false, 0f, 0f)]          // paused on scaled time
    public void A_local_move_follows_its_clock(int frames, bool unscaled, float timeScale, float progress)
    {
        var go = new GameObject("mover");
        Time.TimeScale = timeScale;
        go.Transform.LocalMoveTo(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        _host.Step(frames);
        Assert.Equal(100 * progress, go.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Completion_runs_once_at_the_end_value_after_the_delay()
    {
        var go = new GameObject("mover");
        int done = 0;
        float seen = -1;
        go.Transform.ScaleTo(2f, 0.5f).SetDelay(0.5f).OnComplete(() => { done++; seen = go.Transform.LocalScale.X; });
        // The delay of half a second is 30 frames, so nothing has moved yet. The scaling takes 30
        // more, and the 31st below leaves room for rounding in the summed frame times.
        _host.Step(30);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        _host.Step(31);
        Assert.Equal(1, done);
        // Read inside the callback, so the end value must be set before OnComplete runs.
        Assert.Equal(2f, seen);
        _host.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, 50f, 0)]
    [InlineData(true, 100f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float x, int completions)
    {
        var go = new GameObject("mover");
        int done = 0;
        go.Transform.LocalMoveXTo(100, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.Step(30);
        // Returns how many tweens were stopped. Half way along, a plain kill leaves x at 50, while
        // completing sets it to 100 and runs OnComplete.
        Assert.Equal(1, go.Transform.KillTweens(complete));
        _host.Step(60);
        Assert.Equal(x, go.Transform.LocalPosition.X, 2);
        Assert.Equal(completions, done);
        Assert.Equal(0, go.Transform.KillTweens());
    }

    [Fact]
    public void Fades_act_on_graphics_and_groups_and_die_with_their_target()
    {
        var canvas = UI.Ui.RootCanvas(scaled: false);
        var rt = UI.Ui.Node("img", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var image = UI.Ui.Image(rt, Color.White);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        image.FadeTo(0f, 1f).SetEase(Ease.Linear);
        group.FadeTo(0.5f, 1f).SetEase(Ease.Linear);
        _host.Step(30);
        // After half of the second the image has gone from 1 to 0.5, and the group, bound for 0.5,
        // to 0.75.
        Assert.Equal(0.5f, image.Color.A, 2);
        Assert.Equal(0.75f, group.Alpha, 2);
        EngineObject.DestroyImmediate(rt.GameObject);
        _host.Step(60);                           // no error from the tweens of destroyed targets
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_from_its_own_completion_runs_next()
    {
        var go = new GameObject("mover");
        go.Transform.LocalMoveXTo(10, 0.1f).OnComplete(() => go.Transform.LocalMoveXTo(20, 0.1f).SetEase(Ease.Linear));
        // Each move takes 6 frames, so 20 cover both; ending at 20 shows that a tween started
        // while another completes is not lost.
        _host.Step(20);
        Assert.Equal(20, go.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Tweens_keep_running_when_the_scene_that_started_them_is_unloaded()
    {
        var game = SceneManager.ActiveScene;
        var keep = SceneManager.CreateScene("Persistent");
        SceneManager.ActiveScene = keep;
        // A new object goes into the active scene, so this one lives in Persistent, while its
        // tween is started with the game scene active.
        var go = new GameObject("survivor");
        SceneManager.ActiveScene = game;
        go.Transform.LocalMoveXTo(100, 1f).SetEase(Ease.Linear);
        _host.Step(10);
        SceneManager.UnloadScene(game);
        // 10 frames before the unload and 50 after it make up the full second.
        _host.Step(50);
        Assert.Equal(100, go.Transform.LocalPosition.X, 2);
        Assert.NotEqual("[Tweens]", SceneManager.ActiveScene.Name);
    }
}
