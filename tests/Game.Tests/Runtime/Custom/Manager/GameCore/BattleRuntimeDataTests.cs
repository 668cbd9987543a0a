/*
 * Checks the data kept for one battle: gold, coins, castle and soldier levels, rewards, the
 * soldier count and the treasure bonuses that apply to a unit. A test starts the game, on edited
 * tables where it needs known numbers, enters a battle through GameManagerOrder, changes the data
 * and reads it back. Treasures may be raised before the battle starts and still count in it.
 * Changes that travel as events are read after DeliverQueuedEvents, and leaving the battle resets
 * its record.
 */
using cfg;
using Native;
using Native.Event;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

public sealed class BattleRuntimeDataTests : GameDataTest
{
    [Fact]
    public void Every_battle_start_and_end_gives_a_fresh_record()
    {
        StartGame();
        // The second round would fail on its first assertion if anything from the first battle
        // stayed in the record.
        for (int battle = 0; battle < 2; battle++)
        {
            GameManagerOrder.EnterGame();
            Assert.Equal((1, 0f, 0f, 0), (Data.GetCastleLv(), Data.GetRuntimeGold(), Data.GetCoin(), Data.GetGameReward().Count));
            Data.UpgradeCastleLv();
            Data.AddGold(30);
            Data.AddCoin(12);
            Data.AddGameReward(PropEnum.Prop_1, 12);
            GameManagerOrder.UpdateGame(0.5f);
            Assert.Equal(0.5f, Data.GetGameTime());

            GameManagerOrder.ExitGame();

            Assert.Equal((1, 0f, 0f, 0, 0f), (Data.GetCastleLv(), Data.GetRuntimeGold(), Data.GetCoin(), Data.GetGameReward().Count, Data.GetGameTime()));
            Assert.False(Data.CheckGameWin());
        }
        // Unlike the battle time, the total time outlives the exit: two battles of 0.5 s give 1.
        Assert.Equal(1f, Data.GetTotalTime());
    }

    /// <summary>
    /// Treasure 101 has one bonus, 102 has four and 106 has none. The place of a bonus in its row
    /// is the index the queries return, so reordering the four of 102 changes the expected numbers
    /// in these tests.
    /// </summary>
    static string Bonuses => "[" + string.Join(",",
        TreasureRow(101, 20, 0.05f, 1, Bonus(1, 32)),
        TreasureRow(102, 10, 0.5f, 2, string.Join(",", Bonus(1, 1, "1002"), Bonus(2, 32), Bonus(1, 4), Bonus(1, 0))),
        TreasureRow(106, 2, 1)) + "]";

    /// <summary>
    /// Expected bonuses are written as the numbers Keys builds: 101 for the only bonus of treasure
    /// 101, and 1020 to 1023 for the four of treasure 102. 1023, the bonus for nobody, must never
    /// turn up.
    /// </summary>
    public static TheoryData<ProfessionalType, int, int[], int[]> Units => new()
    {
        // an archer: every-soldier attribute (101), the archer attribute (102 #0), the every-soldier skill (102 #1)
        { ProfessionalType.Archer, 1001, [101, 1020], [1021] },
        // entity 1002 gets the attached bonus whatever its profession
        { ProfessionalType.Berserker, 1002, [101, 1020], [1021] },
        { ProfessionalType.Caster, 4001, [101, 1022], [1021] },
        // the home base: no every-soldier attribute, but the every-soldier skill
        { ProfessionalType.None, 1, [], [1021] },
        { ProfessionalType.Archer, 1, [1020], [1021] },
        // a monster: nothing meant for soldiers
        { ProfessionalType.Monster, 10701, [], [] },
    };

    [Theory, MemberData(nameof(Units))]
    public void Bonus_queries_give_each_unit_what_applies_to_it(ProfessionalType type, int entityId, int[] attributes, int[] skills)
    {
        StartGame(Tables().With("treasureconfig_tbtreasureconfig", Bonuses));
        // All three treasures are owned before the battle starts, so the queries must find them
        // without an event being delivered. 106 has no bonuses and must add nothing.
        Data.AddTreasureUpgrade(Treasure.Treasure101, 1);
        Data.AddTreasureUpgrade(Treasure.Treasure102, 1);
        Data.AddTreasureUpgrade(Treasure.Treasure106, 1);
        GameManagerOrder.EnterGame();

        // Packs treasure and index into one number: 102 with index 1 gives 102 * 10 + 1 = 1021,
        // while 101 stays 101 and drops its index. The arrays are compared in order, so the order
        // of the bonuses counts too.
        static int[] Keys(List<(TreasureBase, int)> found) =>
            found.Select(e => (int)e.Item1.Treasure * (e.Item1.Treasure == Treasure.Treasure101 ? 1 : 10) + (e.Item1.Treasure == Treasure.Treasure101 ? 0 : e.Item2)).ToArray();

        Assert.Equal(attributes, Keys(Data.GetModifierAttributeTreasures(type, entityId)));
        Assert.Equal(skills, Keys(Data.GetSkillTreasures(type, entityId)));
    }

    [Fact]
    public void The_bonus_caches_follow_new_treasures_and_a_treasure_that_came_back_counts_once()
    {
        StartGame(Tables().With("treasureconfig_tbtreasureconfig", Bonuses));
        var empty = Data.GetModifierAttributeTreasures(ProfessionalType.Archer, 1001);
        Assert.Empty(empty);
        // Before a battle both queries return the same empty list instance, not merely equal ones.
        Assert.Same(empty, Data.GetSkillTreasures(ProfessionalType.Archer, 1001));
        GameManagerOrder.EnterGame();

        Data.AddTreasureUpgrade(Treasure.Treasure102, 1);
        Data.AddTreasureUpgrade(Treasure.Treasure102, 1);
        // These treasures arrive during the battle, so the queued events have to go out before the
        // bonus lists are read.
        DeliverQueuedEvents();
        // bonuses [archer attribute, skill for all, caster attribute, attribute for nobody]: levelling adds nothing twice
        Assert.Equal([2], Data.GetModifierAttributeTreasures(ProfessionalType.Caster, 4001).Select(e => e.Item2));
        Assert.Equal([0], Data.GetModifierAttributeTreasures(ProfessionalType.Archer, 1001).Select(e => e.Item2));
        Assert.Empty(Data.GetModifierAttributeTreasures(ProfessionalType.Berserker, 2001));

        // Two upgrades made level 2, so -2 takes the treasure to 0 and +3 brings it back at level
        // 3. A leftover entry from before would make Assert.Single fail.
        Data.AddTreasureUpgrade(Treasure.Treasure102, -2);
        Data.AddTreasureUpgrade(Treasure.Treasure102, 3);
        DeliverQueuedEvents();
        var skills = Data.GetSkillTreasures(ProfessionalType.Caster, 4001);
        var (treasure, index) = Assert.Single(skills);
        Assert.Equal((3, 1), (treasure.Lv, index));
    }

    [Fact]
    public void Unit_assembly_reads_the_player_data_through_one_shared_list()
    {
        StartGame(Tables().With("treasureconfig_tbtreasureconfig", Bonuses));
        Data.AddTreasureUpgrade(Treasure.Treasure102, 3);
        GameManagerOrder.EnterGame();
        var assembly = GameDataAssemblyData.Instance;

        var archer = assembly.GetModifierAttributeTreasures(ProfessionalType.Archer, 1001);
        // Both queries return one list instance, so this result is compared before the next query
        // can change what the list holds.
        Assert.Equal([(102, 0)], archer.Select(b => (b.Config.Id, b.BonusIndex)));
        Assert.Same(archer, assembly.GetSkillTreasures(ProfessionalType.Archer, 1001));
        // Level 3 times the 0.5 in the row of treasure 102 gives 1.5.
        Assert.Equal(1.5f, assembly.GetTreasureValue(102, 0));
        assembly.SpawnComrade(2);
        Assert.Equal(2, Data.GetComradeCount());
    }

    [Fact]
    public void Rewards_of_one_prop_or_treasure_merge_into_one_entry()
    {
        StartGame();
        GameManagerOrder.EnterGame();

        Data.AddGameReward(PropEnum.Prop_2, 3);
        Data.AddGameReward(PropEnum.Prop_2, 3);
        Data.AddGameReward(105, 1, PropType.Treasure);
        Data.AddGameReward(105, 1, PropType.Treasure);

        // Two rewards of 3 become one entry of 6, and the treasure's two of 1 become one of 2. The
        // entries keep the order in which they were first added.
        Assert.Equal([(2, 6f, PropType.Normal), (105, 2f, PropType.Treasure)], Data.GetGameReward().Select(r => (r.PropId, r.Number, r.Type)));
        // The copy keeps hold of the entry objects, because leaving the battle empties the
        // record's own collection.
        var entries = Data.GetGameReward().ToList();
        GameManagerOrder.ExitGame();
        // the entries went back to the pool with the record
        var reused = new[] { ReferencePool.Acquire<Native.UI.GetRewardUIForm.RewardSingleData>(), ReferencePool.Acquire<Native.UI.GetRewardUIForm.RewardSingleData>() };
        Assert.All(entries, e => Assert.Contains(e, reused));
    }

    [Theory]
    [InlineData(0, 10, false)]
    [InlineData(0, 9, true)]
    [InlineData(1, 11, true)]
    [InlineData(1, 12, false)]
    public void Soldier_units_fit_on_the_field_up_to_the_cap(int treasure120, int onField, bool room)
    {
        // Row 14 is set to 10 so that the cap under test doesn't depend on the shipped table.
        StartGame(Tables().Edit("miscellaneousconfig_tbmiscellaneousconfig", rows => { foreach (var row in rows) if ((int)row!["Id"]! == 14) row["Value"] = 10; }));
        if (treasure120 > 0) Data.AddTreasureUpgrade(Treasure.Treasure120, treasure120);
        GameManagerOrder.EnterGame();

        // Spawns one more than wanted and lets one die, so deaths must be counted as well: for 9
        // on the field, 10 - 1 = 9 is below the cap of 10 and leaves room.
        Data.SpawnComrade(onField + 1);
        Data.DeadComrade(1);

        Assert.Equal(room, Data.CheckSpawnComrade());
        // Each level of treasure 120 adds 2 to the cap: at level 1 it is 12, so 11 soldiers leave
        // room and 12 do not.
        Assert.Equal(10 + 2 * treasure120, Data.GetComradeMax());
    }

    [Fact]
    public void Gold_and_castle_changes_are_announced_and_a_zero_coin_is_ignored()
    {
        StartGame();
        GameManagerOrder.EnterGame();
        var changes = new List<GameRuntimeDataType>();
        // The handler notes the types in the order they arrive, and that order is part of the
        // expectation.
        LaunchComponent.Event.Subscribe(OnGameRuntimeDataChangedEvent.EventId, (_, e) => changes.Add(((OnGameRuntimeDataChangedEvent)e).Type));

        Data.AddGold(-50);
        Data.AddCoin(0);
        Data.UpgradeCastleLv();
        Data.UpgradeSoldierLv(1001, 2);
        DeliverQueuedEvents();

        // Gold isn't held at zero: a fresh record less 50 reads -50.
        Assert.Equal(-50f, Data.GetRuntimeGold());
        Assert.Equal(0f, Data.GetCoin());
        Assert.Equal(2, Data.GetSoldierLv(1001));
        // Four calls give three announcements, since adding 0 coins raises none.
        Assert.Equal([GameRuntimeDataType.Gold, GameRuntimeDataType.CastleLevel, GameRuntimeDataType.HeroLevel], changes);
        Data.GetGoldGrowParams(out float grow, out float division, out float perLevel);
        // the castle's price averages the soldiers' HP and attack growth of the table
        float Misc(MiscellaneousType type) => Exl.TB.TbMiscellaneousConfig.Get(type).Value;
        Assert.Equal(((Misc(MiscellaneousType.HpGrow) + Misc(MiscellaneousType.AttackGrow)) * 0.5f,
            (Misc(MiscellaneousType.HpGrowDivision) + Misc(MiscellaneousType.AttackGrowDivision)) * 0.5f,
            (Misc(MiscellaneousType.HpPerLevel) + Misc(MiscellaneousType.AttackPerLevel)) * 0.5f), (grow, division, perLevel));
    }
}
