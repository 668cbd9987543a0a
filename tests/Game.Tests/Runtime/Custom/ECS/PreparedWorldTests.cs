/*
 * Checks that a world built ahead by Prepare is the one Default keeps returning, and that its
 * systems sort exactly like those of a world made directly by Create.
 */
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class PreparedWorldTests : FrameworkTest
{
    [Fact]
    public void A_world_made_ahead_on_a_worker_is_the_one_handed_out_with_every_battle_system_in_order()
    {
        ECSWorld.Reset();
        ECSWorld.Prepare();
        var world = ECSWorld.Default;
        using var madeHere = ECSWorld.Create();

        Assert.Equal(madeHere.SortSystems(), world.SortSystems());
        Assert.Same(world, ECSWorld.Default);
        ECSWorld.Reset();
    }
}
