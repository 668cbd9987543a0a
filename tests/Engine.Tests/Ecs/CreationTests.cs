using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

/// <summary>Copies of a template made in one call, and copies requested from jobs through a command buffer.</summary>
public sealed class CreationTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>A disabled template with data, an off bit, a buffer element and a managed object.</summary>
    Entity Template(int speed)
    {
        var template = _world.CreateEntity();
        _world.Add(template, new Speed(speed));
        _world.Add(template, new Position { X = 1, Y = 2, Z = 3 });
        _world.Add(template, new Moving { Clip = 4 });
        _world.SetEnabled<Moving>(template, false);
        _world.AddBuffer<Hit>(template).Add(new Hit(5));
        _world.SetManaged(template, new Paths { Meshes = ["m"] });
        // Keeps the template out of queries that do not ask for disabled entities, which the
        // parallel test depends on. Copies inherit it.
        _world.Add(template, new Disabled());
        return template;
    }

    /// <summary>
    /// The literals 4 and 5 repeat what Template sets. The managed object must be the same instance
    /// in both, while buffer elements are compared by value, so a buffer changed by a test has to
    /// be restored first.
    /// </summary>
    void AssertCopyOf(Entity template, Entity copy)
    {
        Assert.NotEqual(template, copy);
        Assert.Equal(_world.Get<Speed>(template), _world.Get<Speed>(copy));
        Assert.Equal(_world.Get<Position>(template), _world.Get<Position>(copy));
        Assert.Equal(4, _world.Get<Moving>(copy).Clip);
        Assert.False(_world.IsEnabled<Moving>(copy));
        Assert.True(_world.Has<Disabled>(copy));
        Assert.Same(_world.GetManaged<Paths>(template), _world.GetManaged<Paths>(copy));
        Assert.Equal([5], _world.GetBuffer<Hit>(copy).AsSpan().ToArray().Select(h => h.Amount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3000)]
    public void Bulk_copies_match_the_template_and_leave_existing_entities_alone(int count)
    {
        var template = Template(7);
        var earlier = _world.Instantiate(template);
        // Differs from the template's 7, so a bulk copy that wrote over this entity would be
        // noticed.
        _world.Get<Speed>(earlier).Value = 8;
        var copies = new Entity[count];

        _world.Instantiate(template, copies);
        // If copies shared buffer storage with each other or with the template, this extra element
        // would turn up more than once or in the template's buffer.
        foreach (var copy in copies) _world.GetBuffer<Hit>(copy).Add(new Hit(6));

        Assert.Equal(count, copies.Distinct().Count());
        Assert.All(copies, copy => Assert.Equal([5, 6], _world.GetBuffer<Hit>(copy).AsSpan().ToArray().Select(h => h.Amount)));
        Assert.Equal([5], _world.GetBuffer<Hit>(template).AsSpan().ToArray().Select(h => h.Amount));
        Assert.Equal(8, _world.Get<Speed>(earlier).Value);
        // Takes the added 6 away again, since AssertCopyOf expects exactly one element.
        foreach (var copy in copies) _world.GetBuffer<Hit>(copy).RemoveAt(1);
        foreach (var copy in copies) AssertCopyOf(template, copy);
        // The template, the earlier copy and the new ones.
        Assert.Equal(count + 2, _world.Query().WithAll<Speed>().IncludeDisabled().Build().Count());
    }

    /// <summary>Every requester asks for two copies of its template and gives each its own speed.</summary>
    struct RequestCopies : IForEachWithEntity<Position>
    {
        public CommandBuffer.ParallelWriter Writer;
        public Entity Template;

        public void Execute(in EntityContext context, ref Position requester)
        {
            for (int i = 0; i < 2; i++)
            {
                var copy = Writer.Instantiate(context.ChunkIndex, Template);
                // Gives each copy its own value: the requester at index 3 writes 1006 and 1007, so
                // n requesters fill the range from 1000 to 999 + 2n without gaps.
                Writer.Set(context.ChunkIndex, copy, new Speed(1000 + 2 * context.IndexInQuery + i));
                Writer.Remove<Disabled>(context.ChunkIndex, copy);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5000)]
    public void Copies_requested_from_a_parallel_job_are_made_at_playback_with_what_was_recorded_for_them(int requesters)
    {
        var template = Template(7);
        for (int i = 0; i < requesters; i++) _world.Add(_world.CreateEntity(), new Position());
        // The template has a Position too, but being disabled it does not match and makes no
        // request of its own.
        var query = _world.Query().WithAll<Position>().Build();
        var buffer = new CommandBuffer();

        Assert.True(query.RunParallelEntity<RequestCopies, Position>(new RequestCopies { Writer = buffer.GetParallelWriter(), Template = template }).Complete());
        buffer.Apply(_world);

        // Finds the copies alone: requesters have no Speed, and the template is still disabled.
        var copies = _world.Query().WithAll<Speed, Position>().Build().GetEntities();
        // Sorted before comparing, so a missing, repeated or wrong speed fails whatever order the
        // copies come in.
        Assert.Equal(Enumerable.Range(1000, 2 * requesters), copies.Select(c => _world.Get<Speed>(c).Value).Order());
        Assert.All(copies, copy =>
        {
            Assert.False(_world.Has<Disabled>(copy));
            Assert.Equal(new Position { X = 1, Y = 2, Z = 3 }, _world.Get<Position>(copy));
            Assert.Equal([5], _world.GetBuffer<Hit>(copy).AsSpan().ToArray().Select(h => h.Amount));
        });
        Assert.True(buffer.IsEmpty);
    }

    [Fact]
    public void A_stand_in_names_no_entity_outside_its_playback_and_a_gone_template_makes_nothing()
    {
        var template = Template(7);
        var buffer = new CommandBuffer();
        var standIn = buffer.Instantiate(template);
        Assert.False(_world.Exists(standIn));
        Assert.Throws<InvalidOperationException>(() => _world.Add(standIn, new Home()));

        var gone = _world.CreateEntity();
        var fromGone = buffer.Instantiate(gone);
        buffer.Add(fromGone, new Home());
        buffer.Add(standIn, new Home());
        // Destroyed after recording but before Apply, so the template is found missing only at
        // playback.
        _world.Destroy(gone);
        var warnings = new List<string>();
        using (Log.Listen(entry => { if (entry.Level == LogLevel.Warning) warnings.Add(entry.Message); }))
            buffer.Apply(_world);

        var made = Assert.Single(_world.Query().WithAll<Home>().IncludeDisabled().Build().GetEntities());
        AssertCopyOf(template, made);
        Assert.Contains(warnings, w => w.Contains("skipped 2"));
    }
}
