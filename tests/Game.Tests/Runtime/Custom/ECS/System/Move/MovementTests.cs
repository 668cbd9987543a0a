/*
 * Tests movement: avoidance walking through EntityRVOSystem, then easing of scale and spinning,
 * each in a world with just the system concerned. The avoidance system works in two phases: a
 * frame schedules a step on the simulation, and a later frame collects the result and moves the
 * units. Tests therefore call Frame and then Settle, so that the scheduled step is done before the
 * next frame asks for it. Two tests replace StepFinished to choose exactly which frame may
 * collect.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Move;

public sealed class MovementTests
{
    static UnitWorld World() => new(typeof(EntityRVOSystem));

    /// <summary>A walker heading for a point; its state is "moving" so it wants to go there at full speed.</summary>
    static Entity Walker(UnitWorld w, Vector3 from, Vector3 to, float speed = 2f, int layerIgnore = 0)
    {
        var e = w.Unit(EntityTeam.Team1, from, (AttributeType.MaxSpeed, speed), (AttributeType.LayerIgnore, layerIgnore));
        w.SetState<EntityMoveStateComponentData>(e);
        // Get gives access to the stored component itself, so this assignment changes the unit's
        // goal without a Set.
        w.World.Get<EntityRVOAgentComponentData>(e).TargetPos = to;
        return e;
    }

    /// <summary>Steps until every step sent has come back; the world never waits for one itself.</summary>
    static void Settle(UnitWorld w)
    {
        // Waiting finishes the computation but does not move anyone; positions change when the
        // next Frame collects the result.
        w.World.GetSystem<EntityRVOSystem>().Simulation.Wait();
    }

    [Theory]
    [InlineData(0, 2.0f)]   // each avoids the other: they pass apart
    [InlineData(1, 0.0f)]   // each ignores the other's layer: they walk straight through
    public void Two_units_walking_head_on_pass_each_other_unless_they_ignore_each_others_layer(int layerIgnore, float minimumGap)
    {
        using var w = World();
        var a = Walker(w, new Vector3(-5, 0, 0), new Vector3(5, 0, 0), layerIgnore: layerIgnore);
        // The 0.05 offset on Z keeps the two paths from being exactly collinear. It also bounds
        // the pass-through case: the units close at 4 per second, or 0.08 per frame, so some
        // sampled gap falls well below 0.2.
        var b = Walker(w, new Vector3(5, 0, 0.05f), new Vector3(-5, 0, 0.05f), layerIgnore: layerIgnore);
        float closest = float.MaxValue;
        // 600 frames of 0.02 s are 12 s, enough for 24 units of travel at speed 2 where the
        // straight way is 10, which leaves time for the detour.
        for (int i = 0; i < 600; i++)
        {
            w.Frame(0.02f);
            Settle(w);
            closest = MathF.Min(closest, Vector3.Distance(w.Position(a), w.Position(b)));
        }
        // the solver radius is half the configured one: 0.5 each
        if (minimumGap > 0) Assert.True(closest >= 1.0f - 0.01f, $"closest approach {closest}");
        else Assert.True(closest < 0.2f, $"closest approach {closest}");
        Assert.True(Vector3.Distance(w.Position(a), new Vector3(5, 0, 0)) < 0.2f, $"a ended at {w.Position(a)}");
        Assert.True(Vector3.Distance(w.Position(b), new Vector3(-5, 0, 0.05f)) < 0.2f, $"b ended at {w.Position(b)}");
        Assert.All(new[] { a, b }, e => Assert.Equal(0f, w.Position(e).Y));
    }

    [Fact]
    public void Idle_attacking_and_arrived_units_wish_to_stand_still_but_are_still_pushed()
    {
        using var w = World();
        var idle = Walker(w, new Vector3(0, 0, 0), new Vector3(9, 0, 0));
        // The goal stays 9 units away, so standing still has to come from the state and not from
        // having arrived.
        w.SetState<EntityIdleStateComponentData>(idle);
        var attacking = Walker(w, new Vector3(0, 0, 4), new Vector3(9, 0, 4));
        w.SetState<EntityAttackStateComponentData>(attacking);
        // A goal 0.05 away counts as reached, so this unit has no wish to move although its state
        // is moving.
        var arrived = Walker(w, new Vector3(0, 0, -4), new Vector3(0.05f, 0, -4));
        var pusher = Walker(w, new Vector3(-3, 0, 0), new Vector3(3, 0, 0));
        for (int i = 0; i < 200; i++) { w.Frame(0.02f); Settle(w); }
        // These two stand 4 units to either side of the pusher's lane, out of its way, so their
        // positions must be exactly unchanged. The idle unit stands in the lane and has to give
        // way.
        Assert.Equal(new Vector3(0, 0, 4), w.Position(attacking));
        Assert.Equal(new Vector3(0, 0, -4), w.Position(arrived));
        Assert.NotEqual(Vector3.Zero, w.Position(idle));
        Assert.True(w.Position(pusher).X > 1f);
        // facing points from where it stood to its point, whether it moved or not
        Assert.Equal(Vector3.UnitX, w.World.Get<EntityLookupComponentData>(attacking).LookupDir);
    }

    [Fact]
    public void A_step_that_takes_three_frames_moves_units_once_per_collected_step_by_one_step_time()
    {
        using var w = World();
        var rvo = w.World.GetSystem<EntityRVOSystem>();
        int asked = 0;
        // Allows collection on every third ask, standing in for a slow step; the simulation itself
        // has long finished because of Settle.
        rvo.StepFinished = () => ++asked % 3 == 0;
        var unit = Walker(w, Vector3.Zero, new Vector3(100, 0, 0), speed: 3f);
        var xs = new List<float>();
        for (int i = 0; i < 13; i++)
        {
            w.Frame(0.1f);
            Settle(w);
            xs.Add(w.Position(unit).X);
        }
        // frame 0 schedules; every third frame after it collects a step of 0.1 s at 3 per second
        var moves = xs.Zip(xs.Skip(1), (p, q) => q - p).ToArray();
        // A collected step moves the unit 0.1 s * 3 = 0.3, not the 0.9 that three frames of
        // elapsed time would give.
        Assert.All(moves, m => Assert.True(m == 0f || MathF.Abs(m - 0.3f) < 1e-4f, $"moved {m}"));
        // Collections fall on frames 3, 6, 9 and 12. Four of them fit in 13 frames because a
        // collecting frame also schedules the next step.
        Assert.Equal(4, moves.Count(m => m > 0f));
    }

    [Fact]
    public void An_obstacle_is_registered_in_its_first_frame_once_and_a_walker_gets_round_it()
    {
        using var w = World();
        var rvo = w.World.GetSystem<EntityRVOSystem>();
        // Runs the system once before the wall exists, so the later count shows that an obstacle
        // can join a world already in motion.
        w.Frame();
        Assert.Equal(0, rvo.Obstacles.PolygonCount);
        // a wall across the straight way, authored clockwise as the battlefield's outlines are
        var wall = w.World.CreateEntity();
        var points = w.World.AddBuffer<EntityObstacleBufer>(wall);
        foreach (var p in new[] { new Vector3(-0.5f, 0, -3), new Vector3(-0.5f, 0, 3), new Vector3(0.5f, 0, 3), new Vector3(0.5f, 0, -3) })
            points.Add(new EntityObstacleBufer { Point = p });
        var walker = Walker(w, new Vector3(-6, 0, 0.2f), new Vector3(6, 0, 0));
        w.Frame(0.02f);
        Assert.Equal(1, rvo.Obstacles.PolygonCount);
        for (int i = 0; i < 900; i++)
        {
            w.Frame(0.02f);
            Settle(w);
            var at = w.Position(walker);
            // The comparisons are strict and test the walker's centre, so touching the wall's
            // outline is allowed.
            Assert.False(MathF.Abs(at.X) < 0.5f && MathF.Abs(at.Z) < 3f, $"inside the wall at {at}");
        }
        // Still 1 after 900 more frames: the obstacle entity remains in the world but is not
        // registered again.
        Assert.Equal(1, rvo.Obstacles.PolygonCount);
        Assert.True(Vector3.Distance(w.Position(walker), new Vector3(6, 0, 0)) < 0.2f, $"ended at {w.Position(walker)}");
    }

    [Fact]
    public void A_result_computed_for_an_earlier_life_of_an_entity_does_not_move_the_next()
    {
        using var w = World();
        var rvo = w.World.GetSystem<EntityRVOSystem>();
        bool finish = false;
        rvo.StepFinished = () => finish;
        var unit = Walker(w, Vector3.Zero, new Vector3(10, 0, 0));
        // This frame schedules a step for the unit's current generation; with finish false, its
        // result stays uncollected.
        w.Frame(0.1f);
        Settle(w);
        // parked and handed out again at the castle while the step is in flight
        w.World.Get<InstanceData>(unit).Generation++;
        // Moved away from the origin so that a stale result, computed from the old position, would
        // show as a different place.
        w.World.Get<LocalTransform>(unit).Position = new Vector3(-2, 0, 0);
        finish = true;
        // The step is collected now, but its generation no longer matches the entity's, so the
        // result is dropped and the new position stays exact.
        w.Frame(0.1f);
        Assert.Equal(new Vector3(-2, 0, 0), w.Position(unit));
    }

    /// <summary>
    /// The gap is 1 in all rows and 0.05 s closes half of it, a rate of 10 per second. The last row
    /// shows the same easing downwards, from 2 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.05f, 0.5f)]
    [InlineData(0f, 1f, 0.2f, 1f)]  // a long frame lands on the target instead of overshooting to 2
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(2f, 1f, 0.05f, 1.5f)]
    public void Scale_eases_toward_its_target_and_never_overshoots(float from, float to, float dt, float expected)
    {
        using var w = new UnitWorld(typeof(EntityScaleSystem));
        var e = w.Unit(EntityTeam.Team1, Vector3.Zero);
        w.World.Get<LocalTransform>(e).Scale = from;
        w.World.Add(e, new EntityScaleComponentData { Scale = to });
        w.Frame(dt);
        Assert.Equal(expected, w.World.Get<LocalTransform>(e).Scale, 5);
    }

    [Fact]
    public void A_spinning_entity_turns_about_the_vertical_axis_at_its_speed()
    {
        using var w = new UnitWorld(typeof(EntityRotSelfSystem));
        var e = w.Unit(EntityTeam.Team1, Vector3.Zero);
        w.World.Add(e, new EntityRotSelfComponentData { RotSpeed = 90f });
        w.Frame(0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, w.World.Get<LocalTransform>(e).Rotation);
        // RotSpeed is in degrees per second: 90 * 0.5 = 45 degrees, or pi / 4. A positive speed
        // swings forward from +Z toward +X.
        Assert.Equal(MathF.Sin(MathF.PI / 4), forward.X, 4);
        Assert.Equal(MathF.Cos(MathF.PI / 4), forward.Z, 4);
        Assert.Equal(0f, forward.Y, 4);
    }
}
