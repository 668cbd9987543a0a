/*
 * Tests the pools that hand UI items to a form, one pool for each pair of form and item class. A
 * spawn request is queued and served either by a free instance or by a template load that arrives
 * in a later frame. Serving runs the first-time binding if needed, then the placing callback, then
 * the item's spawn method. The tests record these calls in order, and also cover what happens to
 * items and requests when the form closes, reopens or is destroyed.
 */
using Native;
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

/// <summary>An item class whose template carries no item logic.</summary>
public class NoLogicItem : UIItemLogic { }

public class UIItemPoolTests : UITest
{
    readonly List<string> _placed = new();

    /// <summary>
    /// Writes to both lists: _placed counts served requests, while ProbeItem.Calls shows where the
    /// callback falls among the item's own calls. The data is what was passed to the spawn request.
    /// </summary>
    LoadAssetCallback Placing => new((_, item, _, data) => { _placed.Add($"placed {data}"); ProbeItem.Calls.Add($"placed {data}"); });

    UIFormLogic OpenForm() => UI.GetUIForm(OpenAndWait(FormA))!.UIFormLogic;

    [Fact]
    public void Spawns_without_free_instances_each_load_the_template_and_are_served_in_request_order()
    {
        var form = OpenForm();
        form.SpawnUIItem<ProbeItem>(Placing, 1);
        form.SpawnUIItem<ProbeItem>(Placing, 2);
        form.SpawnUIItem<ProbeItem>(Placing, 3);
        // Requesting alone does nothing visible; without a free instance, items come only with
        // later frames.
        Assert.Empty(ProbeItem.Calls);

        Assert.True(UIFramesUntil(() => _placed.Count == 3));
        // Each request is finished before the next one starts, and the callback runs before the
        // item's spawn method, so an item is already placed when it spawns.
        Assert.Equal(["InitBind", "placed 1", "Spawn 1", "InitBind", "placed 2", "Spawn 2", "InitBind", "placed 3", "Spawn 3"], ProbeItem.Calls);
        var pool = UIItemPool.AcquirePool<ProbeItem>(form);
        Assert.Equal(3, pool.Spawned.Count);
        Assert.Equal(UIItemPool.UIItemPath.Replace("{0}", "ProbeItem"), pool.ItemPath);
    }

    [Fact]
    public void A_returned_instance_is_reused_for_the_oldest_request_without_a_second_init()
    {
        var form = OpenForm();
        form.SpawnUIItem<ProbeItem>(Placing, "a");
        Assert.True(UIFramesUntil(() => _placed.Count == 1));
        var pool = UIItemPool.AcquirePool<ProbeItem>(form);
        var first = pool.Spawned[0];

        // Returning an item unspawns it, deactivates it and moves it from the form to the UI root.
        form.UnSignleSpawnUIItem(first);
        Assert.Contains("Unspawn a", ProbeItem.Calls);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(UI.UIRoot, first.Transform.Parent);
        // Returning the same item twice must not put it in the free list twice, or two later
        // requests would get one instance.
        form.UnSignleSpawnUIItem(first);
        Assert.Equal(1, pool.FreeCount);

        ProbeItem.Calls.Clear();
        // No frame runs before the check, so a free instance is served within the call itself.
        // InitBind is missing from the list because it runs once for each instance.
        form.SpawnUIItem<ProbeItem>(Placing, "b");
        Assert.Equal(["placed b", "Spawn b"], ProbeItem.Calls);
        Assert.Same(first, pool.Spawned[0]);
        Assert.True(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_free_instance_serves_the_oldest_request_even_while_its_load_is_on_the_way()
    {
        var form = OpenForm();
        form.SpawnUIItem<ProbeItem>(Placing, "a");
        Assert.True(UIFramesUntil(() => _placed.Count == 1));
        var pool = UIItemPool.AcquirePool<ProbeItem>(form);
        // This request finds no free instance and waits for a load. The item returned next goes to
        // it and not to the newer "late", and the check follows without a frame in between; "late"
        // then waits for a loaded instance.
        form.SpawnUIItem<ProbeItem>(Placing, "waiting");
        form.UnSignleSpawnUIItem(pool.Spawned[0]);
        form.SpawnUIItem<ProbeItem>(Placing, "late");

        Assert.Equal("placed waiting", _placed[1]);
        Assert.True(UIFramesUntil(() => _placed.Count == 3));
        Assert.Equal("placed late", _placed[2]);
    }

    [Fact]
    public void A_closed_form_drops_items_that_arrive_while_it_is_closed()
    {
        var form = OpenForm();
        form.SpawnUIItem<ProbeItem>(Placing, "x");
        form.CloseSelf();
        // Runs enough frames, with a short sleep in each for background work, that the load would
        // have arrived. The request must end without even an InitBind.
        for (int i = 0; i < 60; i++) { UIFrame(); Thread.Sleep(1); }
        Assert.Empty(ProbeItem.Calls);
        Assert.Empty(UIItemPool.AcquirePool<ProbeItem>(form).Spawned);
    }

    [Fact]
    public void A_template_without_item_logic_is_reported_and_never_served()
    {
        var form = OpenForm();
        form.SpawnUIItem<NoLogicItem>(Placing, null);
        Assert.True(UIFramesUntil(() => Errors.Any(e => e.StartsWith("[UIItemPool]"))));
        Assert.Contains("[UIItemPool] 未在" + UIItemPool.UIItemPath.Replace("{0}", "NoLogicItem") + "资源上找到UIItemnLogic脚本", Errors);
        // The request gets no callback, and the next check shows that no instance of the bad
        // template stays in the scene.
        Assert.Empty(_placed);
        Assert.Null(GameObject.Find("NoLogicItem"));
    }

    [Fact]
    public void Closing_returns_the_items_and_destroying_the_form_destroys_spawned_and_free_instances()
    {
        var form = OpenForm();
        form.SpawnUIItem<ProbeItem>(Placing, 1);
        form.SpawnUIItem<ProbeItem>(Placing, 2);
        Assert.True(UIFramesUntil(() => _placed.Count == 2));
        var pool = UIItemPool.AcquirePool<ProbeItem>(form);
        // Copied, since the pool's own list changes as items are returned.
        var items = pool.Spawned.ToList();
        // One item is returned by hand and the other stays spawned, so closing has only item 2 to
        // unspawn, and both are free afterwards.
        form.UnSignleSpawnUIItem(items[0]);

        UI.UIFormDestroyTime = 0;
        form.CloseSelf();
        Assert.Contains("Unspawn 2", ProbeItem.Calls);
        Assert.Equal(2, pool.FreeCount);
        // The destroy time is 0, so this frame destroys the form and its pools; the extra engine
        // step comes before the destroyed flags are read.
        UIFrame();
        Host.Step();
        Assert.All(items, i => Assert.True(i.IsDestroyed));
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal("", pool.ItemPath);
        // The destroyed form's map entry is gone: asking again builds a pool with a path, not the cleared record.
        Assert.EndsWith("/ProbeItem.prefab", UIItemPool.AcquirePool<ProbeItem>(form).ItemPath);
    }

    [Fact]
    public void Refresh_reaches_every_spawned_item_and_calls_for_missing_pools_do_nothing()
    {
        var form = OpenForm();
        // No item was requested yet, so the form has no pool for this class, and both calls must
        // return without an error.
        form.RefreshUIItem<ProbeItem>("none");
        form.UnspawnAllUIItemByPool<ProbeItem>();
        // The placing callback is optional: with null the items are still spawned.
        form.SpawnUIItem<ProbeItem>(null, 1);
        form.SpawnUIItem<ProbeItem>(null, 2);
        Assert.True(UIFramesUntil(() => ProbeItem.Calls.Count(c => c.StartsWith("Spawn")) == 2));
        form.RefreshUIItem<ProbeItem>("new");
        Assert.Equal(["Refresh new", "Refresh new"], ProbeItem.Calls.Where(c => c.StartsWith("Refresh")));
    }

    [Fact]
    public void Auto_binding_reads_entries_by_index_and_refuses_a_wrong_index_or_type()
    {
        var go = new GameObject("Bound");
        var rect = go.AddComponent<TileLegion.Engine.UI.RectTransform>();
        var bind = go.AddComponent<UIAutoBind>();
        bind.Add(rect, "_rect_self");
        bind.Add(null, "_img_gone");

        Assert.Same(rect, bind.GetAutoBindComponent<TileLegion.Engine.UI.RectTransform>(0));
        // An entry whose component is null gives null, unlike an index past the end or a component
        // of another type, which both throw.
        Assert.Null(bind.GetAutoBindComponent<TileLegion.Engine.UI.Image>(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => bind.GetAutoBindComponent<TileLegion.Engine.UI.Image>(2));
        Assert.Throws<InvalidCastException>(() => bind.GetAutoBindComponent<TileLegion.Engine.UI.Image>(0));
    }

    [Fact]
    public void A_form_reopened_before_its_item_arrives_gets_the_item_with_the_old_data()
    {
        var form = OpenForm();
        form.SpawnUIItem<ProbeItem>(Placing, "old");
        // The form is closed and open again before any item arrives. Whether the item is dropped
        // depends on the form's state at arrival, so the request and its data survive.
        form.CloseSelf();
        OpenAndWait(FormA);
        Assert.True(UIFramesUntil(() => _placed.Count == 1));
        Assert.Equal(["InitBind", "placed old", "Spawn old"], ProbeItem.Calls);
    }

    [Fact]
    public void An_item_arriving_after_its_form_was_destroyed_reaches_no_pool_not_even_one_that_reuses_the_record()
    {
        UI.UIFormDestroyTime = 0;
        var form = OpenForm();
        var other = UI.GetUIForm(OpenAndWait(Popup))!.UIFormLogic;
        // Kept to show later that the same pool object is taken over by another form.
        var pool = UIItemPool.AcquirePool<ProbeItem>(form);
        form.SpawnUIItem<ProbeItem>(Placing, "late");
        form.CloseSelf();
        // Only the UI manager is updated, not a whole frame, so the form is destroyed while the
        // item's load is still on the way.
        UI.OnUpdate(0);
        Assert.True(form.IsDestroyed);

        // The recycled record now loads another class for another form; the old load must not serve it.
        var placedTypes = new List<Type>();
        other.SpawnUIItem<WideItem>(new((_, item, _, _) => placedTypes.Add(item.GetType())), "wide");
        // The same record now belongs to another form and item class, which is the situation in
        // which a late load could reach the wrong owner.
        Assert.Same(pool, UIItemPool.AcquirePool<WideItem>(other));
        Assert.True(UIFramesUntil(() => placedTypes.Count > 0));
        // Further frames give the old load time to arrive, so its absence from both lists means
        // something.
        for (int i = 0; i < 30; i++) { UIFrame(); Thread.Sleep(1); }
        Assert.Equal([typeof(WideItem)], placedTypes);
        Assert.Empty(_placed);
    }

    /// <summary>
    /// Adds the second item template, which the last test needs to load another class into the
    /// recycled pool.
    /// </summary>
    protected override void WriteItems() => Item("WideItem", typeof(WideItem), 200, 100);
}
