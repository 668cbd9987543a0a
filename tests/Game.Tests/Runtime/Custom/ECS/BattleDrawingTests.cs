/*
 * Checks the drawing side of a battle: that units seen by the battle camera are drawn as
 * impostors, and that a mesh and material pair finds the animation clips of its own template. The
 * first test runs a whole battle with a real renderer on the GL thread, alternating simulation
 * frames and draws, then inspects the renderer's batches. The second needs no graphics and calls
 * ClipsOf on a small hand-made world. PlayerInputSystem.MainCameraRay is static, so it is saved
 * and put back around each test.
 */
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
    /// <summary>
    /// Read when the test object is built, before a test replaces the static hook; Dispose restores
    /// it so that later tests do not use this camera.
    /// </summary>
    readonly Func<Vector2, Ray?> _ray = PlayerInputSystem.MainCameraRay;

    public override void Dispose()
    {
        PlayerInputSystem.MainCameraRay = _ray;
        base.Dispose();
    }

    [GLFact]
    public void Every_unit_the_battle_camera_sees_draws_as_a_picture()
    {
        // Everything that touches GL, including the disposal at the end of the block, stays inside
        // this one call.
        GlThread.Run(() =>
        {
            using var battle = new BattleWorld().StartBattle();
            using var assets = new GraphicsAssets(ConfigFixture.RepoRoot);
            using var renderer = new BattleWorldRenderer(assets, null);
            var world = battle.World;
            // The loader and the hp bar hook have to be in place before the first frame, when the
            // draw systems start using them.
            world.GetSystem<EntityAnimationDrawSystem>().Loader = renderer;
            // No interface takes the hp bar reports here, so each one is released straight back to
            // the pool.
            world.GetSystem<EntityHpBarDrawSystem>().Report = e => ReferencePool.Release(e, true);
            var camera = BattleCameraFraming.Portrait(GlThread.Width, GlThread.Height);
            // The hook gets y counted from the bottom while ScreenRay counts from the top, so y is
            // flipped: 0 becomes ScreenHeight.
            PlayerInputSystem.MainCameraRay = p => camera.ScreenRay(new Vector2(p.X, camera.ScreenHeight - p.Y));
            // soldiers beside the castle, the nearest the battle camera ever sees a unit, and monsters down the lane
            int[] soldiers = [1001, 1002, 1003, 1004];
            // The four soldiers stand at z = -3, -1, 1 and 3.
            for (int i = 0; i < soldiers.Length; i++) battle.Queue(soldiers[i], EntityTeam.Team1, position: new Vector3(-2.5f, 0f, -3f + 2f * i));
            battle.Queue(10701, EntityTeam.Team2, position: new Vector3(12f, 0f, 0f));
            // pictures are baked one kind a frame
            for (int f = 0; f < 12; f++)
            {
                // The frame comes first so that the draw sees its records. Twelve rounds leave
                // room for the five kinds to be baked one after another.
                battle.Frame();
                renderer.Draw(world, camera);
            }
            // Transparent batches are left out, so the sum counts unit bodies: four soldiers and
            // one monster.
            var drawn = renderer.Units.Batches.Where(b => b.Length > 0 && !b.Material.Transparent).ToList();
            Assert.Equal(soldiers.Length + 1, drawn.Sum(b => b.Length));
            Assert.All(drawn, b => Assert.Equal(InstancedShaders.Impostor, b.Material.Program.Name));
        });
    }
    [Theory]
    // a template drawing with two pairs: its mesh and material lists read side by side
    [InlineData("Assets/Battle/Knight.mesh", "Assets/Battle/Knight.mat", true)]
    [InlineData("Assets/Battle/Shield.mesh", "Assets/Battle/Shield.mat", true)]
    [InlineData("Assets/Battle/Knight.mesh", "Assets/Battle/Shield.mat", false)]
    [InlineData("Assets/Battle/Shield.mesh", "Assets/Battle/Knight.mat", false)]
    public void A_pair_gets_the_clips_of_the_template_that_draws_with_that_very_pair(string mesh, string material, bool hasClips)
    {
        using var world = new TileLegion.Engine.Ecs.World();
        var template = world.CreateEntity();
        world.SetManaged(template, new EntityAnimationRendererPathComponentData
        {
            MeshPath = ["Assets/Battle/Knight.mesh", "Assets/Battle/Shield.mesh"],
            MatPath = ["Assets/Battle/Knight.mat", "Assets/Battle/Shield.mat"],
            Figure = true,
        });
        world.AddBuffer<EntityAnimationConfigBuffer>(template).Add(new EntityAnimationConfigBuffer(3, true, 0, 12, 0.8f));
        // ClipsOf finds templates through the pool entity's prefab buffer, so a template that is
        // not listed there would yield no clips.
        var pool = world.CreateEntity();
        world.Add(pool, new EntityPoolTag());
        world.AddBuffer<EntityPrefabBuffer>(pool).Add(new EntityPrefabBuffer { PrefabId = 1001, Prefab = template });

        var clips = BattleWorldRenderer.ClipsOf(world, new() { MeshPath = mesh, MatPath = material });

        // Knight's mesh with Shield's material gives null although both paths occur in the
        // template: they must sit at the same index.
        if (hasClips) Assert.Equal(new AnimationClipInfo(3, true, 0, 12, 0.8f), Assert.Single(clips!));
        else Assert.Null(clips);
    }
}
