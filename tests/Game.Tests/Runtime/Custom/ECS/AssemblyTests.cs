/*
 * Checks what a spawn request turns into: the components, attributes, modifiers and rewards that a
 * unit, summon or effect carries after assembly. Most tests start a BattleWorld, queue requests,
 * run one Frame so that they are carried out, and then look the entity up by its config id with
 * Live. Player progress comes from the scripted battle.Progress, which has to be filled before the
 * Frame that assembles the unit. The gold range and level attack tests call EntitySpawnSystem's
 * functions directly, the latter on tables edited by Misc.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class AssemblyTests : FrameworkTest
{
    const int Soldier = 1001, Monster = 10701;

    /// <summary>
    /// One number stands for both ends, and a high end below the low one is raised to it, so 2~1
    /// gives (2, 2). A part that is not a whole number reads as 0, as x and 1.5 show. In 1~2~3 the
    /// later parts do not widen the range.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 7)]
    [InlineData("2~1", 2, 2)]
    [InlineData("3~8", 3, 8)]
    [InlineData("x~5", 0, 5)]
    [InlineData("", 0, 0)]
    [InlineData("1~2~3", 1, 1)]
    [InlineData("1.5~4", 0, 4)]
    public void Gold_ranges_parse_as_the_tables_write_them(string text, float low, float high)
        => Assert.Equal((low, high), EntitySpawnSystem.ParseGoldRange(text));

    /// <summary>
    /// Returns shipped tables with the five growth settings replaced; the caller still has to
    /// Install them before anything reads the values.
    /// </summary>
    static ConfigFixture Misc(float grow, float division, float perLevel, float enemyOffset, float enemyDivision)
        => ConfigFixture.Shipped().Edit("miscellaneousconfig_tbmiscellaneousconfig", rows =>
        {
            foreach (var row in rows)
            {
                var id = (MiscellaneousType)(int)row!["Id"]!;
                // Rows with another id map to null and keep their shipped value, so the rest of
                // the table stays usable.
                float? value = id switch
                {
                    MiscellaneousType.AttackGrow => grow, MiscellaneousType.AttackGrowDivision => division,
                    MiscellaneousType.AttackPerLevel => perLevel, MiscellaneousType.EnemyAttackGrowOffset => enemyOffset,
                    MiscellaneousType.EnemyGrowDivision => enemyDivision, _ => null,
                };
                if (value.HasValue) row["Value"] = value.Value;
            }
        });

    [Theory]
    [InlineData(EntityTeam.Team1, 5, 28f)]
    [InlineData(EntityTeam.Team1, 1, 10f)]
    [InlineData(EntityTeam.Team2, 5, 35f)]
    [InlineData(EntityTeam.Team2, 1, 10f)]
    public void Attack_grows_with_level_and_faster_for_monsters(EntityTeam team, int lv, float expected)
    {
        // At level 5 the soldier's 28 is 10 * (1 + 4 * 0.1) * 2, and the monster's 35 is 10 * 1.4
        // * (2 + 0.5), the offset being added to the growth. At level 1 both sides keep the base
        // of 10.
        Misc(grow: 2, division: 5, perLevel: 0.1f, enemyOffset: 0.5f, enemyDivision: 0).Install();
        Assert.Equal(expected, EntitySpawnSystem.LevelAttack(10f, lv, team), 4);
    }

    [Fact]
    public void A_monster_rolls_its_reward_a_soldier_counts_as_a_comrade_each_time_and_both_learn_the_talents()
    {
        using var battle = new BattleWorld().StartBattle();
        battle.Progress.Talents = 2;
        battle.Progress.Drop = Treasure.Treasure101;
        var tb = Exl.TB;
        // The first bonus must have SkillId 0, because this test expects it to arrive as an
        // attribute modifier.
        var treasure = tb.TbTreasureConfig.DataList.First(t => t.TreasureBonus.Count > 0 && t.TreasureBonus[0].SkillId == 0);
        battle.Progress.ModifierTreasures.Add(new TreasureBonusRef(treasure, 0));
        // The value is looked up by treasure id and bonus index; without this entry the scripted
        // data would return 0 instead of 0.25.
        battle.Progress.Values[(treasure.Id, 0)] = 0.25f;

        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Queue(Monster, EntityTeam.Team2);
        // The same soldier config on the other side separates what depends on the team from what
        // depends on the kind of unit.
        battle.Queue(Soldier, EntityTeam.Team2);
        battle.Frame();
        // Both soldiers share one config id, so the team component is what tells them apart.
        var soldier = battle.Live(Soldier).Single(e => battle.World.Get<EntityTeamComponentData>(e).Team == EntityTeam.Team1);
        var foreign = battle.Live(Soldier).Single(e => e != soldier);
        var monster = battle.Live(Monster).Single();
        var w = battle.World;

        // Two soldiers were spawned but the one on Team2 is not counted as a comrade.
        Assert.Equal(1, battle.Progress.Comrades);
        Assert.True(w.Has<EntityComradeTag>(soldier));
        var reward = w.Get<EntityEliminateObtainRewardComponentData>(monster);
        Assert.Equal((3f, 6f), (reward.ObtainGold1, reward.ObtainGold2));
        Assert.False(w.Has<EntityEliminateObtainRewardComponentData>(foreign));

        // Talents = 2 stands for the first two rows of the talent table. The cast to double makes
        // the tuples comparable with the modifiers read from the buffer.
        var talents = tb.TbTalentConfig.DataList.Take(2).Select(t => (t.TreasureBonus[0].AttributeType, (double)t.Value)).ToArray();
        (AttributeType, double)[] Modifiers(Entity e) => w.GetBuffer<EntityAttributeValueModifierBuffer>(e).AsSpan().ToArray()
            .Select(m => (m.AttributeType, m.Value)).ToArray();
        var treasureModifier = (treasure.TreasureBonus[0].AttributeType, 0.25);
        // The comparison is ordered: treasure modifiers come first, then the talents in table
        // order.
        Assert.Equal([treasureModifier, .. talents], Modifiers(soldier));
        Assert.Equal([treasureModifier, .. talents], Modifiers(monster));
        // a unit of the monsters' side that is no monster gets the talents only
        Assert.Equal(talents, Modifiers(foreign));

        battle.UnSpawn(soldier);
        // This frame carries out the removal before the next soldier is queued, so the second
        // spawn is a separate one.
        battle.Frame();
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        // The count follows spawns and not living units: one soldier is alive, yet it stands at 2.
        Assert.Equal(2, battle.Progress.Comrades);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 300)]
    public void A_summon_keeps_its_attack_and_hp_overrides_exactly_and_without_them_takes_the_configuration(double attack, double hp)
    {
        using var battle = new BattleWorld().StartBattle();
        // An attack or hp of 0 in the request means no override; 50 and 300 must come through
        // without any level growth.
        battle.Queue(EntityUtil.Spawn_SunmmonEntity(Soldier, attack, hp, EntityTeam.Team1, LocalTransform.Identity));
        battle.Frame();
        var unit = battle.Live(Soldier).Single();
        var row = Exl.TB.TbEntityAttributeConfig.Get(Soldier);
        var config = EntityUtil.GetAttributeData(row, [AttributeType.Attack, AttributeType.MaxHp]);
        // The expected fallback uses level 0, since a summon carries no level component, as the
        // last assertion checks.
        double expectedAttack = attack != 0 ? attack : EntitySpawnSystem.LevelAttack(config[AttributeType.Attack], 0, EntityTeam.Team1);
        double expectedHp = hp != 0 ? hp : HpBarComponentData.Create(row, EntityTeam.Team1, 0, ProfessionalType.Archer, config[AttributeType.MaxHp], 0).MaxHp;
        // The dictionary goes back only after its last read; both expected values are already
        // computed here.
        EntityUtil.ReleaseAttributeData(config);
        Assert.Equal(expectedAttack, battle.Attribute(unit, AttributeType.Attack), 4);
        Assert.Equal(expectedHp, battle.Attribute(unit, AttributeType.MaxHp), 4);
        var bar = battle.World.Get<HpBarComponentData>(unit);
        // A summon starts with full health, so current and maximum hp are both compared with the
        // same number.
        Assert.Equal((expectedHp, expectedHp), (bar.CurrentHp, bar.MaxHp), new Tolerance());
        Assert.False(battle.World.Has<EntityLevelComponentData>(unit));
    }

    /// <summary>
    /// Compares hp pairs within 0.001, because the values may pass through float arithmetic on the
    /// way.
    /// </summary>
    sealed class Tolerance : IEqualityComparer<(double, double)>
    {
        public bool Equals((double, double) a, (double, double) b) => Math.Abs(a.Item1 - b.Item1) < 1e-3 && Math.Abs(a.Item2 - b.Item2) < 1e-3;
        /// <summary>
        /// Pairs that count as equal must share a hash code, and a constant is the simple way to
        /// keep that rule with a tolerance.
        /// </summary>
        public int GetHashCode((double, double) v) => 0;
    }

    [Fact]
    public void An_effect_ends_without_a_scale_even_when_its_attributes_give_one_and_takes_its_life_time_from_them()
    {
        using var battle = new BattleWorld().StartBattle();
        var host = Entity.Null;
        // The 9 passed here must not end up as the life time: 0.5 is expected below. The null host
        // is what makes NoAttach true.
        battle.Queue(EntityUtil.Spawn_EffectEntity(6001, LocalTransform.FromPosition(new Vector3(1, 0, 2)), host, 9f));
        battle.Frame();
        var effect = battle.Live(6001).Single();
        Assert.False(battle.World.Has<EntityScaleComponentData>(effect));
        var data = battle.World.Get<EntityEffectComponentData>(effect);
        Assert.Equal((0.5f, true), (data.LifeTime, data.NoAttach));
        Assert.Equal(new Vector3(1, 0, 2), battle.World.Get<LocalTransform>(effect).Position);
    }

    [Fact]
    public void A_unit_gets_the_states_of_its_row_idle_on_and_the_attack_attributes_in_order()
    {
        using var battle = new BattleWorld().StartBattle();
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        var unit = battle.Live(Soldier).Single();
        var w = battle.World;
        // The state components are all present and are switched by their enabled flag. A fresh
        // unit idles and searches for targets, while move, attack and dead are off.
        Assert.True(w.IsEnabled<EntityIdleStateComponentData>(unit));
        Assert.False(w.IsEnabled<EntityMoveStateComponentData>(unit));
        Assert.False(w.IsEnabled<EntityAttackStateComponentData>(unit));
        Assert.False(w.IsEnabled<EntityDeadTag>(unit));
        Assert.True(w.IsEnabled<EntitySearchComponentData>(unit));
        Assert.Equal((5001, 2), (w.Get<EntityAttackStateComponentData>(unit).BulletId, w.Get<EntityAttackStateComponentData>(unit).AttackType));
        // Sequence equality checks the order too: movement first, then the attack group, then the
        // hp group. Inserting or moving an attribute in assembly breaks this list.
        Assert.Equal(
            [AttributeType.MaxSpeed, AttributeType.LayerIgnore, AttributeType.Attack, AttributeType.Critical, AttributeType.CiriticalDamage,
             AttributeType.AttackSpeed, AttributeType.AttackInterval, AttributeType.BulletPenetrate, AttributeType.BulletCount,
             AttributeType.CircleAOERange, AttributeType.AttackRatioRecover, AttributeType.AttackFixedRecover, AttributeType.AttackAccFromHp,
             AttributeType.AttackSpeedAccFromHp, AttributeType.Undaed, AttributeType.AttackRange,
             AttributeType.MaxHp, AttributeType.DamageReducePercent, AttributeType.HpRecoverPerSecond],
            w.GetBuffer<EntityAttributeValueBuffer>(unit).AsSpan().ToArray().Select(a => a.Type));
        Assert.Equal("1001", w.GetName(unit));
    }
}
