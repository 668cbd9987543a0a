/*
 * Fills the bounded list, set and multi-map up to and past their capacity, and checks that what
 * does not fit is refused and counted. The parallel tests write from jobs through each container's
 * parallel writer, wait on Complete, and only then read counts and contents. As the order of
 * arrival between threads is open, they compare totals and distinct values, not positions. The
 * single-threaded tests cover removal, where order and the reuse of freed room do matter.
 */
using TileLegion.Engine.Jobs;
using Xunit;

namespace TileLegion.Engine.Tests.Jobs;

public sealed class ContainerTests
{
    struct FillList : IParallelForJob
    {
        public BoundedList<int>.ParallelWriter Writer;
        public void Execute(int index) => Writer.TryAdd(index);
    }

    struct FillSet : IParallelForJob
    {
        public BoundedHashSet<int>.ParallelWriter Writer;
        public int Distinct;
        /// <summary>
        /// Copies of the job struct share this one array, so the test can read the counts from its
        /// own copy once the job is complete.
        /// </summary>
        public int[] NewCounts;
        public void Execute(int index)
        {
            // Several threads may try the same key at once, hence the interlocked count. With
            // Distinct at 3, indices 1, 4 and 7 all try key 1, and only one may be told it was
            // new.
            if (Writer.TryAdd(index % Distinct)) Interlocked.Increment(ref NewCounts[index % Distinct]);
        }
    }

    struct FillMap : IParallelForJob
    {
        public BoundedMultiHashMap<int, int>.ParallelWriter Writer;
        public int Keys;
        /// <summary>
        /// The key can be worked out again from the value: with 37 keys, value 40 belongs under key
        /// 3.
        /// </summary>
        public void Execute(int index) => Writer.TryAdd(index % Keys, index);
    }

    [Theory]
    [InlineData(100, 50, 1)]
    [InlineData(100, 100, 7)]
    [InlineData(65_536, 100_000, 64)]
    [InlineData(0, 10, 1)]
    public void An_over_full_list_refuses_and_counts_from_parallel_writers(int capacity, int writes, int batch)
    {
        var list = new BoundedList<int>(capacity);

        Assert.True(ParallelFor.Start(new FillList { Writer = list.GetParallelWriter() }, writes, batch).Complete());

        int kept = Math.Min(capacity, writes);
        Assert.Equal(kept, list.Count);
        Assert.Equal(writes - kept, list.Refused);
        // Two slots holding the same number would lower the distinct count, so this catches lost
        // and doubled writes that Count alone would miss.
        Assert.Equal(kept, list.AsSpan().ToArray().Distinct().Count(v => v >= 0 && v < writes));
    }

    [Fact]
    public void A_list_drops_its_first_entries_and_keeps_the_rest_in_order()
    {
        var list = new BoundedList<int>(8);
        for (int i = 0; i < 6; i++) list.TryAdd(i);

        list.RemoveFirst(4);

        Assert.Equal([4, 5], list.AsSpan().ToArray());
        // Two entries remain, so index 2 is out of range even though the capacity is 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);

        // appends past the end of the storage go round to the freed front, up to the capacity and no further
        for (int i = 6; i < 13; i++) Assert.Equal(i < 12, list.TryAdd(i));
        // Two entries were left and six of the seven appends fit, which makes 8; the value 12 is
        // the one refused.
        Assert.Equal((8, 1), (list.Count, list.Refused));
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11], Enumerable.Range(0, list.Count).Select(i => list[i]));
        list.RemoveFirst(3);
        Assert.Equal(7, list[0]);
        // The entries now run over the end of the storage and on from its start, yet the span must
        // show them as one run in order, and the next append must land behind 11.
        Assert.Equal([7, 8, 9, 10, 11], list.AsSpan().ToArray());
        list.TryAdd(12);
        Assert.Equal([7, 8, 9, 10, 11, 12], list.AsSpan().ToArray());
    }

    [Theory]
    [InlineData(1000, 500, 20_000)]
    [InlineData(100, 500, 20_000)]
    [InlineData(1, 3, 100)]
    public void A_set_admits_each_key_once_and_counts_keys_past_capacity(int capacity, int distinct, int writes)
    {
        var set = new BoundedHashSet<int>(capacity);
        var job = new FillSet { Writer = set.GetParallelWriter(), Distinct = distinct, NewCounts = new int[distinct] };

        Assert.True(ParallelFor.Start(job, writes, 32).Complete());

        int kept = Math.Min(capacity, distinct);
        Assert.Equal(kept, set.Count);
        // With capacity 100 and 500 keys, 100 keys count one success each and the other 400 none.
        Assert.Equal(kept, job.NewCounts.Count(c => c == 1));
        Assert.All(job.NewCounts, c => Assert.InRange(c, 0, 1));
        Assert.Equal(kept, Enumerable.Range(0, distinct).Count(k => set.Contains(k)));
        // Each key is tried many times, 20,000 / 500 = 40 in the larger cases, so only the
        // presence of refusals is checked. Repeats of a key already held must not count as
        // refusals.
        if (distinct > capacity) Assert.True(set.Refused > 0);
        else Assert.Equal(0, set.Refused);
    }

    [Fact]
    public void A_set_keeps_finding_keys_after_many_removals()
    {
        var set = new BoundedHashSet<int>(64);
        for (int round = 0; round < 50; round++)
        {
            // Every round fills the set to the brim with fresh keys, so 3,200 keys pass through 64
            // places. Room not given back by Remove would show as a failed add.
            for (int k = 0; k < 64; k++) Assert.True(set.TryAdd(round * 1000 + k));
            for (int k = 0; k < 64; k += 2) Assert.True(set.Remove(round * 1000 + k));
            for (int k = 1; k < 64; k += 2) Assert.True(set.Contains(round * 1000 + k));
            for (int k = 1; k < 64; k += 2) set.Remove(round * 1000 + k);
            Assert.Equal(0, set.Count);
        }
        Assert.Equal(0, set.Refused);
    }

    [Theory]
    [InlineData(10_000, 10_000, 37)]
    [InlineData(1_000, 10_000, 37)]
    public void A_multi_map_returns_every_value_of_a_key_and_counts_refusals(int capacity, int writes, int keys)
    {
        var map = new BoundedMultiHashMap<int, int>(capacity);

        Assert.True(ParallelFor.Start(new FillMap { Writer = map.GetParallelWriter(), Keys = keys }, writes, 64).Complete());

        Assert.Equal(Math.Min(capacity, writes), map.Count);
        Assert.Equal(writes - map.Count, map.Refused);
        int total = 0;
        for (int key = 0; key < keys; key++)
        {
            foreach (int value in map.GetValues(key))
            {
                Assert.Equal(key, value % keys);
                total++;
            }
        }
        // Together with the check on each value, this shows that no kept value is missing or
        // returned twice in place of another.
        Assert.Equal(map.Count, total);
        Assert.False(map.ContainsKey(keys + 1));
        map.Clear();
        Assert.False(map.ContainsKey(0));
    }
}
