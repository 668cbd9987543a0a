/*
 * Pins down the saved text of the player-data document and how it is read back. Each test starts
 * the game through the base class, takes the text from the store under Key, sometimes edits it,
 * and calls Restart so that fresh managers read what the store then holds. Two tests compare with
 * golden files; the others damage or thin out the text and check what survives. Time moves only
 * when a test changes Now.
 */
using Native;
using cfg;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

public sealed class GameDataDocumentTests : GameDataTest
{
    const string Key = "GameDataManagerData";

    /// <summary>
    /// When the environment variable names a folder, the actual text is written there first and the
    /// comparison still runs. If that folder is the golden one, the comparison reads the text just
    /// written; with another folder the test can still fail.
    /// </summary>
    static void CheckGolden(string name, string actual)
    {
        string? update = Environment.GetEnvironmentVariable("TILELEGION_WRITE_GOLDEN");
        if (update != null) File.WriteAllText(Path.Combine(update, name + ".json"), actual);
        Assert.Equal(Golden(name), actual);
    }

    [Fact]
    public void The_first_start_document_is_the_golden_one_and_a_second_start_writes_it_again_unchanged()
    {
        StartGame(TileLegion.Game.Tests.Data.ConfigFixture.Shipped());
        string first = Store.AllValue[Key];
        CheckGolden("GameDataManagerData.first-start", first);

        // An hour passes between the starts, so a value wrongly stamped again on load would show
        // up as a difference in the text.
        Now += 3600;
        Restart();

        Assert.Equal(first, Store.AllValue[Key]);
        Assert.Equal(4, Data.GetDeploySoldier().Count);
    }

    /// <summary>A player some battles in: every kind of member the document holds has something in it.</summary>
    void Play()
    {
        Data.AddTreasureUpgrade(Treasure.Treasure101, 2);
        Data.AddTreasureUpgrade(Treasure.Treasure1003, 1);
        Data.AddProp(PropEnum.Prop_1, 1250.5f);
        // 12345678 is below 2^24 (16777216), so a float holds it exactly and the test can compare
        // both FValue and IValue without a tolerance.
        Data.AddProp(PropEnum.Prop_3, 12345678);
        Data.AddKillMonsterNumber(40);
        Data.SetMaxWave(3, false);
        Data.SetLastEnterWave(3);
        Data.SetNextStudyTalentIndex(2);
        Data.UpdateTotalTime(312.5f);
        Data.FreshGiftPackData();
        // The save comes last because the tests take the text from the store, which must hold all
        // the changes above.
        GameDataManager.Instance.SaveData();
    }

    [Fact]
    public void A_played_document_is_the_golden_one_and_reads_back_to_the_same_text()
    {
        // The only gift pack draws from group 3, which lists treasure 102 alone, so the golden
        // text doesn't hang on a random pick.
        StartGame(Tables().With("giftpackconfig_tbgiftpackconfig",
            "[{\"GiftPackId\": 7, \"Price\": 0, \"Quality\": 1, \"Props\": [], \"TreasureGroup\": 3, \"TreasureCount\": 2, \"ShowTime\": 3600, " +
            "\"CDTime\": 7200, \"BuyCount\": 1, \"UnlockConditionData\": {\"UnlockCondition\": 4, \"UnlockParam\": \"0\"}}]")
            .With("treasuregroupconfig_tbtreasuregroupconfig", "[{\"Id\": 3, \"TreasureId\": [102], \"TreasureWeight\": [1]}]"));
        Play();
        string played = Store.AllValue[Key];
        CheckGolden("GameDataManagerData.played", played);

        Restart();

        Assert.Equal(played, Store.AllValue[Key]);
        // every class the documents name is one the game saves
        var named = System.Text.RegularExpressions.Regex.Matches(string.Concat(Store.AllValue.Values), "\"ParentAttribute\" : \"([^\"]+)\"")
            .Select(m => m.Groups[1].Value).Distinct();
        // The names come from all stored documents, not just the player's. The pattern counts on
        // the saved spacing, with one space on each side of the colon.
        Assert.All(named, name => Assert.Contains(name, SavedDocumentTypes.All.Select(t => t.FullName)));
        Assert.IsType<Treasure_101>(Data.TryGetTreasure(Treasure.Treasure101, out var t) ? t : null);
        Assert.Equal(2, t.Lv);
        Assert.Equal(12345678f, Data.GetPropCount(PropEnum.Prop_3)!.FValue);
        Assert.Equal(12345678, Data.GetPropCount(PropEnum.Prop_3)!.IValue);
    }

    [Theory]
    // a name this build does not know, as the key and as the class
    [InlineData("\"Treasure999\" : { \"ParentAttribute\" : \"Treasure_999\", \"_lv\" : 4, \"_treasure\" : 999 },", "\"Treasure999\"")]
    // a known class under another treasure's id, and under an id that is no treasure
    [InlineData("\"Treasure102\" : { \"ParentAttribute\" : \"Treasure_105\", \"_lv\" : 4, \"_treasure\" : 105 },", "\"Treasure102\"")]
    [InlineData("\"999\" : { \"ParentAttribute\" : \"Treasure_105\", \"_lv\" : 4, \"_treasure\" : 105 },", "\"999\"")]
    public void A_treasure_entry_that_cannot_be_trusted_costs_only_itself_and_its_listing(string entry, string named)
    {
        StartGame(Tables());
        Play();
        // The bad entry goes in as the first member of the treasure map, and 999 and 102 go to the
        // front of the id list. Both replacements search for the exact column padding of the saved
        // text, so they must follow any change in its layout.
        string text = Store.AllValue[Key]
            .Replace("\"_allTreasure\"    : {", "\"_allTreasure\"    : {\n            " + entry)
            .Replace("\"_treasures\"      : [", "\"_treasures\"      : [\n            999,\n            102,");
        Store.SetString(Key, text);

        Restart();

        Assert.Equal(3, Data.GetMaxWave());
        Assert.Equal(1250.5f, Data.GetPropCount(PropEnum.Prop_1)!.FValue);
        // Both listed ids, 999 and 102, are gone, while the two real treasures keep their order.
        Assert.Equal([Treasure.Treasure101, Treasure.Treasure1003], Data.GetAllTreasure());
        Assert.Contains(Warnings, w => w.Contains(named));
        Assert.Empty(Errors);
        // Although the rest of the document loads, the full text as it was before the restart is
        // kept in the Unreadable folder.
        Assert.Contains(Directory.GetFiles(Path.Combine(DataPath, "Unreadable")), f => File.ReadAllText(f) == text);
    }

    [Fact]
    public void Members_the_text_lacks_keep_their_created_values_and_unknown_ones_are_ignored()
    {
        StartGame(Tables());
        string text = Store.AllValue[Key];
        // One edit covers both halves of the test: the line of "_lastTime" is cut out, and an
        // unknown member with a nested array and object takes its place.
        int at = text.IndexOf("\"_lastTime\"", StringComparison.Ordinal);
        int end = text.IndexOf('\n', at);
        Store.SetString(Key, text[..at] + "\"Foo\" : [1, {\"a\" : 2}]," + text[end..]);
        Now += 500;

        Restart();

        // The missing time gets the value a new document would have, which is the clock at the
        // restart: Start + 500, not Start.
        Assert.Equal(Start + 500, Data.GetAFKRewardLastTime());
        Assert.Equal(5, Data.GetSoldierDatas().Count);
    }
}
