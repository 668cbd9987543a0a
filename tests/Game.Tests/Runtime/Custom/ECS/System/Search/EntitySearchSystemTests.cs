/*
 * Runs the tree system and the search system together and reads what a frame leaves in each unit's
 * search component and in its agent's target point. The tests cover choosing the nearest living
 * enemy, the waiting time after a search with and without a result, and the range count offered by
 * EntityManagerSystem. Units are placed first and a frame is run before anything is read.
 */
using Native;
using System.Numerics;
using cfg;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Search;

public sealed class EntitySearchSystemTests
{
    static UnitWorld World() => new(typeof(EntityKDTreeSystem), typeof(EntitySearchSystem));

    [Fact]
    public void A_unit_finds_its_nearest_enemy_walks_to_it_and_searches_again_at_once_when_it_dies()
    {
        using var w = World();
        var soldier = w.Unit(EntityTeam.Team1, new Vector3(0, 0, 0));
        var near = w.Unit(EntityTeam.Team2, new Vector3(4, 0, 1));
        var far = w.Unit(EntityTeam.Team2, new Vector3(9, 0, 0));
        var friend = w.Unit(EntityTeam.Team1, new Vector3(1, 0, 0)); // nearer still, but no enemy
        // One frame must be enough, so the tree has to be built before the search runs within it.
        // The enemies are about 4.12 and 9 away.
        w.Frame();
        var search = w.World.Get<EntitySearchComponentData>(soldier);
        Assert.Equal((true, near, new Vector3(4, 0, 1), EntitySearchComponentData.FindSearchTimeInterval),
            (search.HasTarget, search.SearchTarget, search.SearchTargetPos, search.SearchTime));
        Assert.Equal(new Vector3(4, 0, 1), w.World.Get<EntityRVOAgentComponentData>(soldier).TargetPos);
        // monsters look for the player's side
        Assert.Equal(friend, w.World.Get<EntitySearchComponentData>(near).SearchTarget);

        // it died in this frame's damage step: the tree leaves it out and the search does not wait for its timer
        w.World.SetEnabled<EntityDeadTag>(near, true);
        // The timer was reset a frame ago. Reading the full interval again shows that a new search
        // ran rather than a countdown.
        w.Frame();
        search = w.World.Get<EntitySearchComponentData>(soldier);
        Assert.Equal((far, EntitySearchComponentData.FindSearchTimeInterval), (search.SearchTarget, search.SearchTime));
    }

    [Fact]
    public void A_search_that_finds_nothing_walks_to_the_origin_and_tries_again_after_a_fifth_of_a_second()
    {
        using var w = World();
        var soldier = w.Unit(EntityTeam.Team1, new Vector3(3, 0, 2));
        w.World.GetSystem<EntityRVOSystem>(); // not run; only the agent's target point matters here
        // A point other than the origin makes the reset visible. Set replaces the whole component,
        // so the agent's other fields fall back to their defaults.
        w.World.Set(soldier, new EntityRVOAgentComponentData { TargetPos = new Vector3(5, 0, 5) });
        w.Frame();
        var search = w.World.Get<EntitySearchComponentData>(soldier);
        Assert.Equal((false, Vector3.Zero, EntitySearchComponentData.SearchTimeInterval), (search.HasTarget, search.SearchTargetPos, search.SearchTime));
        Assert.Equal(Vector3.Zero, w.World.Get<EntityRVOAgentComponentData>(soldier).TargetPos);

        var monster = w.Unit(EntityTeam.Team2, new Vector3(6, 0, 2));
        for (int i = 0; i < 11; i++) w.Frame(); // 11/60 s: still waiting
        Assert.False(w.World.Get<EntitySearchComponentData>(soldier).HasTarget);
        // The total is now 13/60 s, about 0.217. The long frame steps over 12/60, where rounding
        // could decide whether 0.2 s has passed.
        w.Frame(2 * UnitWorld.Step);
        Assert.Equal(monster, w.World.Get<EntitySearchComponentData>(soldier).SearchTarget);
    }

    [Fact]
    public void The_facade_counts_units_of_a_team_in_range()
    {
        using var w = World();
        w.World.GetSystem<EntityManagerSystem>();
        w.Unit(EntityTeam.Team2, new Vector3(1, 0, 0));
        w.Unit(EntityTeam.Team2, new Vector3(2.5f, 0, 0));
        w.Unit(EntityTeam.Team1, new Vector3(1, 0, 0));
        var manager = w.World.GetSystem<EntityManagerSystem>();
        // The count reads the published tree, so it needs a frame after the units are placed.
        w.Frame();
        // Only the enemy at 1 lies within 2; the one at 2.5 joins at radius 5, and the Team1 unit
        // is left out both times.
        Assert.Equal(1, manager.GetEntityCountInRange(Vector3.Zero, 2f, EntityTeam.Team2));
        Assert.Equal(2, manager.GetEntityCountInRange(Vector3.Zero, 5f, EntityTeam.Team2));
    }
}
