using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;
using Xunit;

namespace TileLegion.Engine.Tests.Jobs;

public sealed class JobTests
{
    struct CountVisits : IParallelForJob
    {
        public int[] Visits;
        public void Execute(int index) => Interlocked.Increment(ref Visits[index]);
    }

    struct ThrowAt : IParallelForJob
    {
        public int Bad;
        public int[] Visits;
        public void Execute(int index)
        {
            if (index == Bad) throw new InvalidOperationException($"bad index {index}");
            Interlocked.Increment(ref Visits[index]);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1000, 1)]
    [InlineData(1000, 10)]
    [InlineData(1001, 1000)]
    [InlineData(100_000, 64)]
    public void Parallel_for_visits_every_index_exactly_once(int count, int batch)
    {
        var job = new CountVisits { Visits = new int[count] };

        var handle = ParallelFor.Start(job, count, batch);

        Assert.True(handle.Complete());
        Assert.True(handle.IsCompleted);
        Assert.All(job.Visits, v => Assert.Equal(1, v));
        Assert.True(handle.Complete()); // a second wait is harmless
    }

    [Theory]
    [InlineData(3000, 37, 1)]
    [InlineData(500, 1000, 7)]
    public void Back_to_back_jobs_reuse_pooled_work_without_running_a_batch_twice(int jobs, int count, int batch)
    {
        // Workers the pool starts late must not claim batches of a later run of the same pooled instance twice.
        var visits = new int[jobs][];
        for (int j = 0; j < jobs; j++)
        {
            visits[j] = new int[count + j % 5];
            Assert.True(ParallelFor.Start(new CountVisits { Visits = visits[j] }, visits[j].Length, batch).Complete());
        }

        Assert.All(visits, v => Assert.All(v, n => Assert.Equal(1, n)));
    }

    [Fact]
    public void Several_jobs_in_flight_at_once_all_finish()
    {
        // More jobs than the dispatcher has slots, so the overflow path runs too.
        var jobs = Enumerable.Range(0, 80).Select(i => new CountVisits { Visits = new int[500 + i] }).ToArray();

        var handles = jobs.Select(j => ParallelFor.Start(j, j.Visits.Length, 3)).ToArray();

        Assert.All(handles.Reverse(), h => Assert.True(h.Complete()));
        Assert.All(jobs, j => Assert.All(j.Visits, n => Assert.Equal(1, n)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_job_completes_reports_failure_and_logs(bool parallel)
    {
        var job = new ThrowAt { Bad = 17, Visits = new int[100] };
        var errors = new List<string>();

        bool ok;
        using (Log.Listen(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); }))
            ok = parallel ? ParallelFor.Start(job, 100, 1).Complete() : ParallelFor.Run(job, 100);

        Assert.False(ok);
        Assert.Contains(errors, e => e.Contains("ThrowAt") && e.Contains("bad index 17"));
        // Batches of one let every other index run; the inline run stops inside its single batch.
        Assert.Equal(parallel ? 99 : 17, job.Visits.Sum());
    }

    [Fact]
    public void A_throwing_chunk_job_is_reported_by_its_handle_and_the_pool_stays_usable()
    {
        using var world = new World();
        for (int i = 0; i < 5000; i++) world.Add(world.CreateEntity(), new Tests.Ecs.Speed(i));
        var query = world.Query().WithAll<Tests.Ecs.Speed>().Build();

        Assert.False(query.RunParallel(new ThrowingChunk()).Complete());
        var job = new CountVisits { Visits = new int[10] };
        Assert.True(ParallelFor.Start(job, 10, 1).Complete());
        Assert.Equal(10, job.Visits.Sum());
    }

    struct ThrowingChunk : IChunkJob
    {
        public void Execute(in ChunkView chunk)
        {
            if (chunk.ChunkIndex == 1) throw new InvalidOperationException("chunk 1 fails");
        }
    }

    [Fact]
    public void A_handle_can_be_polled_without_blocking_until_the_job_is_done()
    {
        using var gate = new ManualResetEventSlim(false);
        var handle = ParallelFor.Start(new WaitFor { Gate = gate }, 1, 1);

        Assert.False(handle.IsCompleted);
        gate.Set();
        Assert.True(handle.Complete());
        Assert.True(handle.IsCompleted);
        Assert.True(default(CompletionHandle).IsCompleted);
    }

    struct WaitFor : IParallelForJob
    {
        public ManualResetEventSlim Gate;
        public void Execute(int index) => Gate.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>Records, per batch, whether every index of the job it waits for had already run.</summary>
    struct CheckAfter : IParallelForJob
    {
        public int[] Before;
        public int[] Visits;
        public int[] SawBeforeDone;

        public void Execute(int index)
        {
            Thread.SpinWait(200);
            if (Before.All(v => v == 1)) Interlocked.Increment(ref SawBeforeDone[0]);
            Interlocked.Increment(ref Visits[index]);
        }
    }

    public static TheoryData<string> DependencyStates => new() { "running", "finished", "retired", "none", "empty chain" };

    [Theory]
    [MemberData(nameof(DependencyStates))]
    public void A_dependant_starts_only_once_its_dependency_has_finished(string state)
    {
        using var gate = new ManualResetEventSlim(state != "running");
        var first = new GatedVisits { Gate = gate, Visits = new int[40] };
        var firstHandle = state == "none" ? default : ParallelFor.Start(first, first.Visits.Length, 1);
        if (state == "none") first.Visits.AsSpan().Fill(1);
        if (state == "finished") SpinWait.SpinUntil(() => firstHandle.IsCompleted);
        if (state == "retired") Assert.True(firstHandle.Complete());
        // A job of no batches in between still passes the wait on: the last one waits for the first.
        var waitOn = state == "empty chain" ? ParallelFor.Start(new CountVisits { Visits = [] }, 0, 1, firstHandle) : firstHandle;
        var second = new CheckAfter { Before = first.Visits, Visits = new int[300], SawBeforeDone = new int[1] };

        var secondHandle = ParallelFor.Start(second, second.Visits.Length, 1, waitOn);
        if (state == "running")
        {
            Thread.Sleep(20);
            Assert.False(secondHandle.IsCompleted);
            Assert.Equal(0, second.Visits.Sum());
            gate.Set();
        }

        // Completing the dependant alone helps the job it waits for through as well.
        Assert.True(secondHandle.Complete());
        Assert.All(second.Visits, v => Assert.Equal(1, v));
        Assert.Equal(second.Visits.Length, second.SawBeforeDone[0]);
        Assert.True(firstHandle.IsCompleted);
        Assert.True(firstHandle.Complete());
        Assert.True(waitOn.Complete());
    }

    struct GatedVisits : IParallelForJob
    {
        public ManualResetEventSlim Gate;
        public int[] Visits;
        public void Execute(int index)
        {
            Gate.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Increment(ref Visits[index]);
        }
    }

    [Fact]
    public void A_dependant_of_a_failed_job_still_runs_and_each_handle_reports_its_own_outcome()
    {
        var bad = new ThrowAt { Bad = 3, Visits = new int[10] };
        var after = new CountVisits { Visits = new int[50] };

        var badHandle = ParallelFor.Start(bad, 10, 1);
        var afterHandle = ParallelFor.Start(after, 50, 5, badHandle);

        using (Log.Listen(_ => { }))
        {
            Assert.True(afterHandle.Complete());
            Assert.False(badHandle.Complete());
        }
        Assert.All(after.Visits, v => Assert.Equal(1, v));
    }

    /// <summary>Counts how many batches run at the same moment.</summary>
    struct Overlap : IParallelForJob
    {
        public int[] Counters; // [0] running now, [1] most seen

        public void Execute(int index)
        {
            int now = Interlocked.Increment(ref Counters[0]);
            int seen;
            while (now > (seen = Volatile.Read(ref Counters[1])) && Interlocked.CompareExchange(ref Counters[1], now, seen) != seen) { }
            Thread.Sleep(1);
            Interlocked.Decrement(ref Counters[0]);
        }
    }

    [Theory]
    [InlineData(1, 0, false, 1)]   // a per-job cap holds for the completing thread too
    [InlineData(3, 0, false, 3)]
    [InlineData(0, 2, false, 2)]   // the global setting caps the workers a job wakes
    [InlineData(0, 2, true, 3)]    // ... and a thread that completes the job may help besides them
    [InlineData(2, 6, true, 2)]    // the smaller of the two wins
    public void At_most_the_capped_number_of_threads_run_a_job(int maxWorkers, int workerCount, bool completeAtOnce, int limit)
    {
        int saved = JobScheduler.WorkerCount;
        try
        {
            if (workerCount > 0) JobScheduler.WorkerCount = workerCount;
            var job = new Overlap { Counters = new int[2] };

            var handle = ParallelFor.Start(job, 60, 1, maxWorkers: maxWorkers);
            if (!completeAtOnce) Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)));
            Assert.True(handle.Complete());

            Assert.InRange(job.Counters[1], 1, limit);
        }
        finally
        {
            JobScheduler.WorkerCount = saved;
        }
    }

    /// <summary>Wide enough that a chunk holds the fewest rows, so a small world has many chunks.</summary>
    [System.Runtime.CompilerServices.InlineArray(32)]
    struct Wide : IComponent
    {
        float _first;
    }

    /// <summary>Counts visits per chunk and per query index; optionally busy for a while per chunk.</summary>
    struct CountChunkVisits : IChunkJob
    {
        public int[] Chunks, Rows;
        public double BusySeconds;

        public void Execute(in ChunkView chunk)
        {
            Interlocked.Increment(ref Chunks[chunk.ChunkIndex]);
            for (int i = 0; i < chunk.Count; i++) Interlocked.Increment(ref Rows[chunk.BaseIndex + i]);
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(BusySeconds * System.Diagnostics.Stopwatch.Frequency);
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        }
    }

    public static TheoryData<int, int, double> ChunkSplits => new()
    {
        // chunks below, at and above the number of threads that may help; quick chunks (no worker woken once timed)
        // and slow ones (every worker woken)
        { 1, 8, 0 }, { 2, 1, 0 }, { 9, 8, 0 }, { 16, 15, 0 }, { 17, 15, 0 }, { 100, 2, 0 }, { 100, 8, 0 },
        { 3, 8, 50e-6 }, { 9, 8, 50e-6 }, { 40, 15, 20e-6 }, { 40, 1, 20e-6 },
    };

    [Theory]
    [MemberData(nameof(ChunkSplits))]
    public void A_parallel_chunk_job_runs_every_chunk_once_whatever_the_worker_count(int chunks, int workers, double busySeconds)
    {
        int saved = JobScheduler.WorkerCount;
        try
        {
            JobScheduler.WorkerCount = workers;
            using var world = new World();
            for (int i = 0; i < 64 * chunks; i++) world.Add(world.CreateEntity(), new Wide());
            var query = world.Query().WithAll<Wide>().Build();
            int count = query.Count();
            // a chunk index past the fixture's chunk count fails the job, so the fixture is what it says
            // the runs after the first have the job type's timing, which decides the workers it gets
            for (int run = 0; run < 4; run++)
            {
                var job = new CountChunkVisits { Chunks = new int[chunks], Rows = new int[count], BusySeconds = busySeconds };
                Assert.True(query.RunParallel(job).Complete());
                Assert.All(job.Chunks, v => Assert.Equal(1, v));
                Assert.All(job.Rows, v => Assert.Equal(1, v));
            }
        }
        finally
        {
            JobScheduler.WorkerCount = saved;
        }
    }

    public static TheoryData<string> QuickParkingCases => new() { "alone", "after a lingering job", "dependant on one thread" };

    [Theory]
    [MemberData(nameof(QuickParkingCases))]
    public void Jobs_whose_workers_park_at_once_are_finished_by_the_workers_alone(string shape)
    {
        // Nobody helps: each job is only polled, so a wake-up lost while a worker parks would leave it unfinished.
        // The gaps between jobs vary so that some open while workers are on their way to parking.
        for (int round = 0; round < 1500; round++)
        {
            var first = new CountVisits { Visits = new int[1 + round % 3] };
            var last = new CountVisits { Visits = new int[1 + round % 17] };
            var before = shape == "alone" ? default : ParallelFor.Start(first, first.Visits.Length, 1);
            var handle = shape == "dependant on one thread"
                ? ParallelForWork<CountVisits>.Schedule(last, last.Visits.Length, 1, before, maxWorkers: 1, lingers: false)
                : ParallelForWork<CountVisits>.Schedule(last, last.Visits.Length, 1, default, maxWorkers: 0, lingers: false);

            Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted && before.IsCompleted, TimeSpan.FromSeconds(10)), $"round {round}");
            Assert.True(handle.Complete());
            Assert.True(before.Complete());
            Assert.All(last.Visits, v => Assert.Equal(1, v));
            Thread.SpinWait(round % 160);
        }
    }

    [Fact]
    public void Worker_settings_refuse_counts_below_one()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => JobScheduler.WorkerCount = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => ParallelFor.Start(new CountVisits { Visits = [] }, 0, 1, maxWorkers: -1));
    }
}
