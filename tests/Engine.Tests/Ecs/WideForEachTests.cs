/*
 * Checks that a six-column query walk hands over matching rows and reaches each matching entity
 * exactly once. Populate fills a private world with values that derive from the entity's number,
 * so a walk can tell from the columns alone whether they belong together. Four walks then run in
 * turn over the same query, each adding its own weight to D, and the world is read back
 * afterwards. A separate test compares the committed generated source with fresh generator output.
 */
using TileLegion.ContentBuilder.EcsCode;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

/// <summary>
/// The widest generated walk (six columns) on one thread and in parallel, with and without the enabled-bit walk, and
/// the generated file against what the generator writes now.
/// </summary>
public sealed class WideForEachTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    struct A : IComponent { public int Value; }
    struct B : IComponent { public long Value; }
    struct C : IComponent { public byte Value; }
    struct D : IComponent { public int X; }

    /// <summary>Entity i: A = i, B = 2i, C = i mod 256, D zero, Speed i; Moving on for every third.</summary>
    (Query Query, Entity[] All) Populate(int count, bool filterOnBit)
    {
        var all = new Entity[count];
        for (int i = 0; i < count; i++)
        {
            var e = all[i] = _world.CreateEntity();
            _world.Add(e, new A { Value = i });
            _world.Add(e, new B { Value = 2L * i });
            _world.Add(e, new C { Value = (byte)i });
            _world.Add(e, new D());
            _world.Add(e, new Speed(i));
            _world.Add(e, new Position());
            _world.Add(e, new Moving());
            // Each entity gets Moving and only the bit differs, so an unfiltered query still
            // matches all of them, while a filtered one keeps 1667 of 5000.
            _world.SetEnabled<Moving>(e, i % 3 == 0);
        }
        var builder = _world.Query().WithAll<A, B, C, D>().WithAll<Speed, Position>();
        if (filterOnBit) builder.WithAll<Moving>();
        return (builder.Build(), all);
    }

    // Each walk adds a different weight to D, so the sum tells which walks reached an entity and how often.
    struct SixColumns : IForEach<A, B, C, D, Speed, Position>
    {
        public int Weight, Visited, Misaligned;

        public void Execute(ref A a, ref B b, ref C c, ref D d, ref Speed s, ref Position p)
        {
            // The byte cast wraps just as it does in Populate: entity 300 holds C = 44, and
            // (byte)300 is 44 again.
            if (b.Value != 2L * a.Value || c.Value != (byte)a.Value || s.Value != a.Value) Misaligned++;
            d.X += Weight;
            p.X = a.Value;
            Visited++;
        }
    }

    struct SixColumnsWithEntity : IForEachWithEntity<A, B, C, D, Speed, Position>
    {
        public Entity[] All, Seen;
        public int Weight, Misaligned;

        public void Execute(in EntityContext context, ref A a, ref B b, ref C c, ref D d, ref Speed s, ref Position p)
        {
            // IndexInQuery has to be unique within the query, since each entity fills its own
            // slot. The finished array is compared with GetEntities, which pins the order as well.
            Seen[context.IndexInQuery] = context.Entity;
            if (All[a.Value] != context.Entity || b.Value != 2L * a.Value || s.Value != a.Value) Misaligned++;
            d.X += Weight;
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5000, false)]
    [InlineData(5000, true)]
    public void Six_column_walks_visit_each_match_once_on_aligned_rows(int count, bool filterOnBit)
    {
        var (query, all) = Populate(count, filterOnBit);
        var expected = query.GetEntities();

        var here = new SixColumns { Weight = 1 };
        query.ForEach<SixColumns, A, B, C, D, Speed, Position>(ref here);
        var entityHere = new SixColumnsWithEntity { All = all, Seen = new Entity[expected.Length], Weight = 10 };
        query.ForEachEntity<SixColumnsWithEntity, A, B, C, D, Speed, Position>(ref entityHere);
        // This job is passed by value and its counters are not read back, so only the weights left
        // in D show what the walk did.
        Assert.True(query.RunParallel<SixColumns, A, B, C, D, Speed, Position>(new SixColumns { Weight = 100 }).Complete());
        // Passing this struct copies the reference to Seen, not the array, so the slots filled by
        // the walk can be read here once Complete has returned.
        var entityParallel = new SixColumnsWithEntity { All = all, Seen = new Entity[expected.Length], Weight = 1000 };
        Assert.True(query.RunParallelEntity<SixColumnsWithEntity, A, B, C, D, Speed, Position>(entityParallel).Complete());

        Assert.Equal((expected.Length, 0, 0), (here.Visited, here.Misaligned, entityHere.Misaligned));
        Assert.Equal(expected, entityHere.Seen);
        Assert.Equal(expected, entityParallel.Seen);
        for (int i = 0; i < count; i++)
        {
            bool matches = !filterOnBit || i % 3 == 0;
            // The weights 1, 10, 100 and 1000 occupy separate decimal digits: skipping the first
            // parallel walk would leave 1011 and doubling it 1211. Entities outside the filter
            // must keep zero.
            Assert.Equal(matches ? 1111 : 0, _world.Get<D>(all[i]).X);
            Assert.Equal(matches ? i : 0, _world.Get<Position>(all[i]).X);
        }
    }

    [Fact]
    public void The_committed_walks_are_what_the_generator_writes()
    {
        var root = Application.RepositoryRoot ?? throw new InvalidOperationException("repository root not found");
        var committed = File.ReadAllText(Path.Combine(root, ForEachCodeGenerator.OutputPath));
        // The comparison is exact, line endings included, and a mismatch reports which step to
        // run.
        Assert.True(committed == ForEachCodeGenerator.Generate(), ForEachCodeGenerator.OutputPath + " is stale: run the content builder's foreach step");
    }
}
