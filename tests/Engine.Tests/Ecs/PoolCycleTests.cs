/*
 * Takes entities through spawning, revealing, parking and reuse, and checks at each stage which of
 * them a query can see. The jobs only record structural changes through a parallel writer; the
 * world changes when the buffer is applied, after the job has completed. Two marks steer the
 * cycle: Disabled hides an entity from ordinary queries, and the Live bit tells Reveal which
 * hidden entities to show.
 */
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

/// <summary>
/// The way battle entities live: copies of a hidden template are made live by a job over hidden entities, parked
/// again through a command buffer, and reused from a free list.
/// </summary>
public sealed class PoolCycleTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    public struct Live : IEnableable { public int Serial; }

    struct Reveal : IChunkJob
    {
        public CommandBuffer.ParallelWriter Writer;

        public void Execute(in ChunkView chunk)
        {
            var entities = chunk.Entities;
            // Recorded rather than done here, because the world refuses structural changes while a
            // chunk job runs.
            foreach (var row in chunk) Writer.Remove<Disabled>(chunk.ChunkIndex, entities[row.Row]);
        }
    }

    struct Park : IParallelForJob
    {
        public Entity[] Entities;
        public CommandBuffer.ParallelWriter Writer;

        public void Execute(int index)
        {
            Writer.Add(index, Entities[index], new Disabled());
            // Switching Live off keeps a parked entity out of hiddenLive, so the next Reveal
            // leaves it hidden unless it was taken from the free list again.
            Writer.SetEnabled<Live>(index, Entities[index], false);
            Writer.Remove<Moving>(index, Entities[index]);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3000, 2)]
    [InlineData(500, 5)]
    public void Spawned_copies_become_visible_and_parked_ones_vanish_and_are_reused(int units, int cycles)
    {
        var template = _world.CreateEntity();
        _world.Add(template, new Speed(9));
        _world.Add(template, new Live());
        // With this bit off the template does not match hiddenLive, so Reveal never touches it.
        // Copies start with the bit off too and have it switched on in the loop below.
        _world.SetEnabled<Live>(template, false);
        _world.Add(template, new Disabled());
        // Naming Disabled in the filter is what lets this query see hidden entities; the next
        // query does not name it and skips them.
        var hiddenLive = _world.Query().WithAll<Live, Disabled>().Build();
        var visible = _world.Query().WithAll<Live, Speed>().Build();
        var buffer = new CommandBuffer();
        var free = new Stack<Entity>();
        var made = new HashSet<Entity>();

        for (int cycle = 0; cycle < cycles; cycle++)
        {
            for (int i = 0; i < units; i++)
            {
                // The first cycle finds the stack empty and instantiates every unit; later cycles
                // pop the ones pushed at the end of the cycle before.
                var e = free.Count > 0 ? free.Pop() : _world.Instantiate(template);
                made.Add(e);
                // Moving has to be added each time, since the template lacks it and Park removes
                // it.
                _world.Add(e, new Moving { Clip = cycle });
                // Gives each unit its own number across cycles: with 500 units, unit 3 of cycle 2
                // gets 2 * 500 + 3 = 1003.
                _world.Set(e, new Live { Serial = cycle * units + i });
                _world.SetEnabled<Live>(e, true);
            }
            Assert.True(visible.IsEmpty);

            Assert.True(hiddenLive.RunParallel(new Reveal { Writer = buffer.GetParallelWriter() }).Complete());
            buffer.Apply(_world);

            var shown = visible.GetEntities();
            Assert.Equal(units, shown.Length);
            Assert.All(shown, e => Assert.Equal(cycle, _world.Get<Moving>(e).Clip));
            Assert.True(_world.Has<Disabled>(template));

            Assert.True(ParallelFor.Start(new Park { Entities = shown, Writer = buffer.GetParallelWriter() }, shown.Length, 1).Complete());
            buffer.Apply(_world);
            foreach (var e in shown) free.Push(e);

            Assert.True(visible.IsEmpty);
            Assert.All(shown, e => Assert.False(_world.Has<Moving>(e)));
        }
        Assert.Equal(units, made.Count); // later cycles reused every parked entity
    }
}
