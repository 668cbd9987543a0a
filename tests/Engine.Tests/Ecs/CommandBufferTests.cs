/*
 * Checks that commands recorded into a CommandBuffer, directly or from parallel jobs, change the
 * world at playback in a fixed order. The tests record through the buffer or its parallel writers,
 * complete any job, call Apply and then read the world. Playback goes by sort key, then by the
 * order in which the writers were taken, then by recording order. The last test leaves playback to
 * the world's update, with one system that records and a later one that looks at what has been
 * applied so far.
 */
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

public sealed class CommandBufferTests : IDisposable
{
    readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>Every chunk appends one record per row, tagged with its chunk index, to one shared log entity.</summary>
    struct AppendFromChunks : IChunkJob
    {
        public CommandBuffer.ParallelWriter Writer;
        public Entity Log;

        public void Execute(in ChunkView chunk)
        {
            // The amount encodes chunk and speed: speed 1500 in chunk 2 gives 201500. Speeds stay
            // below 100,000, so the ranges of two chunks never overlap and sorted amounts prove
            // the playback order.
            var speeds = chunk.GetSpan<Speed>();
            foreach (var row in chunk)
                Writer.Append(chunk.ChunkIndex, Log, new Hit(chunk.ChunkIndex * 100_000 + speeds[row.Row].Value));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3_000)]
    [InlineData(40_000)]
    public void Commands_from_parallel_chunks_play_back_in_sort_key_then_recording_order_on_every_run(int entities)
    {
        // Speeds rise with creation order, which the ascending check below depends on.
        for (int i = 0; i < entities; i++) _world.Add(_world.CreateEntity(), new Speed(i));
        var log = _world.CreateEntity();
        _world.AddBuffer<Hit>(log);
        var query = _world.Query().WithAll<Speed>().Build();
        var buffer = new CommandBuffer();
        int[]? firstRun = null;

        for (int run = 0; run < 4; run++)
        {
            // The log entity and the command buffer are reused by all the runs, so the previous
            // run's records must go first or the length check would fail.
            _world.GetBuffer<Hit>(log).Clear();
            // The job must be complete before Apply, since its chunks are still recording until
            // then.
            Assert.True(query.RunParallel(new AppendFromChunks { Writer = buffer.GetParallelWriter(), Log = log }).Complete());
            buffer.Apply(_world);

            var played = _world.GetBuffer<Hit>(log).AsSpan().ToArray().Select(h => h.Amount).ToArray();
            Assert.Equal(entities, played.Length);
            Assert.Equal(played.Order(), played); // chunk keys ascend; rows ascend inside a chunk
            firstRun ??= played;
            // Threads may take the chunks in another order each time, yet the result must not
            // change.
            Assert.Equal(firstRun, played);
        }
        Assert.True(buffer.IsEmpty);
    }

    [Fact]
    public void A_parallel_run_over_a_query_that_matches_nothing_leaves_structural_changes_allowed()
    {
        var query = _world.Query().WithAll<Speed>().Build();
        var buffer = new CommandBuffer();
        // Log is left at its default because no chunk matches, so Execute is not called.
        for (int run = 0; run < 2; run++)
            Assert.True(query.RunParallel(new AppendFromChunks { Writer = buffer.GetParallelWriter() }).Complete());
        // Creating an entity and adding a component are structural changes; they would fail here
        // if an empty run left the world closed to them.
        var e = _world.CreateEntity();
        _world.Add(e, new Speed(1));
        Assert.Equal(1, query.Count());
    }

    [Fact]
    public void Within_one_key_an_earlier_writer_plays_first_so_the_later_one_wins()
    {
        var e = _world.CreateEntity();
        _world.Add(e, new Moving());
        var buffer = new CommandBuffer();
        // The order of these two calls ranks the writers within a key, whichever of them records
        // first.
        var first = buffer.GetParallelWriter();
        var second = buffer.GetParallelWriter();

        // Playback order differs from recording order here: key 5 from the first writer (off), key
        // 5 from the second (on), then key 9 (on).
        second.SetEnabled<Moving>(5, e, true);
        first.SetEnabled<Moving>(5, e, false);
        first.SetEnabled<Moving>(9, e, true);
        buffer.Apply(_world);
        Assert.True(_world.IsEnabled<Moving>(e)); // key 9 plays last

        // Both writers are used again after Apply. With key 5 alone, the first writer's "on" plays
        // before the second's "off", so the bit ends up off.
        first.SetEnabled<Moving>(5, e, true);
        second.SetEnabled<Moving>(5, e, false);
        buffer.Apply(_world);
        Assert.False(_world.IsEnabled<Moving>(e));
    }

    [Fact]
    public void Every_command_kind_applies_and_commands_on_gone_entities_are_skipped_with_a_warning()
    {
        var e = _world.CreateEntity();
        var gone = _world.CreateEntity();
        var buffer = new CommandBuffer();
        buffer.Add(e, new Speed(3));
        buffer.Add(e, new Moving { Clip = 1 });
        buffer.SetEnabled<Moving>(e, false);
        buffer.Add(e, new Home());
        buffer.AddBuffer<Hit>(e);
        buffer.Append(e, new Hit(4));
        buffer.SetManaged(e, new Paths { Meshes = ["m"] });
        buffer.SetName(e, "unit");
        // Plays after the Add of 3 above, so the speed ends at 5; in the same way Home is added
        // and later removed.
        buffer.Set(e, new Speed(5));
        buffer.Remove<Home>(e);
        buffer.Add(gone, new Speed(1));
        buffer.Destroy(gone);
        // The one command that is skipped: the Add before Destroy still finds the entity, so the
        // warning counts 1.
        buffer.Add(gone, new Speed(2));
        var warnings = new List<string>();
        using (Log.Listen(entry => { if (entry.Level == LogLevel.Warning) warnings.Add(entry.Message); }))
            buffer.Apply(_world);

        Assert.Equal(5, _world.Get<Speed>(e).Value);
        Assert.False(_world.IsEnabled<Moving>(e));
        Assert.False(_world.Has<Home>(e));
        Assert.Equal(4, _world.GetBuffer<Hit>(e)[0].Amount);
        Assert.Equal("m", _world.GetManaged<Paths>(e).Meshes[0]);
        Assert.Equal("unit", _world.GetName(e));
        Assert.False(_world.Exists(gone));
        Assert.Contains(warnings, w => w.Contains("skipped 1"));
    }

    [Fact]
    public void A_system_buffer_plays_after_its_job_and_the_end_buffer_after_the_whole_step()
    {
        var e = _world.CreateEntity();
        _world.Add(e, new Speed(1));
        _world.Add(e, new Moving());
        // Starts switched off, so that the end buffer switching it on can be noticed.
        _world.SetEnabled<Moving>(e, false);
        // Both systems are marked for manual creation, so they are asked for before the update
        // that has to run them.
        var recorder = _world.GetSystem<RecordingSystem>();
        var observer = _world.GetSystem<ObservingSystem>();

        _world.Update(0.1f);

        Assert.True(observer.SawHome);        // own buffer: applied before the next system
        Assert.False(observer.SawMoving);     // end buffer: not yet during the step
        Assert.True(_world.IsEnabled<Moving>(e));
        Assert.Equal(1, recorder.Runs);
    }

    [ManualCreation]
    sealed class RecordingSystem : WorldSystem
    {
        Query _query = null!;
        public int Runs;

        /// <summary>
        /// WithEither matches whether Moving is on or off; the entity has it off at this point and
        /// would otherwise be left out.
        /// </summary>
        protected internal override void OnCreate() => _query = Query().WithAll<Speed>().WithEither<Moving>().Build();

        protected internal override void OnUpdate()
        {
            Runs++;
            // The job is handed over through PendingJob instead of being completed here. Commands
            // must then wait for it and play before the next system, while the end buffer plays
            // after the whole step.
            PendingJob = _query.RunParallel(new Record { Own = Commands.GetParallelWriter(), End = World.EndOfStepCommands.GetParallelWriter() });
        }

        struct Record : IChunkJob
        {
            public CommandBuffer.ParallelWriter Own, End;

            public void Execute(in ChunkView chunk)
            {
                foreach (var row in chunk)
                {
                    var entity = chunk.Entities[row.Row];
                    Own.Add(chunk.ChunkIndex, entity, new Home());
                    End.SetEnabled<Moving>(chunk.ChunkIndex, entity, true);
                }
            }
        }
    }

    /// <summary>
    /// Runs after the recording system in the same step, so its two flags show which of the buffers
    /// has been played by then.
    /// </summary>
    [ManualCreation]
    [RunsAfter(typeof(RecordingSystem))]
    sealed class ObservingSystem : WorldSystem
    {
        Query _home = null!, _moving = null!;
        public bool SawHome, SawMoving;

        protected internal override void OnCreate()
        {
            _home = Query().WithAll<Home>().Build();
            // WithAll counts only entities whose Moving is switched on, so this stays empty until
            // the end buffer has played.
            _moving = Query().WithAll<Moving>().Build();
        }

        protected internal override void OnUpdate()
        {
            SawHome = !_home.IsEmpty;
            SawMoving = !_moving.IsEmpty;
        }
    }
}
