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
    public void A_warm_fight_steps_without_allocating()
    {
        new DetachedBattleResults().Install();
        using var battle = new BattleWorld().StartBattle();
        // the bosses' reports go back to their pool, as the event manager's delivery would give them back; the
        // sounds are not kept (the fixture's list of them grows all fight long)
        battle.World.GetSystem<EntityHpBarDrawSystem>().Report = e => ReferencePool.Release(e, true);
        battle.World.GetSystem<EntitySpawnAudioSystem>().Play = _ => { };
        // units nobody can kill keep the fight going: searching, walking round each other, hitting, numbers and effects
        for (int i = 0; i < 64; i++)
        {
            bool soldier = i % 2 == 0;
            var at = new Vector3(soldier ? -1f - i % 8 * 0.5f : 9f + i % 8 * 0.5f, 0f, i / 8 - 3.5f);
            battle.Queue(EntityUtil.Spawn_UnitEntity(soldier ? Soldiers[i / 2 % Soldiers.Length] : Monster, at,
                soldier ? EntityTeam.Team1 : EntityTeam.Team2, 1) with { hp = 1e12 });
        }
        var attacking = battle.World.Query().WithAll<InstanceData, EntityAttackStateComponentData>().Build();
        for (int frame = 0; frame < 60 * 30 && attacking.Count() < 24; frame++) battle.Frame();
        Assert.True(attacking.Count() >= 24, $"only {attacking.Count()} units attack");
        for (int frame = 0; frame < 60 * 10; frame++) battle.Frame();

        // The world's threads count, this one and the engine's workers: a step's jobs run on the workers, and a
        // scratch list made or grown there is as much the step's as one here. (Every thread of the process would
        // count the test host's own timers too.) A list that grows at a new highest count shows once; a closure,
        // boxed value or line of text in every frame. The per-system figures name where the bytes went.
        battle.World.MonitorPerformance = true;
        var systems = new List<WorldSystem>();
        Flatten(battle.World.Simulation, systems);
        var bySystem = new long[systems.Count];
        long before = WorldThreadBytes(battle);
        for (int frame = 0; frame < 600; frame++)
        {
            battle.Frame();
            for (int i = 0; i < systems.Count; i++) bySystem[i] += systems[i].LastStep.AllocatedBytes;
        }
        long bytes = WorldThreadBytes(battle) - before;
        var named = systems.Select((system, i) => (system.GetType().Name, Bytes: bySystem[i])).Where(n => n.Bytes != 0);
        Assert.True(bytes == 0, $"600 warm steps allocated {bytes} B; by system (every thread's bytes while it ran): {string.Join(", ", named.Select(n => $"{n.Name} {n.Bytes} B"))}");
    }

    /// <summary>Bytes this thread and the engine's workers have allocated, once the avoidance step in flight is in.</summary>
    static long WorldThreadBytes(BattleWorld battle)
    {
        battle.World.GetSystem<EntityRVOSystem>().Simulation.Wait();
        // workers count their bytes when they run out of work, a few microseconds after a step's last batch
        Thread.Sleep(20);
        return GC.GetAllocatedBytesForCurrentThread() + TileLegion.Engine.Jobs.JobScheduler.WorkerAllocatedBytes;
    }

    static void Flatten(SystemGroup group, List<WorldSystem> into)
    {
        foreach (var system in group.Members)
            if (system is SystemGroup inner) Flatten(inner, into);
            else into.Add(system);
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
