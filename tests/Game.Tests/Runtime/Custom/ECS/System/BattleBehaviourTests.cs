/*
 * Plays one soldier against one monster in a full battle world and follows them from spawn until
 * both attack. The two are queued 14 apart along x, and each frame the soldier's state and
 * position are recorded, so that the closing checks can tell that it walked, stopped in range and
 * aims at the monster. Attacking and State go by which state component is enabled.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System;

public sealed class BattleBehaviourTests : FrameworkTest
{
    [Fact]
    public void A_soldier_and_a_monster_walk_toward_each_other_along_the_lane_stop_in_range_and_attack()
    {
        using var battle = new BattleWorld().StartBattle();
        battle.Queue(1001, EntityTeam.Team1, position: new Vector3(-1, 0, 0.5f));
        battle.Queue(10701, EntityTeam.Team2, position: new Vector3(13, 0, 0));
        battle.Frame();
        var soldier = Assert.Single(battle.Live(1001));
        var monster = Assert.Single(battle.Live(10701));
        var states = new List<string>();
        bool moved = false;
        // At most 1200 frames, so a pair that never meets fails the checks below instead of
        // looping for ever.
        for (int i = 0; i < 60 * 20 && !(Attacking(battle, soldier) && Attacking(battle, monster)); i++)
        {
            battle.Frame();
            // every step back before the next frame, so that the walk does not depend on how busy the workers are
            battle.World.GetSystem<EntityRVOSystem>().Simulation.Wait();
            var now = State(battle, soldier);
            // Keeps changes only, which leaves a short path such as idle, move, attack for the
            // failure message.
            if (states.Count == 0 || states[^1] != now) states.Add(now);
            // The soldier starts at x = -1, so passing 0 means it has covered real ground toward
            // the monster.
            moved |= battle.World.Get<LocalTransform>(soldier).Position.X > 0f;
        }
        Assert.True(moved, $"soldier at {battle.World.Get<LocalTransform>(soldier).Position} monster at {battle.World.Get<LocalTransform>(monster).Position} went {string.Join(", ", states)} rvo {battle.World.Get<EntityRVOAgentComponentData>(soldier).TargetPos} {battle.World.Get<EntityRVOAgentComponentData>(soldier).NavigationEnabled} speed {battle.Attribute(soldier, AttributeType.MaxSpeed)} search {battle.World.Get<EntitySearchComponentData>(soldier).HasTarget}");
        Assert.Contains("move", states);
        Assert.True(Attacking(battle, soldier) && Attacking(battle, monster), $"soldier went {string.Join(", ", states)}");
        float gap = Vector3.Distance(battle.World.Get<LocalTransform>(soldier).Position, battle.World.Get<LocalTransform>(monster).Position);
        Assert.True(gap <= battle.Attribute(soldier, AttributeType.AttackRange) + 0.6, $"attacking from {gap}");
        Assert.Equal(monster, battle.World.Get<EntitySearchComponentData>(soldier).SearchTarget);
    }

    static bool Attacking(BattleWorld battle, Entity e) => battle.World.IsEnabled<EntityAttackStateComponentData>(e);

    /// <summary>
    /// Move is asked first and so wins if both components are enabled; idle means neither is.
    /// </summary>
    static string State(BattleWorld battle, Entity e)
        => battle.World.IsEnabled<EntityMoveStateComponentData>(e) ? "move" : Attacking(battle, e) ? "attack" : "idle";
}
