using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Pool;

public sealed class ObjectPoolTests
{
    sealed class Item { public object? User; }

    [Fact]
    public void Spawn_reuses_freed_instances_first_in_first_out_with_the_spawn_action()
    {
        int created = 0;
        var pool = PoolFactory<Item>.Create(() => { created++; return new Item(); }, (i, u) => i.User = u);
        var a = pool.Spawn(1); var b = pool.Spawn(2); pool.Spawn(3);
        Assert.Equal(3, created);

        pool.UnSpawn(a);
        pool.UnSpawn(b);
        Assert.Equal((1, 2), (pool.UseCount, pool.FreeCount));

        Assert.Same(a, pool.Spawn("x"));
        Assert.Equal("x", a.User);
        Assert.Same(b, pool.Spawn(null));
        Assert.Equal(3, created);
    }

    [Fact]
    public void UnSpawnAll_puts_everything_back_in_spawn_order()
    {
        var order = new List<Item>();
        var pool = PoolFactory<Item>.Create(() => new Item(), (_, _) => { }, order.Add);
        var items = new[] { pool.Spawn(null), pool.Spawn(null), pool.Spawn(null) };

        pool.UnSpawnAll();

        Assert.Equal(items, order);
        Assert.Equal((0, 3), (pool.UseCount, pool.FreeCount));
        Assert.Same(items[0], pool.Spawn(null));
    }
}
