/*
 * Drives units through idle, moving, attacking and dead by hand-set conditions and checks the
 * state, clip and agent flags after each frame. No search system is named, so a target stays as
 * w.Target wrote it, and no attack system is named, so a unit that starts attacking is left there.
 * Each test prepares the components first, then passes its own time step to w.Frame.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.State;

public sealed class UnitStateTests
{
    static UnitWorld World() => new(typeof(EntityDeadStateSystem), typeof(EntityAttackIntervalTimeSystem), typeof(EntityIdleStateSystem),
        typeof(EntityMoveStateSystem));

    // range 5; the clock reads `clock` after this frame's tick of 0.1 s; the interval is 1 s
    [Theory]
    [InlineData("idle", false, 3f, 2.0f, "idle")]
    [InlineData("idle", true, 5f, 2.0f, "attack")]   // exactly at range is in range
    [InlineData("idle", true, 5.01f, 2.0f, "move")]
    [InlineData("idle", true, 3f, 0.5f, "idle")]     // in range, interval running: waits where it stands
    [InlineData("idle", true, 3f, 1.0f, "attack")]   // an interval exactly run counts
    [InlineData("move", false, 3f, 2.0f, "idle")]
    [InlineData("move", true, 3f, 2.0f, "attack")]
    [InlineData("move", true, 3f, 0.5f, "idle")]     // reached with the interval running: idles, never attacks from moving
    [InlineData("move", true, 8f, 2.0f, "move")]
    public void Idle_and_moving_units_change_state_by_target_range_and_interval(string from, bool target, float distance, float clock, string expected)
    {
        using var w = World();
        var unit = w.Unit(EntityTeam.Team1, Vector3.Zero, (AttributeType.AttackRange, 5));
        var enemy = w.Unit(EntityTeam.Team2, new Vector3(distance, 0, 0));
        if (from == "move") w.SetState<EntityMoveStateComponentData>(unit);
        if (target) w.Target(unit, enemy, new Vector3(distance, 0, 0));
        // The interval system adds the frame's 0.1 s before the state jobs compare, so the clock
        // is set that much short: for the 1.0 row, 0.9 + 0.1 just completes the interval.
        w.World.Get<EntityAttackIntervalComponentData>(unit).CurrentAttackInterval = clock - 0.1f;
        w.Frame(0.1f);
        Assert.Equal(expected, w.State(unit));
        var agent = w.World.Get<EntityRVOAgentComponentData>(unit);
        Assert.True(agent.CollisionEnabled && agent.NavigationEnabled);
        // The clip follows the state in which the frame began, not the one it ended in. A unit
        // going from move to attack still has the move clip here.
        Assert.Equal(from == "move" ? UnitWorld.Clip.Move : UnitWorld.Clip.Idle, w.World.Get<EntityAnimationRuntimeComponentData>(unit).NextAnimationId);
    }

    [Fact]
    public void A_new_unit_with_its_target_in_range_waits_the_base_interval_from_spawn_before_attacking()
    {
        using var w = World();
        var unit = w.Unit(EntityTeam.Team1, Vector3.Zero, (AttributeType.AttackRange, 5));
        var enemy = w.Unit(EntityTeam.Team2, new Vector3(2, 0, 0));
        w.World.Get<EntityAttackIntervalComponentData>(unit).AttackInterval = 0.5f;
        w.Target(unit, enemy, new Vector3(2, 0, 0));
        // The clock starts at 0 and reads 0.4 after four frames, short of 0.5; the fifth frame
        // completes it.
        for (int i = 0; i < 4; i++) w.Frame(0.1f);
        Assert.Equal("idle", w.State(unit));
        w.Frame(0.1f);
        Assert.Equal("attack", w.State(unit));
    }

    [Fact]
    public void A_dead_unit_plays_its_death_from_its_second_dead_frame_and_asks_for_its_pool_from_two_seconds_on()
    {
        using var w = World();
        var unit = w.Unit(EntityTeam.Team1, Vector3.Zero, (AttributeType.AttackRange, 5));
        var enemy = w.Unit(EntityTeam.Team2, new Vector3(2, 0, 0));
        w.Target(unit, enemy, new Vector3(2, 0, 0));
        // With the clock past its interval and the target at 2 of 5, an idle unit would attack, so
        // the empty state below shows that death wins over that switch.
        w.World.Get<EntityAttackIntervalComponentData>(unit).CurrentAttackInterval = 5f;
        // it dies in the frame in which its idle job switches it to attacking
        w.World.SetEnabled<EntityDeadTag>(unit, true);
        w.Frame(0.5f);
        Assert.Equal("", w.State(unit));
        // The first dead frame only leaves the old state; the death clip and the cleared agent
        // flags come with the next one.
        Assert.Equal(UnitWorld.Clip.Idle, w.World.Get<EntityAnimationRuntimeComponentData>(unit).NextAnimationId);

        w.Frame(0.5f);
        Assert.Equal(UnitWorld.Clip.Dead, w.World.Get<EntityAnimationRuntimeComponentData>(unit).NextAnimationId);
        var agent = w.World.Get<EntityRVOAgentComponentData>(unit);
        Assert.False(agent.CollisionEnabled || agent.NavigationEnabled);
        w.Frame(0.5f);
        // Four frames of 0.5 s make two seconds; after three, at 1.5 s, nothing may be requested
        // yet.
        Assert.Empty(w.Requests.UnSpawnpawnBuffer.AsSpan().ToArray());
        w.Frame(0.5f); // two seconds dead
        w.Frame(0.5f);
        // The request is repeated while the unit stays dead, and nothing in this world empties the
        // buffer, so the frames at 2.0 and 2.5 s leave two entries.
        Assert.Equal([unit, unit], w.Requests.UnSpawnpawnBuffer.AsSpan().ToArray().Select(r => r.Entity));
    }

    [Fact]
    public void The_interval_clock_runs_whatever_the_state()
    {
        using var w = World();
        var unit = w.Unit(EntityTeam.Team1, Vector3.Zero);
        w.SetState<EntityAttackStateComponentData>(unit);
        w.Frame(0.25f);
        w.Frame(0.25f);
        // Exact comparison works because 0.25 and 0.5 have exact binary forms.
        Assert.Equal(0.5f, w.World.Get<EntityAttackIntervalComponentData>(unit).CurrentAttackInterval);
    }
}
