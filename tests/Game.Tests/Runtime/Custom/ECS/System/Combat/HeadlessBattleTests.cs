using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

public sealed class HeadlessBattleTests : FrameworkTest
{
    const int MaxFrames = 60 * 180;

    static readonly int[] Soldiers = [1001, 1002, 1003, 1004];
    const int Monster = 10701, Monsters = 6;

    /// <summary>Who won, on which frame, and what the survivors have left.</summary>
    static string Fight()
    {
        var results = new RecordedResults();
        BattleResultServices.Rewards = results;
        BattleResultServices.Screen = results;
        using var battle = new BattleWorld().StartBattle();
        for (int i = 0; i < Soldiers.Length; i++) battle.Queue(Soldiers[i], EntityTeam.Team1, position: new Vector3(-1, 0, i - 1.5f));
        for (int i = 0; i < Monsters; i++) battle.Queue(Monster, EntityTeam.Team2, position: new Vector3(14 + i % 2, 0, i - 2.5f));
        var units = battle.World.Query().WithAll<InstanceData, EntityTeamComponentData, HpBarComponentData>().WithNone<EntityDeadTag>().Build();
        for (int frame = 1; frame <= MaxFrames; frame++)
        {
            battle.Frame();
            // the step is collected every frame, so the fight does not depend on how busy the workers are
            battle.World.GetSystem<EntityRVOSystem>().Simulation.Wait();
            if (frame < 10) continue;
            var alive = units.GetEntities().Select(e => (battle.World.Get<EntityTeamComponentData>(e).Team, battle.World.Get<HpBarComponentData>(e).CurrentHp)).ToList();
            bool soldiers = alive.Any(a => a.Team == EntityTeam.Team1), monsters = alive.Any(a => a.Team == EntityTeam.Team2);
            if (soldiers && monsters) continue;
            string hp = string.Join(",", alive.Select(a => a.CurrentHp.ToString("R", global::System.Globalization.CultureInfo.InvariantCulture)).Order());
            return $"{(soldiers ? "soldiers" : "monsters")} won at frame {frame} with {alive.Count} standing ({hp}); kills {results.Calls.Where(c => c.StartsWith("kills")).Sum(c => int.Parse(c[6..]))}";
        }
        return "no outcome";
    }

    [Fact]
    public void A_fixed_fight_reaches_the_same_outcome_from_a_fresh_world_every_time()
    {
        string first = Fight();
        Assert.NotEqual("no outcome", first);
        ResetProcessState();
        Assert.Equal(first, Fight());
    }
}
