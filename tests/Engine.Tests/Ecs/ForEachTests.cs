/*
 * Checks that serial, parallel and entity-aware walks over a query hand a job the right component
 * refs. The theories fill a fresh world through Populate, whose values depend on the creation
 * number i, so a wrong pairing shows up as a wrong sum or a counted mismatch. The Bump and Add
 * jobs each write one axis of Position, which AssertEachMatchWalkedOnce reads back from the world.
 * The Record jobs write the entities they meet into arrays shared with the test and count
 * mismatches in their own fields. The last test covers the array that GetEntities fills through a
 * ref.
 */
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

/// <summary>
/// The per-entity walks over 1, 2 and 3 columns: every matching row is visited once, each column is read at the
/// same row, and a job's own state survives from chunk to chunk back to the caller.
/// </summary>
public sealed class ForEachTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    struct Heading : IComponent { public int Value; }

    /// <summary>Entities with Speed i and Heading 2i, zeroed Position; Moving on for every <paramref name="enabledEvery"/>-th.</summary>
    (Query Query, Entity[] All) Populate(int count, bool filterOnBit, int enabledEvery)
    {
        var all = new Entity[count];
        for (int i = 0; i < count; i++)
        {
            var e = all[i] = _world.CreateEntity();
            _world.Add(e, new Speed(i));
            _world.Add(e, new Position());
            // Twice the Speed, so a job can tell from two columns alone whether they come from one
            // row: entity 7 has Speed 7 and Heading 14.
            _world.Add(e, new Heading { Value = 2 * i });
            _world.Add(e, new Moving());
            // With enabledEvery 1 every bit is on, with 3 the bits of i = 0, 3, 6 and so on, and
            // with 5001 over 5000 entities only entity 0 matches.
            _world.SetEnabled<Moving>(e, i % enabledEvery == 0);
        }
        var builder = _world.Query().WithAll<Speed, Position, Heading>();
        // The return value is dropped, so this relies on WithAll changing the builder in place.
        // Without this term the Moving bits are still set but play no part in the match.
        if (filterOnBit) builder.WithAll<Moving>();
        return (builder.Build(), all);
    }

    // Several chunks with a partly filled last one, with and without the enabled-bit walk.
    public static TheoryData<int, bool, int> Layouts => new()
    {
        { 1, false, 1 },
        { 5000, false, 1 },
        { 5000, true, 1 },
        { 5000, true, 3 },
        { 5000, true, 5001 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Walks_visit_each_match_once_with_aligned_columns_and_return_the_job_state(int count, bool filterOnBit, int enabledEvery)
    {
        var (query, all) = Populate(count, filterOnBit, enabledEvery);
        int matching = query.Count();

        var one = new BumpX();
        query.ForEach<BumpX, Position>(ref one);
        var two = new AddSpeedToY();
        query.ForEach<AddSpeedToY, Position, Speed>(ref two);
        var three = new AddBothToZ();
        query.ForEach<AddBothToZ, Position, Speed, Heading>(ref three);

        // The totals alone would miss one row visited twice while another is skipped, so the
        // positions are checked per entity as well.
        Assert.Equal([matching, matching, matching], new[] { one.Visited, two.Visited, three.Visited });
        AssertEachMatchWalkedOnce(all, filterOnBit, enabledEvery);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Parallel_walks_apply_the_same_updates(int count, bool filterOnBit, int enabledEvery)
    {
        var (query, all) = Populate(count, filterOnBit, enabledEvery);

        // The job goes in by value, so its Visited count is not read back and only the component
        // data shows the outcome. Each walk is completed before the next one starts, since all
        // three write Position.
        Assert.True(query.RunParallel<BumpX, Position>(new BumpX()).Complete());
        Assert.True(query.RunParallel<AddSpeedToY, Position, Speed>(new AddSpeedToY()).Complete());
        Assert.True(query.RunParallel<AddBothToZ, Position, Speed, Heading>(new AddBothToZ()).Complete());

        AssertEachMatchWalkedOnce(all, filterOnBit, enabledEvery);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Entity_walks_pair_each_row_with_its_entity_and_query_index(int count, bool filterOnBit, int enabledEvery)
    {
        var (query, all) = Populate(count, filterOnBit, enabledEvery);
        // This array sets both the expected order and the size of the Seen arrays. IndexInQuery
        // has to stay below that size, or the jobs would index out of range.
        var expected = query.GetEntities();

        var one = new RecordOne { All = all, Seen = new Entity[expected.Length] };
        query.ForEachEntity<RecordOne, Speed>(ref one);
        var two = new RecordTwo { All = all, Seen = new Entity[expected.Length] };
        query.ForEachEntity<RecordTwo, Speed, Heading>(ref two);
        var three = new RecordThree { All = all, Seen = new Entity[expected.Length] };
        query.ForEachEntity<RecordThree, Speed, Heading, Position>(ref three);

        Assert.Equal(expected, one.Seen);
        Assert.Equal(expected, two.Seen);
        Assert.Equal(expected, three.Seen);
        Assert.Equal([0, 0, 0], new[] { one.Mismatches, two.Mismatches, three.Mismatches });
        Assert.Equal([expected.Length, expected.Length, expected.Length], new[] { one.Visited, two.Visited, three.Visited });
        // RecordThree stored the speed in X through its third column, so this shows that the ref
        // led to the stored Position of that same entity.
        Assert.All(expected, e => Assert.Equal(_world.Get<Speed>(e).Value, _world.Get<Position>(e).X));
    }

    /// <summary>After BumpX, AddSpeedToY and AddBothToZ once each: matching entity i has (1, i, 3i), the rest zeros.</summary>
    void AssertEachMatchWalkedOnce(Entity[] all, bool filterOnBit, int enabledEvery)
    {
        for (int i = 0; i < all.Length; i++)
        {
            // With the filter on and enabledEvery 3, entity 6 must read (1, 6, 18) and entity 7
            // must still be (0, 0, 0). With the filter off every entity counts as a match,
            // whatever its bit.
            bool matches = !filterOnBit || i % enabledEvery == 0;
            var p = _world.Get<Position>(all[i]);
            // Exact comparison is fine here: the largest value is 3 * 4999 = 14997, a whole number
            // that a float holds exactly. A row walked twice would show 2 in X.
            Assert.Equal(matches ? (1f, i, 3f * i) : (0f, 0f, 0f), (p.X, p.Y, p.Z));
        }
    }

    struct BumpX : IForEach<Position>
    {
        public int Visited;
        public void Execute(ref Position p) { p.X += 1; Visited++; }
    }

    struct AddSpeedToY : IForEach<Position, Speed>
    {
        public int Visited;
        public void Execute(ref Position p, ref Speed s) { p.Y += s.Value; Visited++; }
    }

    struct AddBothToZ : IForEach<Position, Speed, Heading>
    {
        public int Visited;
        /// <summary>
        /// Speed i plus Heading 2i gives the 3i expected in Z, for example 5 + 10 = 15 for entity
        /// 5.
        /// </summary>
        public void Execute(ref Position p, ref Speed s, ref Heading h) { p.Z += s.Value + h.Value; Visited++; }
    }

    // Entity All[i] carries Speed i, so the speed tells which entity the columns must belong to.
    struct RecordOne : IForEachWithEntity<Speed>
    {
        /// <summary>
        /// References to arrays the test owns, so writes to Seen reach it whichever copy of the
        /// struct runs. The counters below live in the struct itself and come back only because it
        /// is passed by ref.
        /// </summary>
        public Entity[] All, Seen;
        public int Mismatches, Visited;

        public void Execute(in EntityContext context, ref Speed s)
        {
            Seen[context.IndexInQuery] = context.Entity;
            if (All[s.Value] != context.Entity) Mismatches++;
            Visited++;
        }
    }

    struct RecordTwo : IForEachWithEntity<Speed, Heading>
    {
        public Entity[] All, Seen;
        public int Mismatches, Visited;

        public void Execute(in EntityContext context, ref Speed s, ref Heading h)
        {
            Seen[context.IndexInQuery] = context.Entity;
            // The first half ties the Speed column to the entity, the second ties the Heading
            // column to the same row.
            if (All[s.Value] != context.Entity || h.Value != 2 * s.Value) Mismatches++;
            Visited++;
        }
    }

    struct RecordThree : IForEachWithEntity<Speed, Heading, Position>
    {
        public Entity[] All, Seen;
        public int Mismatches, Visited;

        public void Execute(in EntityContext context, ref Speed s, ref Heading h, ref Position p)
        {
            Seen[context.IndexInQuery] = context.Entity;
            p.X = s.Value;
            if (All[s.Value] != context.Entity || h.Value != 2 * s.Value) Mismatches++;
            Visited++;
        }
    }

    [Fact]
    public void A_reused_entity_list_holds_the_query_in_order_and_grows_only_when_outnumbered()
    {
        var (query, _) = Populate(300, true, 2);
        // Too small for the 150 matches (every second one of 300), so the first call has to put a
        // larger array into the ref.
        Entity[] reuse = new Entity[10];
        Assert.Equal(query.GetEntities(), query.GetEntities(ref reuse).ToArray());
        var grown = reuse;
        // grown to the rows the matched storage holds, not to the 150 matches of the moment
        Assert.Equal(512, grown.Length);
        // fewer matches next time: the same array, only its head in use
        var disabled = query.GetEntities()[..100];
        // The slice is a copy, so switching its entities off does not disturb the loop. 100 of the
        // 150 matches go, which leaves 50.
        foreach (var entity in disabled) _world.SetEnabled<Moving>(entity, false);
        Assert.Equal(query.GetEntities(), query.GetEntities(ref reuse).ToArray());
        Assert.Same(grown, reuse);
        // and as many as ever, or more, within the storage: still the same array
        foreach (var entity in disabled) _world.SetEnabled<Moving>(entity, true);
        // The copies come from an entity that is enabled again by now. They bring the matches to
        // 150 + 100 = 250 and the rows to 400, both below the array's 512.
        for (int i = 0; i < 100; i++) _world.SetEnabled<Moving>(_world.Instantiate(disabled[0]), true);
        Assert.Equal(query.GetEntities(), query.GetEntities(ref reuse).ToArray());
        Assert.Same(grown, reuse);
    }
}
