/*
 * Pins down how query terms treat missing components, enabled bits and the Disabled tag, using a
 * small cast of named entities built in the constructor. The theories write a filter as text,
 * Build turns it into a Query, and _names turns the entities found back into words, so
 * expectations can be listed by name. Further tests check that all ways of reading a query share
 * one order, that flipping a bit leaves that order alone, and that a query picks up archetypes
 * created after it was built.
 */
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

public sealed class QueryFilterTests : IDisposable
{
    readonly World _world = new();
    /// <summary>
    /// Gives each entity its label for the comparisons, and its Count supplies the Speed value in
    /// Make.
    /// </summary>
    readonly Dictionary<Entity, string> _names = new();

    public QueryFilterTests()
    {
        // Four units share one archetype and differ only in their enabled bits; the rest each add a twist.
        Unit("idle", moving: false, attacking: false);
        Unit("moving", moving: true, attacking: false);
        Unit("attacking", moving: false, attacking: true);
        Unit("both", moving: true, attacking: true);
        Make("bare");
        var deadHome = Make("deadHome");
        _world.Add(deadHome, new Dead());
        _world.Add(deadHome, new Home());
        var dying = Make("dying");
        _world.Add(dying, new Dead());
        // Keeps Dead but switched off, which separates "has it, off" from "lacks it": both pass
        // none:Dead, but only the first passes off:Dead.
        _world.SetEnabled<Dead>(dying, false);
        var parked = Unit("parked", moving: true, attacking: false);
        // Hides this entity from queries that neither name Disabled nor call IncludeDisabled. Its
        // Moving bit stays on, so it turns up under all:Moving +parked but not under off:Moving
        // +parked.
        _world.Add(parked, new Disabled());
    }

    public void Dispose() => _world.Dispose();

    Entity Make(string name)
    {
        var e = _world.CreateEntity();
        // Count is read before the name is stored, so speeds run 0, 1, 2 in creation order, from
        // idle with 0 to parked with 7. No two entities share a speed, which the order test
        // depends on.
        _world.Add(e, new Speed(_names.Count));
        _names[e] = name;
        return e;
    }

    Entity Unit(string name, bool moving, bool attacking)
    {
        var e = Make(name);
        _world.Add(e, new Moving());
        _world.Add(e, new Attacking());
        _world.SetEnabled<Moving>(e, moving);
        _world.SetEnabled<Attacking>(e, attacking);
        return e;
    }

    /// <summary>
    /// Reads terms separated by spaces, each either +parked or kind:type, and applies them to one
    /// builder from left to right.
    /// </summary>
    static Query Build(World world, string filter)
    {
        var q = world.Query();
        foreach (var term in filter.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The return value is dropped, so the builder has to change in place for this term to
            // count.
            if (term == "+parked") { q.IncludeDisabled(); continue; }
            var (kind, type) = (term.Split(':')[0], term.Split(':')[1]);
            // A pair without an arm throws, so a misspelt term fails the test instead of quietly
            // widening the filter. A new kind or component needs its own arm here.
            q = (kind, type) switch
            {
                ("all", "Speed") => q.WithAll<Speed>(),
                ("all", "Moving") => q.WithAll<Moving>(),
                ("all", "Attacking") => q.WithAll<Attacking>(),
                ("all", "Dead") => q.WithAll<Dead>(),
                ("all", "Disabled") => q.WithAll<Disabled>(),
                ("any", "Moving") => q.WithAny<Moving>(),
                ("any", "Attacking") => q.WithAny<Attacking>(),
                ("any", "Home") => q.WithAny<Home>(),
                ("none", "Moving") => q.WithNone<Moving>(),
                ("none", "Attacking") => q.WithNone<Attacking>(),
                ("none", "Dead") => q.WithNone<Dead>(),
                ("none", "Home") => q.WithNone<Home>(),
                ("off", "Moving") => q.WithOff<Moving>(),
                ("off", "Dead") => q.WithOff<Dead>(),
                ("either", "Moving") => q.WithEither<Moving>(),
                ("either", "Attacking") => q.WithEither<Attacking>(),
                ("either", "Dead") => q.WithEither<Dead>(),
                _ => throw new ArgumentException(term),
            };
        }
        return q.Build();
    }

    /// <summary>
    /// The rows spell out the rules: all and any need the component present and on, off needs it
    /// present and off, either needs it present in any state, and none accepts it absent or off.
    /// Several any terms are joined by "or". For example, all:Speed none:Moving keeps idle and
    /// attacking, whose bit is off, as well as bare, deadHome and dying, which have no Moving at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("all:Speed", "idle moving attacking both bare deadHome dying")]
    [InlineData("all:Speed +parked", "idle moving attacking both bare deadHome dying parked")]
    [InlineData("all:Moving", "moving both")]
    [InlineData("all:Moving +parked", "moving both parked")]
    [InlineData("all:Disabled", "parked")]
    [InlineData("off:Moving", "idle attacking")]
    [InlineData("off:Moving +parked", "idle attacking")]
    [InlineData("either:Moving", "idle moving attacking both")]
    [InlineData("either:Moving +parked", "idle moving attacking both parked")]
    [InlineData("all:Moving all:Attacking", "both")]
    [InlineData("all:Moving none:Attacking", "moving")]
    [InlineData("either:Attacking off:Moving", "idle attacking")]
    [InlineData("any:Moving any:Attacking", "moving attacking both")]
    [InlineData("any:Home any:Moving", "moving both deadHome")]
    [InlineData("all:Speed none:Moving", "idle attacking bare deadHome dying")]
    [InlineData("all:Speed none:Home", "idle moving attacking both bare dying")]
    [InlineData("all:Dead", "deadHome")]
    [InlineData("off:Dead", "dying")]
    [InlineData("either:Dead", "deadHome dying")]
    [InlineData("all:Speed none:Dead", "idle moving attacking both bare dying")]
    public void Filter_matches_exactly_the_expected_entities(string filter, string expected)
    {
        var query = Build(_world, filter);

        var found = query.GetEntities().Select(e => _names[e]).ToArray();

        // Both sides are sorted because the query's own order is not the point here. An entity
        // returned twice would still fail, since the sequences are compared item by item.
        Assert.Equal(expected.Split(' ').Order(), found.Order());
        Assert.Equal(found.Length, query.Count());
        Assert.Equal(found.Length == 0, query.IsEmpty);
    }

    [Theory]
    [InlineData("all:Speed")]
    [InlineData("all:Moving")]
    [InlineData("off:Moving +parked")]
    [InlineData("any:Home any:Moving")]
    public void Every_way_of_walking_a_query_sees_the_same_order(string filter)
    {
        var query = Build(_world, filter);
        var copied = query.GetEntities();

        var walk = new RecordEntities { Seen = new Entity[copied.Length] };
        // Speed can be walked even where the filter does not name it, because Make gives it to
        // every entity in this world.
        query.ForEachEntity<RecordEntities, Speed>(ref walk);
        var speeds = new Speed[copied.Length];
        query.CopyComponentsTo<Speed>(speeds);

        Assert.Equal(copied, walk.Seen);
        // Speeds are unique per entity, so equal value sequences mean that CopyComponentsTo wrote
        // its rows in the same order as GetEntities.
        Assert.Equal(copied.Select(e => _world.Get<Speed>(e).Value), speeds.Select(s => s.Value));
    }

    struct RecordEntities : IForEachWithEntity<Speed>
    {
        public Entity[] Seen;
        public void Execute(in EntityContext context, ref Speed speed) => Seen[context.IndexInQuery] = context.Entity;
    }

    [Fact]
    public void Toggling_a_bit_changes_the_match_without_moving_the_entity()
    {
        var moving = Build(_world, "all:Moving");
        var everyone = Build(_world, "all:Speed");
        var idle = _names.First(p => p.Value == "idle").Key;
        // Taken before the flip: an entity moved to another row or archetype would change this
        // sequence.
        var orderBefore = everyone.GetEntities();

        _world.SetEnabled<Moving>(idle, true);

        Assert.Contains(idle, moving.GetEntities());
        Assert.True(_world.IsEnabled<Moving>(idle));
        Assert.Equal(orderBefore, everyone.GetEntities());
    }

    [Fact]
    public void A_query_built_before_its_archetypes_exist_finds_them_later()
    {
        // No entity made by the constructor has Position, so at this point the query has nothing
        // to match.
        var query = _world.Query().WithAll<Position>().WithNone<Home>().Build();
        Assert.True(query.IsEmpty);

        var plain = _world.CreateEntity();
        _world.Add(plain, new Position());
        var withHome = _world.CreateEntity();
        _world.Add(withHome, new Position());
        _world.Add(withHome, new Home());
        var withSpeed = _world.CreateEntity();
        _world.Add(withSpeed, new Position());
        _world.Add(withSpeed, new Speed(1));

        Assert.Equal([plain, withSpeed], query.GetEntities());
        _world.Destroy(plain);
        // The two matches leave in different ways, one destroyed and one losing the component, and
        // the query has to drop both.
        _world.Remove<Position>(withSpeed);
        Assert.True(query.IsEmpty);
    }
}
