/*
 * Checks the ECS set-up end to end: a hand-written template file is baked into a world, two
 * updates run, and the pool entity, its template rows, the table of drawable pairs and the
 * obstacle outline are read back. The shipped configuration is installed before the world is
 * created, and the second update is expected to repeat nothing.
 */
using Native;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class StartUpTests : FrameworkTest
{
    [Fact]
    public void The_set_up_numbers_each_drawable_pair_once_and_prepares_every_template_once()
    {
        // Templates 7 and 8 share the pair (a, m) and 7 adds (b, m), so the pairs must get two
        // numbers, 1 and 2; template 9 has no meshes and so no numbers.
        var file = new EntityTemplateFile
        {
            PrefabPool =
            {
                new EntityTemplate { PrefabId = 7, MeshPath = ["a", "b"], MatPath = ["m", "m"] },
                new EntityTemplate { PrefabId = 8, MeshPath = ["a"], MatPath = ["m"] },
                new EntityTemplate { PrefabId = 9 },
            },
            Obstacles = { new OutlinePoint[] { new(0, 0), new(1, 0), new(1, 1) } },
        };
        Data.ConfigFixture.Shipped().Install();
        using var world = ECSWorld.Create();
        EntityPoolAuthroing.Bake(world, file);
        world.Update(BattleWorld.Step);
        // A second update would double the log lines counted below if the set-up ran on each
        // update.
        world.Update(BattleWorld.Step);

        var pool = world.GetSingletonEntity<EntityPoolTag>();
        Assert.Equal("PoolRoot", world.GetName(pool));
        var dict = world.GetManaged<EntityAnimationRendererAssetDictComponentData>(pool);
        // Sorted by number, since the table's own order is not part of the check.
        Assert.Equal([(("a", "m"), 1), (("b", "m"), 2)], dict.AssetPathDict.Select(p => ((p.Key.MeshPath, p.Key.MatPath), p.Value)).OrderBy(p => p.Item2));
        Assert.Equal((2, AssetState.None), (dict.DictCount, dict.AssetDict[2].State));

        var rows = world.GetBuffer<EntityPrefabBuffer>(pool).AsSpan().ToArray();
        Assert.Equal([7, 8, 9], rows.Select(r => r.PrefabId));
        // A template without drawables has no index buffer, so its presence is tested before it is
        // read.
        int[] Numbers(Entity template) => world.Has<MeshAndMatIndexBuffer>(template)
            ? world.GetBuffer<MeshAndMatIndexBuffer>(template).AsSpan().ToArray().Select(n => n.MeshAndMatIndex).ToArray() : [];
        Assert.Equal([[1, 2], [1], []], rows.Select(r => Numbers(r.Prefab)));
        foreach (var row in rows)
        {
            Assert.Equal($"Prefab:{row.PrefabId}", world.GetName(row.Prefab));
            Assert.True(world.Has<Disabled>(row.Prefab));
            Assert.Equal(0, world.GetBuffer<EntityPrefabElementBuffer>(row.Prefab).Length);
            Assert.Equal((0, 0, 0), (row.TotalCount, row.FreeCount, row.UseCount));
        }
        Assert.Equal(1, Logged.Count(e => e.Message == "Start ECS Init"));
        Assert.Equal(1, Logged.Count(e => e.Message == "ECS Init Done"));
        var outline = world.Query().WithAll<EntityObstacleBufer>().Build().GetSingletonEntity();
        Assert.Equal(3, world.GetBuffer<EntityObstacleBufer>(outline).Length);
        Assert.True(world.HasSingleton<EntityMultiplyThreadBufferCacheComponentData>());
    }
}
