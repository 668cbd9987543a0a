/*
 * Exercises the storage rules of the world: what becomes of an entity's data when entities are
 * created, changed, copied or destroyed, and when such changes are refused. Several tests give
 * each entity values equal to its creation number, change the set, and read everything back
 * through the handles. Others run jobs on the world through accessors or queries, complete them,
 * and check the results on the calling thread. Adding or removing components can move rows, so
 * code has to identify an entity by its handle and not by its position.
 */
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

public sealed class StorageTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One entry for each operation that must throw on a stale handle; the string only labels a
    /// failure. An operation added here is put through the whole theory.
    /// </summary>
    public static TheoryData<string, Action<World, Entity>> StaleUses => new()
    {
        { "Get", (w, e) => w.Get<Speed>(e) },
        { "Add", (w, e) => w.Add(e, new Speed(1)) },
        { "Remove", (w, e) => w.Remove<Speed>(e) },
        { "SetEnabled", (w, e) => w.SetEnabled<Moving>(e, true) },
        { "GetBuffer", (w, e) => w.GetBuffer<Hit>(e) },
        { "Instantiate", (w, e) => w.Instantiate(e) },
        { "Destroy", (w, e) => w.Destroy(e) },
    };

    [Theory]
    [MemberData(nameof(StaleUses))]
    public void A_stale_handle_is_refused_even_after_its_slot_is_reused(string use, Action<World, Entity> act)
    {
        var stale = _world.CreateEntity();
        _world.Add(stale, new Speed(1));
        _world.Destroy(stale);
        // The test depends on the freed slot being handed out again at once, which the Index
        // comparison below confirms. Otherwise the old handle might be refused merely because its
        // slot is empty.
        var reused = _world.CreateEntity();
        _world.Add(reused, new Speed(2));
        _world.Add(reused, new Moving());
        // With Speed, Moving and a Hit buffer in place, the calls would find what they need on the
        // new occupant if only the index were compared.
        _world.AddBuffer<Hit>(reused);

        Assert.Equal(stale.Index, reused.Index);
        var error = Assert.Throws<InvalidOperationException>(() => act(_world, stale));
        Assert.True(error.Message.Contains("stale"), $"{use}: {error.Message}");
        Assert.False(_world.Exists(stale));
        // Accessors answer false for a stale handle, where the World calls above throw.
        Assert.False(_world.GetAccessor<Speed>().Has(stale));
        Assert.False(_world.GetAccessor<Speed>().TryGet(stale, out _));
        Assert.False(_world.GetBufferAccessor<Hit>().Has(stale));
        Assert.Equal(2, _world.Get<Speed>(reused).Value);
    }

    [Fact]
    public void Structural_changes_keep_every_other_entity_data_in_place()
    {
        // Removing from the middle of a chunk moves its last row into the hole; the moved entity must follow.
        var entities = Enumerable.Range(0, 300).Select(i =>
        {
            var e = _world.CreateEntity();
            _world.Add(e, new Speed(i));
            _world.Add(e, new Moving { Clip = i });
            _world.SetEnabled<Moving>(e, i % 2 == 0);
            _world.AddBuffer<Hit>(e).Add(new Hit(i));
            _world.SetManaged(e, new Paths { Meshes = [i.ToString()] });
            return e;
        }).ToArray();

        // Splits the entities into three groups of 100 by i % 3: remainder 0 loses Moving,
        // remainder 1 is destroyed, remainder 2 is left alone. Entity 6 must keep everything but
        // Moving, entity 7 is gone, and entity 8 must still have clip 8 with its bit on.
        for (int i = 0; i < 300; i += 3) _world.Remove<Moving>(entities[i]);
        for (int i = 1; i < 300; i += 3) _world.Destroy(entities[i]);

        for (int i = 0; i < 300; i++)
        {
            if (i % 3 == 1) { Assert.False(_world.Exists(entities[i])); continue; }
            Assert.Equal(i, _world.Get<Speed>(entities[i]).Value);
            Assert.Equal(i, _world.GetBuffer<Hit>(entities[i])[0].Amount);
            Assert.Equal(i.ToString(), _world.GetManaged<Paths>(entities[i]).Meshes[0]);
            Assert.Equal(i % 3 == 2, _world.Has<Moving>(entities[i]));
            if (i % 3 == 2)
            {
                Assert.Equal(i, _world.Get<Moving>(entities[i]).Clip);
                // The enabled bit has to travel with the row as well; among the untouched entities
                // 5 is off and 8 is on.
                Assert.Equal(i % 2 == 0, _world.IsEnabled<Moving>(entities[i]));
            }
        }
    }

    [Fact]
    public void Instantiate_copies_data_bits_and_tags_and_gives_the_copy_its_own_buffers()
    {
        var template = _world.CreateEntity();
        _world.Add(template, new Speed(7));
        _world.Add(template, new Moving { Clip = 3 });
        _world.SetEnabled<Moving>(template, false);
        _world.Add(template, new Disabled());
        _world.AddBuffer<Hit>(template).Add(new Hit(5));
        var paths = new Paths { Meshes = ["a"] };
        _world.SetManaged(template, paths);

        var copy = _world.Instantiate(template);
        // The changes are made after copying and on the copy only, so storage shared with the
        // template would show up in the template's values.
        _world.GetBuffer<Hit>(copy).Add(new Hit(6));
        _world.Get<Speed>(copy).Value = 8;

        Assert.Equal(7, _world.Get<Speed>(template).Value);
        Assert.Equal(3, _world.Get<Moving>(copy).Clip);
        Assert.False(_world.IsEnabled<Moving>(copy));
        Assert.True(_world.Has<Disabled>(copy));
        // Managed objects are shared by reference, unlike buffers: a change made inside this Paths
        // through one entity is seen through the other.
        Assert.Same(paths, _world.GetManaged<Paths>(copy));
        Assert.Equal([5], _world.GetBuffer<Hit>(template).AsSpan().ToArray().Select(h => h.Amount));
        Assert.Equal([5, 6], _world.GetBuffer<Hit>(copy).AsSpan().ToArray().Select(h => h.Amount));
    }

    [Fact]
    public void Buffers_grow_remove_and_are_replaced_by_add()
    {
        var e = _world.CreateEntity();
        var buffer = _world.AddBuffer<Hit>(e);
        for (int i = 0; i < 20; i++) buffer.Add(new Hit(i));
        buffer = _world.GetBuffer<Hit>(e);
        // Runs backwards because removal closes the gap: going forwards, the element after each
        // removed one would slip into its place and be skipped. Of 0 to 19, the even numbers 0 to
        // 18 remain in order.
        for (int i = buffer.Length - 1; i >= 0; i--)
            if (buffer[i].Amount % 2 == 1) buffer.RemoveAt(i);

        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 2), _world.GetBuffer<Hit>(e).AsSpan().ToArray().Select(h => h.Amount));
        Assert.True(_world.AddBuffer<Hit>(e).IsEmpty);
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.GetBuffer<Hit>(e)[0]);
    }

    [Fact]
    public void Adding_an_existing_component_overwrites_it_and_enables_it()
    {
        var e = _world.CreateEntity();
        _world.Add(e, new Moving { Clip = 1 });
        _world.SetEnabled<Moving>(e, false);

        _world.Add(e, new Moving { Clip = 2 });

        Assert.Equal(2, _world.Get<Moving>(e).Clip);
        Assert.True(_world.IsEnabled<Moving>(e));
    }

    [Fact]
    public void Singletons_are_found_on_a_system_entity_and_refused_when_not_single()
    {
        var system = _world.GetSystem<OwnerSystem>();
        // A component on a system's own entity counts like any other, so the system can hold the
        // world's single Speed.
        _world.Add(system.OwnEntity, new Speed(42));

        Assert.Equal(42, _world.GetSingleton<Speed>().Value);
        // GetSingleton returns a ref, so the assignment reaches the stored component, as the next
        // line confirms.
        _world.GetSingleton<Speed>().Value = 43;
        Assert.Equal(43, _world.Get<Speed>(system.OwnEntity).Value);

        // A second Speed makes the lookup ambiguous and it throws. For a component nobody has,
        // HasSingleton answers false instead.
        _world.Add(_world.CreateEntity(), new Speed(1));
        Assert.Throws<InvalidOperationException>(() => _world.GetSingleton<Speed>());
        Assert.False(_world.HasSingleton<Position>());
    }

    sealed class OwnerSystem : WorldSystem;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5000, 1)]
    [InlineData(5000, 3)]
    [InlineData(20000, 7)]
    public void Index_in_query_and_chunk_index_agree_with_the_copied_array_in_parallel(int count, int enabledEvery)
    {
        for (int i = 0; i < count; i++)
        {
            var e = _world.CreateEntity();
            _world.Add(e, new Speed(i));
            _world.Add(e, new Moving());
            _world.SetEnabled<Moving>(e, i % enabledEvery == 0);
        }
        var query = _world.Query().WithAll<Speed, Moving>().Build();
        var copied = query.GetEntities();
        // The job struct is passed by value, but its arrays are shared with this method. Each
        // match writes only the slot of its own index, so no lock is needed, and a slot never
        // written keeps the default entity and fails the comparison.
        var job = new RecordSlots { Entities = new Entity[copied.Length], Chunks = new int[copied.Length] };

        Assert.True(query.RunParallelEntity<RecordSlots, Speed>(job).Complete());

        // A division rounded up: 5000 entities with every third enabled give (5000 + 2) / 3 = 1667
        // matches, namely i = 0, 3 and so on to 4998.
        Assert.Equal((count + enabledEvery - 1) / enabledEvery, copied.Length);
        Assert.Equal(copied, job.Entities);
        // Chunk indices start at 0 and step by one along the query order.
        Assert.Equal(0, job.Chunks[0]);
        for (int i = 1; i < copied.Length; i++) Assert.InRange(job.Chunks[i] - job.Chunks[i - 1], 0, 1);
    }

    struct RecordSlots : IForEachWithEntity<Speed>
    {
        public Entity[] Entities;
        public int[] Chunks;

        public void Execute(in EntityContext context, ref Speed speed)
        {
            Entities[context.IndexInQuery] = context.Entity;
            Chunks[context.IndexInQuery] = context.ChunkIndex;
        }
    }

    [Fact]
    public void Lookups_read_write_and_flip_bits_of_other_entities_from_jobs()
    {
        var targets = Enumerable.Range(0, 500).Select(i =>
        {
            var e = _world.CreateEntity();
            _world.Add(e, new Speed(i));
            _world.Add(e, new Moving());
            _world.SetEnabled<Moving>(e, false);
            return e;
        }).ToArray();
        // The job holds no World, so the accessors it needs are fetched here and carried in its
        // fields.
        var job = new PokeTargets { Targets = targets, Speeds = _world.GetAccessor<Speed>(), Moves = _world.GetAccessor<Moving>() };

        Assert.True(ParallelFor.Start(job, targets.Length, 16).Complete());

        for (int i = 0; i < targets.Length; i++)
        {
            // An index run twice would leave i * 100 and a skipped one plain i, so this also shows
            // that each index ran once.
            Assert.Equal(i * 10, _world.Get<Speed>(targets[i]).Value);
            Assert.Equal(i % 2 == 0, _world.IsEnabled<Moving>(targets[i]));
        }
    }

    struct PokeTargets : IParallelForJob
    {
        public Entity[] Targets;
        public ComponentAccessor<Speed> Speeds;
        public ComponentAccessor<Moving> Moves;

        public void Execute(int index)
        {
            var target = Targets[index];
            // GetRef gives access to the stored value. Each index has its own target, so no two
            // calls write the same component.
            Speeds.GetRef(target).Value *= 10;
            if (index % 2 == 0) Moves.SetEnabled(target, true);
        }
    }

    struct HoldChunk : IChunkJob
    {
        public ManualResetEventSlim Gate;
        /// <summary>
        /// Keeps the job running until the test opens the gate; the timeout bounds the wait if that
        /// never happens.
        /// </summary>
        public void Execute(in ChunkView chunk) => Gate.Wait(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Structural_changes_are_refused_while_a_chunk_job_runs_and_allowed_after_it_completes()
    {
        var e = _world.CreateEntity();
        _world.Add(e, new Speed(1));
        var query = _world.Query().WithAll<Speed>().Build();
        using var gate = new ManualResetEventSlim(false);

        var handle = query.RunParallel(new HoldChunk { Gate = gate });
        Assert.Throws<InvalidOperationException>(() => _world.Add(e, new Moving()));
        Assert.Throws<InvalidOperationException>(() => _world.CreateEntity());
        _world.Get<Speed>(e).Value = 2; // data access is not structural
        // Has to come before Complete, which would otherwise wait for a job that is itself waiting
        // on this gate.
        gate.Set();
        Assert.True(handle.Complete());

        _world.Add(e, new Moving());
        Assert.True(_world.Has<Moving>(e));
    }
}
