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

        // A list or pool still grows now and then, when a burst of hits beats the fight's highest count so far; a
        // step that allocates every time (a closure, a boxed value, a line of text) shows in every frame.
        var bytes = new long[600];
        for (int frame = 0; frame < bytes.Length; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            battle.Frame();
            bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int allocating = bytes.Count(b => b > 0);
        if (allocating <= bytes.Length / 100) return;
        // name the systems: their figures count every thread's bytes, so other threads' show up too
        battle.World.MonitorPerformance = true;
        var named = new Dictionary<string, long>();
        for (int frame = 0; frame < 120; frame++)
        {
            battle.Frame();
            Collect(battle.World.Simulation, named);
        }
        Assert.Fail($"{allocating} of {bytes.Length} warm steps allocated, {bytes.Sum()} B in all; by system: {string.Join(", ", named.Select(n => $"{n.Key} {n.Value} B"))}");
    }

    static void Collect(SystemGroup group, Dictionary<string, long> into)
    {
        foreach (var system in group.Members)
        {
            if (system is SystemGroup inner) Collect(inner, into);
            else if (system.LastStep.AllocatedBytes > 0) into[system.GetType().Name] = into.GetValueOrDefault(system.GetType().Name) + system.LastStep.AllocatedBytes;
        }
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
