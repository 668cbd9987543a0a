using System.Numerics;
using TileLegion.Engine.Avoidance;
using Xunit;

namespace TileLegion.Engine.Tests.Avoidance;

public class AvoidanceSimulationTests
{
    const float Dt = 0.05f;

    [Theory]
    [InlineData(0f, 2f, 2f)]     // exactly head-on: a symmetric tie both must break the same way
    [InlineData(0.3f, 2f, 2f)]   // slightly offset
    [InlineData(0f, 2f, 0.5f)]   // a fast and a slow walker
    public void Two_agents_head_on_pass_without_overlap(float offset, float speedA, float speedB)
    {
        using var crowd = new Crowd();
        crowd.Add(Crowd.Walker(0, new Vector2(-5, 0), maxSpeed: speedA), new Vector2(5, offset));
        crowd.Add(Crowd.Walker(1, new Vector2(5, offset), maxSpeed: speedB), new Vector2(-5, 0));

        float smallest = float.MaxValue;
        for (int step = 0; step < 800 && !crowd.AllArrived(0.01f); step++)
        {
            crowd.Step(Dt);
            smallest = MathF.Min(smallest, crowd.SmallestGap());
        }

        Assert.True(crowd.AllArrived(0.01f));
        Assert.True(smallest >= 0f, $"bodies overlapped by {-smallest}");
    }

    [Fact]
    public void A_ring_of_200_swaps_sides_without_any_pair_overlapping()
    {
        using var crowd = new Crowd(workers: 8);
        const int count = 200;
        const float ringRadius = 40f;
        const float frame = 1f / 60f;
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            var p = ringRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            crowd.Add(Crowd.Walker(i, p), -p);
        }

        float smallest = float.MaxValue;
        int steps = 0;
        for (; steps < 9000 && !crowd.AllArrived(0.05f); steps++)
        {
            crowd.Step(frame);
            smallest = MathF.Min(smallest, crowd.SmallestGap());
        }

        Assert.True(crowd.AllArrived(0.05f), $"not all arrived after {steps} steps");
        // When all 200 meet in the middle no velocity keeps every pair apart, and the fallback spreads
        // the unavoidable violation evenly. That costs less than 1% of a body width at 60 steps a second
        // (it grows with the step time); anything near 2% means the avoidance itself is wrong.
        Assert.True(smallest >= -0.02f, $"bodies overlapped by {-smallest}");
    }

    public static TheoryData<string, bool> Outlines => new()
    {
        { "box", false },
        { "box", true },     // clockwise outline, registered reversed
        { "wall", false },   // two points: a wall with two faces
        { "ell", false },    // concave, its reflex corner facing away from the walker
    };

    static Vector2[] Outline(string shape) => shape switch
    {
        "box" => [new(-1, -1), new(1, -1), new(1.2f, 1), new(-1, 1)],
        "wall" => [new(0, -1.5f), new(0, 1.5f)],
        _ => [new(-1, -1), new(1.5f, -1), new(1.5f, 0.2f), new(0.2f, 0.2f), new(0.2f, 1.2f), new(-1, 1.2f)],
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_agent_walks_around_an_obstacle(string shape, bool clockwise)
    {
        using var crowd = new Crowd();
        var outline = Outline(shape);
        if (clockwise) Array.Reverse(outline);
        crowd.Obstacles.AddPolygon(outline, reversed: clockwise);
        // The straight line runs through the obstacle; met at a slant, the walker slides along it and round
        // the corners. (Head-on into a flat face it would stop there: the avoidance is local, not a path finder.)
        crowd.Add(Crowd.Walker(0, new Vector2(-4, -1.6f), radius: 0.3f), new Vector2(4, 1.6f));

        float closest = float.MaxValue;
        int steps = 0;
        for (; steps < 1000 && !crowd.AllArrived(0.01f); steps++)
        {
            crowd.Step(Dt);
            closest = MathF.Min(closest, DistanceToOutline(crowd.ByIndex(0).Position, outline));
        }

        Assert.True(crowd.AllArrived(0.01f), $"stuck at {crowd.ByIndex(0).Position}");
        Assert.True(closest >= 0.3f - 1e-3f, $"came within {closest} of the outline");
    }

    static float DistanceToOutline(Vector2 p, Vector2[] outline)
    {
        float best = float.MaxValue;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var e = outline[(i + 1) % outline.Length] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + t * e));
        }
        return best;
    }

    [Fact]
    public void A_dense_crowd_stays_within_max_speed_and_does_not_explode()
    {
        using var crowd = new Crowd(workers: 8);
        var random = new Random(11);
        const int count = 600;
        for (int i = 0; i < count; i++)
        {
            // Packed far tighter than the bodies allow, all heading through one point.
            var p = new Vector2(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f);
            crowd.Add(Crowd.Walker(i, p, maxSpeed: 1f + random.NextSingle()), -p);
        }
        crowd.Obstacles.AddPolygon([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);

        for (int step = 0; step < 300; step++)
        {
            crowd.Step(Dt);
            foreach (var r in crowd.Simulation.Results)
            {
                var a = crowd.ByIndex(r.Index);
                Assert.True(float.IsFinite(r.Position.X) && float.IsFinite(r.Position.Y), $"agent {r.Index} at {r.Position}");
                Assert.True(r.Velocity.Length() <= a.MaxSpeed * 1.0001f, $"agent {r.Index} at {r.Velocity.Length()} > {a.MaxSpeed}");
                // Nobody is flung out: 300 steps at most 2 m/s is 30 m from a 3 m box.
                Assert.True(r.Position.Length() < 40f);
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(15)]
    public void Results_do_not_depend_on_the_worker_count(int workers)
    {
        static AvoidanceResult[] Run(int workers)
        {
            using var crowd = new Crowd(workers);
            var random = new Random(5);
            for (int i = 0; i < 700; i++)
            {
                var p = new Vector2(random.NextSingle() * 30f, random.NextSingle() * 30f);
                crowd.Add(Crowd.Walker(i, p), new Vector2(30f, 30f) - p);
            }
            crowd.Obstacles.AddPolygon([new(12, 12), new(18, 12), new(15, 18)]);
            for (int step = 0; step < 40; step++) crowd.Step(Dt);
            return crowd.Simulation.Results.ToArray();
        }

        Assert.Equal(Run(1), Run(workers));
    }

    [Fact]
    public void Agents_that_do_not_navigate_or_in_a_paused_step_keep_position_and_velocity()
    {
        using var crowd = new Crowd();
        var still = Crowd.Walker(0, new Vector2(0, 0));
        still.NavigationEnabled = false;
        still.Velocity = new Vector2(0.3f, 0.1f);
        crowd.Add(still, new Vector2(10, 0));
        var walker = Crowd.Walker(1, new Vector2(3, 0));
        crowd.Add(walker, new Vector2(-3, 0));

        crowd.Step(0f);
        Assert.Equal(new Vector2(3, 0), crowd.ByIndex(1).Position);

        for (int step = 0; step < 200; step++) crowd.Step(Dt);

        var kept = crowd.ByIndex(0);
        Assert.Equal(Vector2.Zero, kept.Position);
        Assert.Equal(new Vector2(0.3f, 0.1f), kept.Velocity);
        // The walker had to go round it alone, since it never moves.
        Assert.True(Vector2.Distance(crowd.ByIndex(1).Position, new Vector2(-3, 0)) < 0.01f);
        Assert.True(crowd.SmallestGap() >= -1e-3f);
    }

    [Theory]
    [InlineData(1, 0, 1, true, true)]    // same layer, avoided
    [InlineData(1, 1, 1, true, false)]   // the walker ignores the other's layer
    [InlineData(2, 0, 1, true, true)]    // different layer that is not ignored
    [InlineData(1, 0, 1, false, false)]  // the other has collision off
    public void Only_collidable_agents_on_layers_not_ignored_are_avoided(int otherLayers, int ignore, int walkerLayers,
        bool otherCollides, bool avoided)
    {
        using var crowd = new Crowd();
        var other = Crowd.Walker(0, Vector2.Zero);
        other.LayerOccupation = otherLayers;
        other.CollisionEnabled = otherCollides;
        other.NavigationEnabled = false;
        crowd.Add(other, Vector2.Zero);
        var walker = Crowd.Walker(1, new Vector2(-4, 0));
        walker.LayerOccupation = walkerLayers;
        walker.LayerIgnore = ignore;
        crowd.Add(walker, new Vector2(4, 0));

        float smallest = float.MaxValue;
        for (int step = 0; step < 200; step++)
        {
            crowd.Step(Dt);
            smallest = MathF.Min(smallest, crowd.SmallestGap());
        }

        Assert.True(crowd.AllArrived(0.01f));
        if (avoided) Assert.True(smallest >= -1e-3f, $"walked into it by {-smallest}");
        else Assert.True(smallest < -0.9f, "walked around an agent it should pass through");
    }

    [Fact]
    public void An_agent_at_an_undefined_place_is_left_alone_and_does_not_poison_the_others()
    {
        using var crowd = new Crowd();
        var broken = Crowd.Walker(0, new Vector2(float.NaN, 0));
        crowd.Add(broken, Vector2.Zero);
        for (int i = 1; i < 30; i++) crowd.Add(Crowd.Walker(i, new Vector2(i % 6, i / 6)), new Vector2(5 - i % 6, 5 - i / 6));

        for (int step = 0; step < 50; step++) crowd.Step(Dt);

        Assert.True(float.IsNaN(crowd.ByIndex(0).Position.X));
        for (int i = 1; i < 30; i++)
        {
            var a = crowd.ByIndex(i);
            Assert.True(float.IsFinite(a.Position.X) && float.IsFinite(a.Position.Y) && float.IsFinite(a.Velocity.X));
        }
    }

    [Fact]
    public void A_step_uses_the_obstacles_as_they_were_when_it_was_scheduled()
    {
        Vector2[] wall = [new(0, -3), new(0, 3)];
        using var late = new Crowd();
        using var early = new Crowd();
        foreach (var crowd in new[] { late, early })
            for (int i = 0; i < 50; i++) crowd.Add(Crowd.Walker(i, new Vector2(-1.2f, i * 0.1f - 2.5f)), new Vector2(5, 0));

        late.Simulation.Schedule(Dt);
        late.Obstacles.AddPolygon(wall);   // too late for the step in flight
        late.Simulation.Wait();
        early.Simulation.Step(Dt);
        Assert.Equal(early.Simulation.Results.ToArray(), late.Simulation.Results.ToArray());

        early.Obstacles.AddPolygon(wall);
        late.Simulation.Step(Dt);
        early.Simulation.Step(Dt);
        Assert.Equal(early.Simulation.Results.ToArray(), late.Simulation.Results.ToArray());
        // And the wall is really in the way now: nobody crossed x = 0.
        for (int step = 0; step < 40; step++) late.Step(Dt);
        foreach (var a in late.Simulation.Agents) Assert.True(a.Position.X < 0f || MathF.Abs(a.Position.Y) > 3f);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(1, 3000)]
    [InlineData(8, 300)]
    [InlineData(8, 3000)]
    public void Steps_that_are_only_polled_finish_on_the_workers_alone(int workers, int agents)
    {
        // As in the battle: nobody waits, and the step's blocks are left to whoever finishes the tree.
        using var crowd = new Crowd(workers);
        for (int i = 0; i < agents; i++) crowd.Add(Crowd.Walker(i, new Vector2(i % 60, i / 60)), new Vector2(30f, 30f));
        var simulation = crowd.Simulation;
        for (int step = 0; step < 150; step++)
        {
            simulation.Schedule(Dt);
            Assert.True(SpinWait.SpinUntil(simulation.TryCollect, TimeSpan.FromSeconds(10)), $"step {step}");
            Assert.Equal(agents, simulation.Results.Length);
        }
    }

    [Fact]
    public void A_running_step_is_polled_without_waiting_and_guards_its_arrays()
    {
        using var crowd = new Crowd();
        for (int i = 0; i < 3000; i++) crowd.Add(Crowd.Walker(i, new Vector2(i % 60, i / 60)), Vector2.Zero);
        var simulation = crowd.Simulation;

        simulation.Schedule(Dt);
        if (!simulation.TryCollect())
        {
            Assert.False(simulation.IsCompleted);
            Assert.Throws<InvalidOperationException>(() => simulation.Agents.Length);
            Assert.Throws<InvalidOperationException>(() => simulation.Schedule(Dt));
        }
        Assert.True(SpinWait.SpinUntil(simulation.TryCollect, TimeSpan.FromSeconds(10)));
        Assert.True(simulation.TryCollect()); // nothing runs any more
        Assert.Throws<ArgumentOutOfRangeException>(() => simulation.Schedule(float.NaN));

        var results = simulation.Results;
        Assert.Equal(3000, results.Length);
        var agents = simulation.Agents;
        for (int i = 0; i < results.Length; i++)
        {
            Assert.Equal(agents[i].Index, results[i].Index);
            Assert.Equal(agents[i].Position, results[i].Position);
        }
        Assert.Equal(3000, results.ToArray().Select(r => r.Index).Distinct().Count());
    }

    [Fact]
    public void Each_result_carries_the_slot_and_generation_its_record_was_scheduled_with()
    {
        // The battle polls once a frame and collects in the first frame the step is over. Meanwhile a slot's unit
        // may die and its entity come back as a new unit: the result must still name the unit it was made for.
        using var crowd = new Crowd(workers: 3);
        var random = new Random(3);
        const int count = 500;
        for (int i = 0; i < count; i++) crowd.Add(Crowd.Walker(i, new Vector2(random.NextSingle() * 20f, random.NextSingle() * 20f)), new Vector2(10, 10));
        var simulation = crowd.Simulation;
        var generations = new int[count];
        int collected = 0;
        bool inFlight = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        while (collected < 20 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (!simulation.TryCollect()) continue;
            if (inFlight)
            {
                collected++;
                foreach (var r in simulation.Results) Assert.Equal(generations[r.Index], r.Generation);
            }
            foreach (ref var a in simulation.Agents)
            {
                // A few slots change hands before every step.
                if (random.Next(10) == 0) generations[a.Index]++;
                a.Generation = generations[a.Index];
                a.PreferredVelocity = Vector2.Normalize(new Vector2(10, 10) - a.Position);
            }
            simulation.Schedule(Dt);
            inFlight = true;
        }

        Assert.Equal(20, collected);
    }
}
