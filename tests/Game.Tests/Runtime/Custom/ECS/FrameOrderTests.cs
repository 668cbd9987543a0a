/*
 * Pins which ECS systems a simulation step runs, and in what order, before, during and after a
 * battle. RunOrder flattens the enabled part of the system tree into type names, and the tests
 * compare that list with Battle, the fixed in-battle sequence. The bridge's OnEnterGame and
 * OnExitGame switch the groups, so the middle test walks through a whole battle and reads the
 * order at each stage. The last test covers a world that has no pool entity and so never finishes
 * its set-up.
 */
using Native;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class FrameOrderTests : FrameworkTest
{
    /// <summary>The systems a step runs, in run order: members of enabled groups, depth first.</summary>
    static List<string> RunOrder(World world)
    {
        // The local function recurses into nested groups and appends to this one list, so a
        // group's systems appear where the group itself stands. Groups add no name of their own.
        var order = new List<string>();
        void Walk(SystemGroup group)
        {
            foreach (var member in group.Members)
            {
                // A disabled group is skipped with everything inside it, even members whose own
                // Enabled is still true.
                if (!member.Enabled) continue;
                if (member is SystemGroup inner) Walk(inner);
                else order.Add(member.GetType().Name);
            }
        }
        Walk(world.Simulation);
        return order;
    }

    static readonly string[] Battle =
    [
        "PlayerInputSystem", "EntitySpawnSystem", "EntityDeadComradeSystem", "EntityUnSpawnSystem",
        "EntityRotSelfSystem", "EntityRVOSystem", "EntityScaleSystem",
        "EntityLookupSystem",
        "EntityAttributeModifierSystem", "EntityAttackEffectSystem", "EntityEffectSystem", "EntityBuffSystem", "EntityBuffClearSystem",
        "EntitySpawnAudioSystem", "EntityHomeHpValueSystem", "EntityBulletSystem", "EntitySkillSystem", "EntityHpAutoRecoverSystem",
        "EntityDamageSystem", "EntityDamageBufferClearSystem", "EntityKDTreeSystem", "EntityEliminateObtainRewardSystem",
        "EntityDeadStateSystem", "EntityAttackIntervalTimeSystem", "EntityAttackStateSystem", "EntityIdleStateSystem", "EntityMoveStateSystem",
        "EntitySearchSystem",
        "EntityHpBarDrawSystem", "EntityAnimationCollectionSystem", "EntityDamageShowSystem", "EntityAnimationDrawSystem",
    ];

    /// <summary>
    /// Taken out of the order before it is compared with Battle, since neither belongs to the
    /// battle sequence: the first is off once set-up is done, the second also runs outside battles.
    /// </summary>
    static readonly string[] Outside = ["EntityBakeDoneSystem", "EntityManagerSystem"];

    [Fact]
    public void With_every_group_on_the_battle_runs_in_the_fixed_order_and_the_step_ends_with_the_playback()
    {
        using var battle = new BattleWorld().StartBattle();
        var order = RunOrder(battle.World);
        // Where keeps the sequence, so this still checks order as well as membership.
        Assert.Equal(Battle, order.Where(s => !Outside.Contains(s) && s != "EndOfStepPlayback"));
        Assert.Equal("EndOfStepPlayback", order[^1]);
        Assert.DoesNotContain("EntityBakeDoneSystem", order);
    }

    [Fact]
    public void Before_the_first_battle_only_the_set_up_runs_once_and_after_a_battle_only_the_pool_group_and_the_facade()
    {
        var bridge = ECSBridgeManager.Instance;
        using var battle = new BattleWorld();
        Assert.True(ECSBridgeManager.ECSInitDone);
        // the facade and the engine's own transform group (facing, which finds no units outside a battle) keep running
        Assert.Equal(["EntityLookupSystem", "EntityManagerSystem", "EndOfStepPlayback"], RunOrder(battle.World));
        Assert.False(battle.World.GetSystem<EntityBakeDoneSystem>().Enabled);

        // a battle starts after the player's progress has loaded, which the waves read
        ((IManager)LaunchComponent.Setting).Init();
        GameDataManager.Instance.InitManager();
        bridge.GetSystem(battle.World);
        bridge.OnEnterGame();
        Assert.Equal(Battle, RunOrder(battle.World).Where(s => !Outside.Contains(s) && s != "EndOfStepPlayback"));
        battle.Frame();
        Assert.Single(battle.Live(1));
        bridge.OnExitGame();
        // The units are gone only after a frame has run; the pool systems listed below stay
        // enabled after the exit to do that.
        battle.Frame();

        Assert.Equal(["EntitySpawnSystem", "EntityDeadComradeSystem", "EntityUnSpawnSystem", "EntityLookupSystem", "EntityManagerSystem", "EndOfStepPlayback"],
            RunOrder(battle.World));
        Assert.False(battle.World.GetSystem<PlayerInputSystem>().Enabled);
        Assert.Empty(battle.AllLive());
    }

    [Fact]
    public void Without_a_pool_entity_the_world_waits_and_reports_nothing()
    {
        using var world = ECSWorld.Create();
        // Several steps show that the set-up system keeps waiting instead of failing or turning
        // itself off.
        for (int i = 0; i < 3; i++) world.Update(BattleWorld.Step);
        Assert.False(ECSBridgeManager.ECSInitDone);
        Assert.True(world.GetSystem<EntityBakeDoneSystem>().Enabled);
    }
}
