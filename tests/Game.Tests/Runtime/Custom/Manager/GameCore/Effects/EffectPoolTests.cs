/*
 * Exercises the effect pools end to end in a rendering host, inside one test that runs wholly on
 * the GL thread. It boots the launch scene to the main menu, enters the board screen and steps
 * until every effect template is loaded; before that a spawn gives null. Reuse of laser instances
 * is checked next, then layering and replay of a particle effect, and last three effects are
 * placed over a message box for a screenshot. The stages share the same static pools, so each one
 * hands back what it spawned before the next begins.
 */
using System.Numerics;
using Native;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Runtime.UI.GameUIForm;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Effects;

public sealed class EffectPoolTests : FrameworkTest
{
    public EffectPoolTests() : base(initEvents: false) { }

    public override void Dispose()
    {
        // BoardServices holds static state that would outlive this test, so it is cleared before
        // the base class tears down the rest.
        BoardServices.Reset();
        base.Dispose();
    }

    [GLFact]
    public void Effects_come_from_their_pools_draw_above_a_form_and_restart_on_reuse()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            var screen = new BoardScreen(host);
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) is { } m && m.GameObject.ActiveInHierarchy, 6000));

            // the first ask starts the loads and finds nothing yet
            Assert.Null(GamePool.Spawn(GamePool.Laser));
            screen.Enter();
            // A path with no prefab behind it also gives null rather than throwing, so callers
            // must expect null from a spawn.
            Assert.Null(GamePool.Spawn("Assets/AssetBundleRes/Main/Prefabs/Effects/NoSuchEffect.prefab"));
            // A template counts as loaded once an object named "Pool:" plus its path exists; the
            // same object later serves as parent of the pooled instances.
            Assert.True(host.StepUntil(() => GamePool.Paths.All(p => GameObject.Find("Pool:" + p) != null), 600), "every effect template loaded");

            var first = GamePool.Spawn(GamePool.Laser)!;
            var second = GamePool.Spawn(GamePool.Laser)!;
            // Nothing was returned between the two spawns, so the pool has to make a second
            // instance instead of sharing the first.
            Assert.NotSame(first, second);
            Assert.True(first.ActiveSelf && second.ActiveSelf);
            GamePool.UnSpawn(GamePool.Laser, first);
            Assert.False(first.ActiveSelf);
            Assert.Equal("Pool:" + GamePool.Laser, first.Transform.Parent!.GameObject.Name);
            // Only the first laser is idle while the second is still out, so this spawn must hand
            // back that very object, switched on again and still under its pool parent.
            var again = GamePool.Spawn(GamePool.Laser)!;
            Assert.Same(first, again);
            Assert.True(again.ActiveSelf);
            Assert.Equal("Pool:" + GamePool.Laser, again.Transform.Parent!.GameObject.Name);
            GamePool.UnSpawn(GamePool.Laser, again);
            GamePool.UnSpawn(GamePool.Laser, second);

            // a burst played to its end starts over; an inactive burst keeps its own drawing order
            var fire = GamePool.Spawn(GamePool.BoomEffect)!;
            var bursts = fire.GetComponentsInChildren<ParticleSystem>(false).ToArray();
            Assert.NotEmpty(bursts);
            // One burst is switched off before the two set-up calls, to show that they differ: the
            // layer reaches inactive children, while the sorting canvas is added to active bursts
            // only.
            bursts[^1].GameObject.SetActive(false);
            GamePool.SetUIParticalLayerRecursively(fire);
            GamePool.SetUIParitcal(fire);
            Assert.All(bursts[..^1], b => Assert.Equal(GamePool.UIParticalSortingOrder, b.GetComponent<Canvas>()!.SortingOrder));
            Assert.Null(bursts[^1].GetComponent<Canvas>());
            Assert.All(fire.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GamePool.UILayer, t.GameObject.Layer));
            GamePool.PlayParitical(fire);
            // The count is read straight after playing, with no step between, so it is the size of
            // the burst at its start. Ten seconds' worth of stepping empties it, and the second
            // play must bring back the same number.
            int full = bursts[0].ParticleCount;
            Assert.True(full > 0);
            bursts[0].Step(10);
            Assert.Equal(0, bursts[0].ParticleCount);
            GamePool.PlayParitical(fire);
            Assert.Equal(full, bursts[0].ParticleCount);
            // The instance goes back to the pool and may be spawned again below, so the burst
            // switched off above is turned on first.
            bursts[^1].GameObject.SetActive(true);
            GamePool.UnSpawn(GamePool.BoomEffect, fire);

            // the three effects over a message box on the battle screen
            UIUtil.ShowMsg("ConfirmeUIForm.Title", "Toast.BlockDoorTime");
            Assert.True(host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.MsgUIForm) is { UIForm.UIState: Native.UI.UIState.Open }, 300));
            host.Step(20);
            var form = screen.Form.Transform;
            var effects = BoardServices.Effects;
            // Spawns an effect and hangs it under the form. Parenting comes before position and
            // scale because both are local to the form, and playing comes last so that the
            // particles start from the final placement.
            GameObject Place(string path, Vector3 local, float scale)
            {
                var e = effects.Spawn(path)!;
                e.Transform.SetParent(form, false);
                e.Transform.LocalPosition = local;
                e.Transform.LocalScale = new Vector3(scale);
                effects.PlayParitical(e);
                return e;
            }
            Place(GamePool.BoomEffect, new Vector3(-250, 150, 0), 150);
            var laser = Place(GamePool.Laser, Vector3.Zero, 1);
            laser.GetComponentInChildren<UILine>()!.SetPositions(new Vector3(-500, -520, 0), new Vector3(500, -520, 0));
            // The times are set before the 12 steps below, since those steps bring the laser to
            // the alpha that the last assertion reads.
            effects.SetLaserTime(laser, 0.1f, 0.4f, 0.15f);
            Place(GamePool.GoldFly, new Vector3(250, 150, 0), 80);
            host.Step(12);
            host.SaveScreenshot("effect-pools-over-a-form");
            Assert.Equal(1f, laser.GetComponent<LaserAlpha>()!.CurrentAlpha);
        });
    }
}
