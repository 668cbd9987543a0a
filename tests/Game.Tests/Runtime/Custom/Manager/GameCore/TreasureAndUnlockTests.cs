/*
 * Checks the rules behind single treasures and unlock conditions: which class belongs to a
 * treasure id, what a treasure is worth at a level, where levels stop, and when a condition holds.
 * Apart from the class lookup, each test starts a game, sets up progress through Data or the
 * stored settings and reads the result. Conditions are evaluated by the shared UnlockProvider,
 * either directly or through the refresh that AddKillMonsterNumber triggers. Several tests replace
 * a whole table, so that only the rows they write exist.
 */
using cfg;
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

public sealed class TreasureAndUnlockTests : GameDataTest
{
    [Fact]
    public void Every_treasure_id_has_its_own_class_that_saved_data_may_name()
    {
        foreach (var treasure in Enum.GetValues<Treasure>().Where(t => t != Treasure.None))
        {
            var type = TreasureTypes.Of(treasure);
            Assert.NotNull(type);
            // FullName includes the namespace, so this also requires the class to stand outside
            // any namespace; treasure 1003 must be exactly "Treasure_1003".
            Assert.Equal("Treasure_" + (int)treasure, type.FullName);
            Assert.Contains(type, SavedDocumentTypes.All);
        }
        // The loop proved that no id lacks a class; the equal count proves that no further
        // treasure class is listed. The 1 taken off is None.
        Assert.Equal(Enum.GetValues<Treasure>().Length - 1, SavedDocumentTypes.All.Count(t => t.IsSubclassOf(typeof(TreasureBase))));
        Assert.Null(TreasureTypes.Of(Treasure.None));
    }

    /// <summary>
    /// Columns: treasure, level, value index, expected value. Treasure 1003 at level 2 gives 2 x
    /// 0.5 = 1 plus a fixed 3, so 4; treasure 102 at level 3 gives 3 x 0.5 = 1.5 with nothing
    /// added.
    /// </summary>
    public static TheoryData<Treasure, int, int, float> Formula => new()
    {
        // level x first upgrade value (0.5), plus the treasure's fixed amount at index 0
        { Treasure.Treasure1003, 2, 0, 4f },
        { Treasure.Treasure4002, 2, 0, 4f },
        { Treasure.Treasure1005, 2, 0, 2f },
        { Treasure.Treasure3004, 2, 0, 2f },
        { Treasure.Treasure2003, 2, 0, 5f },
        { Treasure.Treasure4004, 2, 0, 1.2f },
        { Treasure.Treasure2004, 1, 0, 0.2f },
        { Treasure.Treasure102, 3, 0, 1.5f },
        { Treasure.Treasure106, 2, 0, 2f },
        // index 1 is a flag only 4003 raises, at any level; other indices give nothing
        { Treasure.Treasure4003, 1, 1, 1f },
        { Treasure.Treasure4003, 7, 1, 1f },
        { Treasure.Treasure4003, 2, 0, 1f },
        { Treasure.Treasure1003, 2, 1, 0f },
        { Treasure.Treasure1003, 2, 2, 0f },
        // not owned: nothing, not even the fixed amount
        { Treasure.Treasure2004, 0, 0, 0f },
        { Treasure.Treasure4003, 0, 1, 0f },
    };

    [Theory, MemberData(nameof(Formula))]
    public void The_treasure_formula_gives_each_treasure_its_value(Treasure treasure, int level, int index, float value)
    {
        StartGame();
        // Level 0 stands for a treasure that is not owned, so no upgrade is made at all.
        if (level > 0) Data.AddTreasureUpgrade(treasure, level);

        Assert.Equal(value, TreasureFormulaHelper.GetValue(treasure, index), 5);
    }

    [Fact]
    public void Treasures_raise_the_deployment_and_comrade_limits()
    {
        StartGame();
        Assert.Equal(4, Data.GetBuildingSoldierMaxLimit());
        // One level of treasure 106 adds one place to the four of the table; the three levels of
        // 120 count towards the comrade limit of 26.
        Data.AddTreasureUpgrade(Treasure.Treasure106, 1);
        Data.AddTreasureUpgrade(Treasure.Treasure120, 3);

        Assert.Equal(5, Data.GetBuildingSoldierMaxLimit());
        Assert.Equal(26, Data.GetSoldierNumberLimit());
    }

    /// <summary>
    /// Columns: maximum in the row, first level, levels added, expected level, at the limit or not.
    /// With a maximum of 10, 8 + 5 = 13 is cut to 10; with 0 it stays 13 and the limit is never
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 5, 10, true)]
    [InlineData(0, 8, 5, 13, false)]
    [InlineData(10, 3, 2, 5, false)]
    public void Levels_stop_at_the_rows_maximum_and_a_maximum_of_0_has_none(int maxLevel, int level, int add, int expected, bool atLimit)
    {
        StartGame(Tables().With("treasureconfig_tbtreasureconfig", "[" + TreasureRow(101, maxLevel, 1) + "]"));
        Data.AddTreasureUpgrade(Treasure.Treasure101, level);
        Data.TryGetTreasure(Treasure.Treasure101, out var treasure);

        // Called on the treasure itself rather than through Data, which shows that the cap is kept
        // by the treasure.
        treasure.AddUpgrade(add);

        Assert.Equal(expected, treasure.Lv);
        Assert.Equal(atLimit, treasure.CheckLvLimit());
    }

    /// <summary>
    /// Columns: kind, parameter, word expected in the error, holds or not, what remains, start of
    /// the text. What remains is the target minus the progress: 100 - 40 = 60 kills, 5 - 3 = 2
    /// waves. Blanks and a plus sign are accepted, and for kills "abc" counts as 0, which gives 0 -
    /// 40 = -40 and holds.
    /// </summary>
    public static TheoryData<UnlockCondition, string, string, bool, float, string> Conditions => new()
    {
        // kills 40 (set by the test), max wave 3, owned treasure 101, lost in a row 2
        { UnlockCondition.KillMonsterNumber, "100", "", false, 60, "Defeat 60 more monsters" },
        { UnlockCondition.KillMonsterNumber, " +40 ", "", true, 0, "Defeat 0 more monsters" },
        { UnlockCondition.KillMonsterNumber, "abc", "", true, -40, "Defeat -40 more monsters" },
        { UnlockCondition.PassWave, "5", "", false, 2, "Clear wave 5" },
        { UnlockCondition.PassWave, "3", "", true, 0, "Clear wave 3" },
        { UnlockCondition.HasTreasure, "101", "", true, 0, "Own the treasure " },
        { UnlockCondition.HasTreasure, "102", "", false, 0, "Own the treasure " },
        { UnlockCondition.ContinueFaile, "2", "", true, 0, "" },
        { UnlockCondition.ContinueFaile, "3", "", false, 1, "" },
        // a parameter that does not parse is a configuration error and never holds, whatever the row before set
        { UnlockCondition.ContinueFaile, "x", "ContinueFaile", false, 0, "" },
        // a kind nothing can evaluate never holds and shows nothing
        { UnlockCondition.DissolveCount, "10", "DissolveCount", false, 0, "" },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void Each_condition_kind_evaluates_its_parameter(UnlockCondition kind, string param, string fault, bool holds, float remain, string text)
    {
        StartGame();
        Data.AddKillMonsterNumber(40);
        Data.SetMaxWave(3, false);
        Data.AddTreasureUpgrade(Treasure.Treasure101, 1);
        Store.SetInt("ContinueFaile", 2);
        // the shared evaluator of the kind was used just before with another parameter
        UnlockProvider.Instance.CheckUnlockByUnlockConditionData(new UnlockConditionData(kind, "1"), out _);

        // Evaluating twice shows that a result does not depend on the call before, and that a
        // faulty condition is reported once, not on each evaluation.
        for (int twice = 0; twice < 2; twice++)
        {
            bool result = UnlockProvider.Instance.CheckUnlockByUnlockConditionData(new UnlockConditionData(kind, param), out var found);

            Assert.Equal((holds, holds, remain), (result, found.Unlock, found.RemainConditionValue));
            // Only the beginning is compared, so what follows "Own the treasure " may vary.
            Assert.StartsWith(text, found.RemainConditionStr);
        }
        if (fault.Length > 0) Assert.Single(Errors, e => e.Contains("configuration error") && e.Contains(fault));
        else Assert.Empty(Errors);
    }

    [Fact]
    public void A_lost_battles_condition_stops_holding_after_a_win()
    {
        StartGame(Tables().With("entityruntimeconfig_tbentityruntimeconfig", "[" + string.Join(",",
            Soldier(1001, 1), Soldier(1011, 1, Condition(5, "3")), Soldier(2001, 2), Soldier(4001, 4), Soldier(8001, 8)) + "]"));
        var soldier = Data.GetSoldierDatas()[1];

        Store.SetInt("ContinueFaile", 3);
        // Changing the stored counter does not refresh the soldiers by itself; the added kill
        // triggers the new evaluation.
        Data.AddKillMonsterNumber(1);
        Assert.True(soldier.Unlock);

        Store.SetInt("ContinueFaile", 0);
        // The state is worked out afresh on each refresh, so with the counter back at 0 an open
        // soldier is locked again.
        Data.AddKillMonsterNumber(1);
        Assert.False(soldier.Unlock);
    }

    [Fact]
    public void Soldiers_and_gift_packs_with_a_condition_nothing_evaluates_stay_locked_and_the_refreshes_go_on()
    {
        StartGame(Tables()
            .With("entityruntimeconfig_tbentityruntimeconfig", "[" + string.Join(",",
                Soldier(1001, 1), Soldier(1011, 1, Condition(3, "5")), Soldier(2001, 2), Soldier(4001, 4), Soldier(8001, 8)) + "]")
            .With("giftpackconfig_tbgiftpackconfig",
                "[{\"GiftPackId\": 1, \"Price\": 0, \"Quality\": 1, \"Props\": [], \"TreasureGroup\": 0, \"TreasureCount\": 0, \"ShowTime\": -1, \"CDTime\": 0, \"BuyCount\": 1, \"UnlockConditionData\": {\"UnlockCondition\": 3, \"UnlockParam\": \"1\"}}]"));

        // Both refreshes meet condition kind 3, which has no evaluator, and must finish without
        // throwing.
        Data.AddKillMonsterNumber(500);
        Data.FreshGiftPackData();

        Assert.False(Data.GetSoldierDatas()[1].Unlock);
        // The unmet condition keeps its numbered line although it has no text to show.
        Assert.Equal("1. \n", Data.GetSoldierDatas()[1].GetConditions());
        Assert.Empty(Data.GetAllGiftPackData());
        // The soldier and the gift pack share the faulty kind, and it is reported only once
        // between them.
        Assert.Single(Errors);
    }
}
