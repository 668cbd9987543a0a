/*
 * Checks how a player's progress behaves: deployed soldiers, treasures, props, unlock conditions,
 * gift pack offers, play time and big numbers. Apart from the number test, each test starts a game
 * with StartGame, on the default tables or on edited ones, then changes state through Data.
 * Results are read back from Data, the badges, the error log or the stored save text. Tests set
 * the time through Now, hand out queued events with DeliverQueuedEvents and flush writes with
 * GameSaves.WritePending before they assert on the outcome. Theories take their cases from static
 * tables whose columns follow the parameters of the method below them.
 */
using cfg;
using Native;
using Native.Event;
using TileLegion.Engine.Mathematics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

public sealed class PlayerProgressTests : GameDataTest
{
    /// <summary>
    /// Counts the log lines of finished saves. A start may log some of its own, so a test notes
    /// this number first and compares against it later.
    /// </summary>
    int Saves => Logged.Count(e => e.Message == "Save Setting done");

    [Fact]
    public void The_first_start_deploys_the_first_open_soldier_of_each_profession_without_badges()
    {
        StartGame();

        Assert.Equal([1001, 2001, 4001, 8001], Data.GetDeploySoldier());
        Assert.Equal([ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber], Data.GetDeploySoldierProfessionalType());
        // Single throws unless exactly one soldier is locked, so this line also proves that the
        // rest of the list is open.
        var locked = Data.GetSoldierDatas().Single(s => !s.Unlock);
        Assert.Equal(1011, locked.EntityId);
        Assert.Equal("1. Defeat 100 more monsters\n", locked.GetConditions());
        // A locked soldier raises no badge; the same id gets a badge of 1 once 100 kills have
        // opened it.
        Assert.Equal(0, GameRedDotManager.Instance.GetRedDotValue(cfg.RedDot.Soldier_Archer, 1011));
        Assert.Equal(4001, Data.GetSoldierIdByProfessionalType(ProfessionalType.Caster));
    }

    /// <summary>
    /// Columns: steps, soldier to deploy, expected result, reason, and the deployed ids afterwards
    /// in order. The steps text is searched for fixed phrases such as "free archer" or "limit 3",
    /// and its ending picks the method, so its wording is part of the test. In the first row 1011
    /// is locked as well, yet DeploySoldier reports the profession clash.
    /// </summary>
    public static TheoryData<string, int, bool, DeployFailReason, int[]> Deployments => new()
    {
        // a second soldier of a deployed profession
        { "free berserker, deploy", 1011, false, DeployFailReason.SameProfessional, [1001, 4001, 8001] },
        // the screen's button on a locked soldier, even with its profession free
        { "free archer, substitute", 1011, false, DeployFailReason.HeroLock, [2001, 4001, 8001] },
        // an open soldier takes its profession's place at the end of the list
        { "kill 100, substitute", 1011, true, DeployFailReason.None, [2001, 4001, 8001, 1011] },
        // the one already deployed moves to the end
        { "substitute", 2001, true, DeployFailReason.None, [1001, 4001, 8001, 2001] },
        // with as many deployed as the limit, and with the limit lowered below the count
        { "free archer, limit 3, deploy", 1001, false, DeployFailReason.OnLimit, [2001, 4001, 8001] },
        { "free archer, limit 2, deploy", 1001, false, DeployFailReason.OnLimit, [2001, 4001, 8001] },
        { "free archer, deploy", 1001, true, DeployFailReason.None, [2001, 4001, 8001, 1001] },
    };

    [Theory, MemberData(nameof(Deployments))]
    public void Deployment_keeps_one_open_soldier_per_profession_within_the_limit(string steps, int entityId, bool deployed, DeployFailReason reason, int[] after)
    {
        var tables = Tables();
        if (steps.Contains("limit"))
        {
            int limit = steps.Contains("limit 3") ? 3 : 2;
            // Row 8 is DeployHeroMaxLimit. With 1001 removed three soldiers stay deployed, so 3
            // tests a count equal to the limit and 2 a count already above it.
            tables.Edit("miscellaneousconfig_tbmiscellaneousconfig", rows => { foreach (var row in rows) if ((int)row!["Id"]! == 8) row["Value"] = limit; });
            // the deployment of the first start happened under the old limit
            StartGame(Tables());
            tables.Install();
        }
        else StartGame(tables);
        // The removals run after the start, because the start itself deploys one soldier of each
        // profession and fills all four places.
        if (steps.Contains("free archer")) Data.RemoveDeploySoldier(1001);
        if (steps.Contains("free berserker")) Data.RemoveDeploySoldier(2001);
        if (steps.Contains("kill 100")) Data.AddKillMonsterNumber(100);
        // Taken before the deployment, so the last assertion can compare the professions of two
        // moments.
        var types = Data.GetDeploySoldierProfessionalType().ToList();

        bool result = steps.EndsWith("substitute", StringComparison.Ordinal)
            ? Data.DeploySoldierAndAutoSubstitute(entityId, out var why)
            : Data.DeploySoldier(entityId, out why);

        Assert.Equal((deployed, reason), (result, why));
        Assert.Equal(after, Data.GetDeploySoldier());
        // Substitution reorders the ids, for example to 2001, 4001, 8001, 1011, but the
        // professions must come back in the same order as before.
        if (steps.EndsWith("substitute", StringComparison.Ordinal) && result) Assert.Equal(types, Data.GetDeploySoldierProfessionalType());
    }

    /// <summary>
    /// Columns: treasure, upgrades applied in turn, final level, owned or not, badge value, number
    /// of events. The badge takes the count that last made the treasure owned: 3 then 4 leaves 3,
    /// while 3, -5, 2 ends at 2. A raise or a removal fires an event but leaves the badge alone.
    /// </summary>
    public static TheoryData<Treasure, int[], int, bool, int, int> Upgrades => new()
    {
        // new: level 1, listed once, badge of its kind (101 is a buff)
        { Treasure.Treasure101, [1], 1, true, 1, 1 },
        // raised, and capped at the row's maximum of 20
        { Treasure.Treasure101, [3, 4], 7, true, 3, 2 },
        { Treasure.Treasure101, [15, 10], 20, true, 15, 2 },
        // no maximum (0): no cap
        { Treasure.Treasure120, [30, 30], 60, true, 30, 2 },
        // brought to 0: no longer owned; obtained again: owned once
        { Treasure.Treasure101, [3, -5], 0, false, 3, 2 },
        { Treasure.Treasure101, [3, -5, 2], 2, true, 2, 3 },
        // nothing to take away from a treasure not owned: no object, no badge
        { Treasure.Treasure101, [0], 0, false, 0, 0 },
        { Treasure.Treasure101, [-2], 0, false, 0, 0 },
    };

    [Theory, MemberData(nameof(Upgrades))]
    public void Treasure_upgrades_create_raise_cap_and_remove(Treasure treasure, int[] counts, int level, bool owned, int badge, int fired)
    {
        StartGame();
        var events = new List<(Treasure, int, bool)>();
        LaunchComponent.Event.Subscribe(OnObtainTreasureEvent.EventId, (_, e) =>
        {
            var o = (OnObtainTreasureEvent)e;
            events.Add((o.TreasureBase!.Treasure, o.TreasureBase.Lv, o.NewTreasure));
        });

        // The call succeeds for zero and negative counts too, even when the treasure is not owned.
        foreach (int count in counts) Assert.True(Data.AddTreasureUpgrade(treasure, count));
        // A queued event reaches its handler only on delivery, so counting before this step could
        // miss events.
        DeliverQueuedEvents();

        Assert.Equal(owned, Data.HasTreasure(treasure));
        Assert.Equal(owned ? [treasure] : [], Data.GetAllTreasure());
        // The level is compared only for an owned treasure; -1 matches no row, so a failed lookup
        // cannot pass.
        if (owned) Assert.Equal(level, Data.TryGetTreasure(treasure, out var t) ? t.Lv : -1);
        Assert.Equal(badge, GameRedDotManager.Instance.GetRedDotValue(cfg.RedDot.Treasure_Buff, (int)treasure));
        Assert.Equal(fired, events.Count);
        // The first event comes from the upgrade that created the treasure, so it has to carry the
        // flag for a new one.
        if (fired > 0) Assert.True(events[0].Item3);
    }

    [Fact]
    public void A_treasure_the_table_lacks_is_not_given_and_a_saved_one_does_not_stop_a_battle()
    {
        StartGame();
        Assert.False(Data.AddTreasureUpgrade(Treasure.Treasure110, 1));
        Assert.False(Data.HasTreasure(Treasure.Treasure110));
        Assert.Single(Errors, e => e.Contains("treasure 110"));

        // a save written while the table had the row, read after it lost it
        Tables().With("treasureconfig_tbtreasureconfig", "[" + TreasureRow(110, 5, 1, 1, Bonus(1, 32)) + "]").Install();
        Assert.True(Data.AddTreasureUpgrade(Treasure.Treasure110, 2));
        // The order matters here: the save must hold treasure 110 before the table without its row
        // is installed, and the restart must come after that, so that loading meets an id with no
        // row.
        GameDataManager.Instance.SaveData();
        Tables().Install();
        Restart();
        GameManagerOrder.EnterGame();

        Assert.True(Data.HasTreasure(Treasure.Treasure110));
        // The treasure is still owned after loading, but without a row it is worth 0 and adds no
        // attribute bonus.
        Assert.Equal(0f, TreasureFormulaHelper.GetValue(Treasure.Treasure110, 0));
        Assert.Empty(Data.GetModifierAttributeTreasures(ProfessionalType.Archer, 1001));
    }

    [Fact]
    public void Obtaining_nothing_changes_nothing()
    {
        StartGame();
        Assert.False(Data.AddTreasureUpgrade(Treasure.None, 3));
        Assert.Empty(Data.GetAllTreasure());
        // A treasure that is not owned is not at its level limit.
        Assert.False(Data.CheckTreasureLvLimit(Treasure.Treasure101));
    }

    /// <summary>
    /// Columns: the whole group table as JSON, and the exact set of results that must turn up. In
    /// the row with the longer weight list the weight of 4 sits at index 1, where there is no id,
    /// so the draw gives None.
    /// </summary>
    public static TheoryData<string, Treasure[]> Draws => new()
    {
        { "[{\"Id\": 5, \"TreasureId\": [101, 102, 106], \"TreasureWeight\": [0, 5, 0]}]", [Treasure.Treasure102] },
        { "[{\"Id\": 5, \"TreasureId\": [0, 101], \"TreasureWeight\": [3, 0]}]", [Treasure.None] },
        // nothing to draw from: None rather than whatever lies last
        { "[{\"Id\": 5, \"TreasureId\": [101, 102], \"TreasureWeight\": [0, 0]}]", [Treasure.None] },
        { "[{\"Id\": 5, \"TreasureId\": [], \"TreasureWeight\": []}]", [Treasure.None] },
        // a weight list longer than the ids
        { "[{\"Id\": 5, \"TreasureId\": [101], \"TreasureWeight\": [0, 4]}]", [Treasure.None] },
        { "[{\"Id\": 5, \"TreasureId\": [101, 102], \"TreasureWeight\": [1, 3]}]", [Treasure.Treasure101, Treasure.Treasure102] },
    };

    [Theory, MemberData(nameof(Draws))]
    public void Weighted_draws_give_only_what_has_weight(string groups, Treasure[] possible)
    {
        StartGame(Tables().With("treasuregroupconfig_tbtreasuregroupconfig", groups));
        // A fixed seed makes the 400 draws the same on each run, so the range check below cannot
        // fail by chance.
        UniformRandom.InitState(7);

        var drawn = Enumerable.Range(0, 400).Select(_ => Data.GetTreasureFromTreasureGroup(5)).ToList();

        // Comparing the distinct results as sets fails both when something without weight is drawn
        // and when something with weight never is.
        Assert.Equal(possible.Order(), drawn.Distinct().Order());
        Assert.Equal(Treasure.None, Data.GetTreasureFromTreasureGroup(0));
        // Weights 1 and 3 give treasure 102 three quarters of the draws, about 300 of 400; the
        // range allows 40 either way.
        if (possible.Length == 2) Assert.InRange(drawn.Count(t => t == Treasure.Treasure102), 260, 340);
    }

    [Fact]
    public void Prop_counters_tell_their_subscribers_and_every_change_saves()
    {
        StartGame();
        // Flushes what the start left pending, so that the later count holds only the save caused
        // by the prop changes.
        GameSaves.WritePending();
        int saves = Saves;
        // A prop that was never added or subscribed to has no counter: reading it gives null and
        // unsubscribing from it returns false.
        Assert.Null(Data.GetPropCount(PropEnum.Prop_4));
        Assert.False(Data.UnCheckPropChanged(PropEnum.Prop_4, (_, _) => { }));
        var seen = new List<(float, float)>();
        VariableChange handler = (last, now) => seen.Add((last, now));

        Assert.True(Data.CheckPropChanged(PropEnum.Prop_2, handler));
        // Adding 0 changes no value, so the handler must not hear of it; the list below starts
        // with the step from 0 to 2.5.
        Data.AddProp(PropEnum.Prop_2, 0);
        Data.AddProp(2, 2.5f);
        Data.AddProp(PropEnum.Prop_2, -4);
        Assert.True(Data.UnCheckPropChanged(PropEnum.Prop_2, handler));
        // Added after the handler was removed: -1.5 + 10 gives 8.5, which the final count shows
        // and the handler's list does not. IValue reads it as 8.
        Data.AddProp(PropEnum.Prop_2, 10);
        GameSaves.WritePending();

        Assert.Equal([(0f, 2.5f), (2.5f, -1.5f)], seen);
        Assert.Equal((8.5f, 8), (Data.GetPropCount(PropEnum.Prop_2)!.FValue, Data.GetPropCount(PropEnum.Prop_2)!.IValue));
        // Several changes before one flush end in a single save.
        Assert.Equal(saves + 1, Saves);
        Assert.Contains("\"Prop_2\"", Store.AllValue["GameDataManagerData"]);
    }

    [Fact]
    public void Kills_and_waves_re_evaluate_unlocks_and_save_only_when_one_changed()
    {
        StartGame();
        // The stored text serves as the witness: if it is unchanged, nothing was saved.
        string before = Store.AllValue["GameDataManagerData"];

        Data.AddKillMonsterNumber(60);
        Assert.Equal(before, Store.AllValue["GameDataManagerData"]);
        Assert.Equal("1. Defeat 40 more monsters\n", Data.GetSoldierDatas()[1].GetConditions());

        // The total reaches 60 + 40 = 100 and opens the soldier. That change triggers the save,
        // which then also holds the first 60 kills that had been in memory only.
        Data.AddKillMonsterNumber(40);
        Assert.True(Data.GetSoldierDatas()[1].Unlock);
        Assert.Equal("", Data.GetSoldierDatas()[1].GetConditions());
        Assert.Equal(1, GameRedDotManager.Instance.GetRedDotValue(cfg.RedDot.Soldier_Archer, 1011));
        Assert.Contains("\"_killMonsterNumber\" : 100", Store.AllValue["GameDataManagerData"]);

        // With false the wave can only rise, so 3 after 5 is ignored; with true the value is
        // overwritten, even downwards.
        Data.SetMaxWave(5, false);
        Data.SetMaxWave(3, false);
        Assert.Equal(5, Data.GetMaxWave());
        Data.SetMaxWave(3, true);
        Assert.Equal(3, Data.GetMaxWave());
    }

    [Fact]
    public void Unmet_conditions_are_listed_one_numbered_line_each_in_the_rows_order()
    {
        // Soldier 1011 gets three conditions: wave 2, 100 kills and 0 kills. The last one holds
        // from the start, so it gets no line.
        StartGame(Tables().With("entityruntimeconfig_tbentityruntimeconfig", "[" + string.Join(",",
            Soldier(1001, 1), Soldier(1011, 1, Condition(4, "2") + "," + Condition(1, "100") + "," + Condition(1, "0")),
            Soldier(2001, 2), Soldier(4001, 4), Soldier(8001, 8)) + "]"));

        Assert.Equal("1. Clear wave 2\n2. Defeat 100 more monsters\n", Data.GetSoldierDatas()[1].GetConditions());
    }

    [Fact]
    public void Condition_texts_follow_the_language_without_changing_the_unlock_state()
    {
        StartGame();
        var locked = Data.GetSoldierDatas()[1];

        ConfigManager.Instance.CurrentLanguageType = LanguageType.ES;
        // Texts are rebuilt when the language event arrives, so it has to be delivered before the
        // text is read.
        DeliverQueuedEvents();

        Assert.Equal("1. Derrota 100 monstruos más\n", locked.GetConditions());
        Assert.False(locked.Unlock);
        // the next start reads the saved text of the last language and shows the one chosen now
        GameDataManager.Instance.SaveData();
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        Restart();
        Assert.Equal("1. Defeat 100 more monsters\n", Data.GetSoldierDatas()[1].GetConditions());
    }

    /// <summary>
    /// Offer 1 shows for 3600 seconds and pauses for 7200, so it is due again 10800 seconds after
    /// it was made. Offer 2 has a show time of -1 and offer 3 waits for wave 2.
    /// </summary>
    const string GiftPacks =
        "[{\"GiftPackId\": 1, \"Price\": 0, \"Quality\": 1, \"Props\": [], \"TreasureGroup\": 3, \"TreasureCount\": 2, \"ShowTime\": 3600, \"CDTime\": 7200, \"BuyCount\": 1, \"UnlockConditionData\": {\"UnlockCondition\": 4, \"UnlockParam\": \"0\"}}," +
        " {\"GiftPackId\": 2, \"Price\": 0, \"Quality\": 1, \"Props\": [], \"TreasureGroup\": 3, \"TreasureCount\": 1, \"ShowTime\": -1, \"CDTime\": 0, \"BuyCount\": 1, \"UnlockConditionData\": {\"UnlockCondition\": 4, \"UnlockParam\": \"0\"}}," +
        " {\"GiftPackId\": 3, \"Price\": 0, \"Quality\": 1, \"Props\": [], \"TreasureGroup\": 3, \"TreasureCount\": 1, \"ShowTime\": 60, \"CDTime\": 60, \"BuyCount\": 1, \"UnlockConditionData\": {\"UnlockCondition\": 4, \"UnlockParam\": \"2\"}}]";

    /// <summary>
    /// Columns: seconds from Start to the first and to the second refresh, whether the second
    /// renews the offer, then the expected hide time and next show time.
    /// </summary>
    public static TheoryData<long, long, bool, double, double> Renewals => new()
    {
        // the same second, and anything before the next show time: nothing changes
        { 0, 0, false, Start + 3600, Start + 10800 },
        { 0, 10799, false, Start + 3600, Start + 10800 },
        // at the next show time, and long after it: renewed from that moment
        { 0, 10800, true, Start + 10800 + 3600, Start + 10800 + 10800 },
        { 0, 100000, true, Start + 100000 + 3600, Start + 100000 + 10800 },
        // a clock set back does not renew
        { 0, -5000, false, Start + 3600, Start + 10800 },
    };

    [Theory, MemberData(nameof(Renewals))]
    public void Gift_pack_offers_renew_by_the_clock(long first, long second, bool renewed, double hide, double next)
    {
        StartGame(Tables().With("giftpackconfig_tbgiftpackconfig", GiftPacks)
            .With("treasuregroupconfig_tbtreasuregroupconfig", "[{\"Id\": 3, \"TreasureId\": [102], \"TreasureWeight\": [1]}]"));
        Now = Start + first;
        Data.FreshGiftPackData();
        Data.TryGetGiftPackData(1, out var offer);
        // Leaves marks that a renewal must wipe: a purchase and an impossible 9 treasures.
        // Renewed, the offer reads 0 bought and 2 treasures, since group 3 can only give 102 and
        // is drawn twice; otherwise it still reads 1 and 9.
        offer.BuyCount = 1;
        offer.Treasures[102] = 9;
        // Clears the badge under key -1, so a 1 found there later can only come from the second
        // refresh.
        GameRedDotManager.Instance.SetRedDotValue(cfg.RedDot.GiftPack, 0, -1);
        string saved = Store.AllValue["GameDataManagerData"];

        Now = Start + second;
        Data.FreshGiftPackData();

        // The object fetched before the second refresh is read again here, so a renewal has to
        // update the offer in place.
        Assert.Equal((hide, next), (offer.UTCHideTime, offer.NextShowTime));
        Assert.Equal(renewed ? (0, 2) : (1, 9), (offer.BuyCount, offer.Treasures[102]));
        Assert.Equal(renewed ? 1 : 0, GameRedDotManager.Instance.GetRedDotValue(cfg.RedDot.GiftPack, -1));
        // A refresh that renews nothing must not save either.
        Assert.Equal(!renewed, saved == Store.AllValue["GameDataManagerData"]);
        // the always-listed offer is made once and never renewed; the locked one (wave 2) is never made
        Assert.True(Data.TryGetGiftPackData(2, out var always));
        Assert.Equal(Start + first - 1, always.UTCHideTime);
        Assert.False(Data.TryGetGiftPackData(3, out _));
    }

    [Fact]
    public void Play_time_keeps_growing_past_what_a_float_can_add_up()
    {
        StartGame();
        // at about 140 hours a float's step is larger than twice a frame's time, so adding frames to it changes nothing
        Data.UpdateTotalTime(500_000f);
        for (int i = 0; i < 600; i++) Data.UpdateTotalTime(1 / 60f);

        // 600 frames of 1/60 second are 10 seconds, so the total has to land within 0.1 of
        // 500,010.
        Assert.Equal(500_010f, Data.GetTotalTime(), 0.1f);
    }

    /// <summary>
    /// The second case starts from 20 digits, already beyond what a long can hold. Division cuts
    /// towards zero: -7 / 2 gives -3.
    /// </summary>
    [Theory]
    [InlineData("0", '+', 7, "7")]
    [InlineData("99999999999999999999", '*', 1_000_000_000_000, "99999999999999999999000000000000")]
    [InlineData("-7", '/', 2, "-3")]
    [InlineData("5", '-', 9, "-4")]
    public void Game_numbers_compute_with_any_size(string start, char op, long right, string expected)
    {
        var n = GameNumber.Create();
        Assert.Equal("0", n.ToUI());
        // Builds the start value digit by digit, since it may not fit a long: "99" becomes 0 * 10
        // + 9, then 9 * 10 + 9. The sign is applied afterwards by multiplying with -1.
        foreach (char c in start.TrimStart('-')) n = n * 10 + (c - '0');
        if (start.StartsWith('-')) n = n * -1;

        n = op switch { '+' => n + right, '-' => n - right, '*' => n * right, _ => n / right };

        Assert.Equal(expected, n.ToUI());
    }
}
