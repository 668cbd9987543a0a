/*
 * Checks the pools made by PoolFactory: freed instances are handed out again in the order they
 * came back, and UseCount and FreeCount follow each move. The factory takes a create function, an
 * action run on spawning and an optional one run on return; the tests count or record those calls.
 * Items are compared by reference, since Item defines no equality.
 */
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
        // The third item is not given back, which leaves one in use below.
        var a = pool.Spawn(1); var b = pool.Spawn(2); pool.Spawn(3);
        Assert.Equal(3, created);

        pool.UnSpawn(a);
        pool.UnSpawn(b);
        Assert.Equal((1, 2), (pool.UseCount, pool.FreeCount));

        // a was returned before b, so it must come out first; a last-in, first-out pool would give
        // b.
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

    [Fact]
    public void An_instance_returned_twice_or_never_spawned_is_refused_and_never_handed_out_twice()
    {
        int unspawned = 0;
        var pool = PoolFactory<Item>.Create(() => new Item(), (_, _) => { }, _ => unspawned++);
        var a = pool.Spawn(null);
        pool.Spawn(null);

        pool.UnSpawn(a);
        pool.UnSpawn(a);
        pool.UnSpawn(new Item());

        // Of two spawned items one came back: one in use, one free. The repeated return and the
        // foreign item change neither count and do not run the return action.
        Assert.Equal((1, 1, 1), (pool.UseCount, pool.FreeCount, unspawned));
        var first = pool.Spawn(null);
        var second = pool.Spawn(null);
        Assert.Same(a, first);
        // a was free once, so the second spawn has to create a new item.
        Assert.NotSame(first, second);
    }
}
