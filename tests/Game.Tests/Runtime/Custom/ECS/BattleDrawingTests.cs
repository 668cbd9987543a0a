using Native;
using cfg;
using TileLegion.Game.Tests.Data;
using System.Numerics;
using TileLegion.Engine.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class BattleDrawingTests : FrameworkTest
{
    readonly Func<Vector2, Ray?> _ray = PlayerInputSystem.MainCameraRay;

    public override void Dispose()
    {
        PlayerInputSystem.MainCameraRay = _ray;
        base.Dispose();
    }

    [GLFact]
    public void Every_unit_the_battle_camera_sees_draws_as_a_picture()
    {
        GlThread.Run(() =>
        {
            using var battle = new BattleWorld().StartBattle();
            using var assets = new GraphicsAssets(ConfigFixture.RepoRoot);
            using var renderer = new BattleWorldRenderer(assets, null);
            var world = battle.World;
            world.GetSystem<EntityAnimationDrawSystem>().Loader = renderer;
            world.GetSystem<EntityHpBarDrawSystem>().Report = e => ReferencePool.Release(e, true);
            var camera = BattleCameraFraming.Portrait(GlThread.Width, GlThread.Height);
            PlayerInputSystem.MainCameraRay = p => camera.ScreenRay(new Vector2(p.X, camera.ScreenHeight - p.Y));
            // soldiers beside the castle, the nearest the battle camera ever sees a unit, and monsters down the lane
            int[] soldiers = [1001, 1002, 1003, 1004];
            for (int i = 0; i < soldiers.Length; i++) battle.Queue(soldiers[i], EntityTeam.Team1, position: new Vector3(-2.5f, 0f, -3f + 2f * i));
            battle.Queue(10701, EntityTeam.Team2, position: new Vector3(12f, 0f, 0f));
            // pictures are baked one kind a frame
            for (int f = 0; f < 12; f++)
            {
                battle.Frame();
                renderer.Draw(world, camera);
            }
            var drawn = renderer.Units.Batches.Where(b => b.Length > 0 && !b.Material.Transparent).ToList();
            Assert.Equal(soldiers.Length + 1, drawn.Sum(b => b.Length));
            Assert.All(drawn, b => Assert.Equal(InstancedShaders.Impostor, b.Material.Program.Name));
        });
    }
}
