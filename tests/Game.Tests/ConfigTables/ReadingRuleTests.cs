/*
 * Pins how JSON text becomes table rows: number conversion, load errors, row order, lookups, the
 * choice of guide condition class, debug text and type ids. Many tests go through Load, which
 * replaces one table in an otherwise empty configuration and builds the whole set; others parse a
 * fragment and call a table constructor or the condition deserializer directly. Broken input must
 * surface as SerializationException, which LoadFails hands back so that its message can be
 * checked. The tests that use ConfigFixture.Shipped read the real data, so an edit to those tables
 * can change their result.
 */
using System.Runtime.Serialization;
using System.Text.Json;
using cfg;
using cfg.audioConfig;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.ConfigTables;

public class ReadingRuleTests
{
    /// <summary>
    /// The document stays undisposed because the returned element reads from it; after a Dispose
    /// here, reading the element would throw ObjectDisposedException.
    /// </summary>
    static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement;

    /// <summary>Builds the whole configuration with one table file replaced.</summary>
    static Tables Load(string fileName, string text) => ConfigFixture.Empty().With(fileName, text).Build();

    /// <summary>
    /// Assert.Throws wants the exact type, so a JsonException or ArgumentException that escapes the
    /// loader unwrapped fails the test. The other tables are empty arrays, which leaves the
    /// replaced text as the source of the error.
    /// </summary>
    static SerializationException LoadFails(string fileName, string text)
        => Assert.Throws<SerializationException>(() => Load(fileName, text));

    /// <summary>
    /// Fractions are cut, not rounded or floored: 2.7 gives 2, and -2.7 gives -2 where flooring
    /// would give -3. The exponent case guards against reading with JsonElement.GetInt32, which
    /// rejects 1e3 although it is a whole number.
    /// </summary>
    [Theory]
    [InlineData("2.7", 2)]
    [InlineData("-2.7", -2)]
    [InlineData("7", 7)]
    [InlineData("1e3", 1000)]
    [InlineData("-0.5", 0)]
    public void Int_fields_truncate_toward_zero(string number, int expected)
    {
        // With the $$ prefix only double braces are holes, so the single JSON braces stay as text
        // and the number goes in unquoted, as in "AudioGroup":1e3.
        var tb = Load("audioconfig_tbaudioconfig", $$"""[{"Id":1,"AudioGroup":{{number}}}]""");
        Assert.Equal(expected, tb.TbAudioConfig.Get(1).AudioGroup);
    }

    [Fact]
    public void Enum_fields_accept_any_integer_and_print_it_when_unnamed()
    {
        // Enum members are truncated like integers, so 7.9 is stored as 7. Neither 7 nor 99 has a
        // name in the enum, and the load accepts them anyway; the debug text then shows the
        // digits.
        var tb = Load("miscellaneousconfig_tbmiscellaneousconfig", """[{"Id":99,"Value":0.15},{"Id":7.9,"Value":-1}]""");

        var row = tb.TbMiscellaneousConfig.Get((MiscellaneousType)99);
        Assert.Equal(0.15f, row.Value);
        Assert.Equal("{ Id:99,Value:0.15,}", row.ToString());
        Assert.Equal("{ Id:7,Value:-1,}", tb.TbMiscellaneousConfig.DataList[1].ToString());
    }

    [Fact]
    public void Float_and_double_fields_keep_their_precision()
    {
        var tb = Load("giftpackconfig_tbgiftpackconfig",
            """[{"GiftPackId":1,"Price":0.1,"Quality":1,"Props":[],"TreasureGroup":0,"TreasureCount":0,"ShowTime":0.1,"CDTime":1e-9,"BuyCount":1,"UnlockConditionData":{"UnlockCondition":4,"UnlockParam":" 3 "}}]""");

        var pack = tb.TbGiftPackConfig.Get(1);
        // Price is a float and ShowTime a double, though both hold 0.1. A double that passed
        // through float on its way would come back as about 0.1000000015 and fail the next
        // assertion.
        Assert.Equal(0.1f, pack.Price);
        Assert.Equal(0.1, pack.ShowTime);
        Assert.Equal(1e-9, pack.CDTime);
        // The parameter is text even when it looks like a number, so the spaces around the 3 must
        // survive the read.
        Assert.Equal(" 3 ", pack.UnlockConditionData.UnlockParam);
    }

    /// <summary>Row text, and the member the error must name.</summary>
    public static TheoryData<string, string, string> SchemaMismatches => new()
    {
        { "audioconfig_tbaudioconfig", """{"Id":"5","AudioGroup":1}""", "member \"Id\" must be a number, found a string" },
        { "audioconfig_tbaudioconfig", """{"Id":null,"AudioGroup":1}""", "member \"Id\" must be a number, found null" },
        { "audioconfig_tbaudioconfig", """{"Id":1}""", "member \"AudioGroup\" is missing" },
        { "audioconfig_tbaudioconfig", """{"Id":3e10,"AudioGroup":1}""", "member \"Id\" is outside the 32-bit integer range" },
        { "audioconfig_tbaudioconfig", "[1,2]", "expected an object holding \"Id\", found an array" },
        { "uiformconfig_tbuiformconfig", """{"Id":1,"AssetName":"A","UIGroupName":"G","AllowMultiInstance":1,"Flag":[]}""", "member \"AllowMultiInstance\" must be a boolean, found a number" },
        { "uiformconfig_tbuiformconfig", """{"Id":1,"AssetName":"A","UIGroupName":"G","AllowMultiInstance":true,"Flag":1}""", "member \"Flag\" must be an array, found a number" },
        { "treasuregroupconfig_tbtreasuregroupconfig", """{"Id":1,"TreasureId":[101,"102"],"TreasureWeight":[1,1]}""", "element 1 of \"TreasureId\" must be a number, found a string" },
        { "monstergroupconfig_tbmonstergroupconfig", """{"MonsterGroupId":1,"EntityId":[1],"RefreshDelayTime":[],"RefreshTime":[1],"RefreshNumber":[2],"EntityRefreshRatio":[1],"RefreshCount":[1]}""", "element 0 of \"RefreshNumber\" must be a string, found a number" },
        { "translate_tbtranslate", """{"Id":"A","zh":"","en":"","zh_TW":"","es":"","pt":""}""", "member \"id\" is missing" },
        { "giftpackconfig_tbgiftpackconfig", """{"GiftPackId":1,"Price":0,"Quality":1,"Props":[],"TreasureGroup":0,"TreasureCount":0,"ShowTime":-1,"CDTime":0,"BuyCount":1,"UnlockConditionData":[]}""", "member \"UnlockConditionData\" must be an object, found an array" },
        { "giftpackconfig_tbgiftpackconfig", """{"GiftPackId":1,"Price":0,"Quality":1,"Props":[{"PropId":1}],"TreasureGroup":0,"TreasureCount":0,"ShowTime":-1,"CDTime":0,"BuyCount":1,"UnlockConditionData":{"UnlockCondition":4,"UnlockParam":"0"}}""", "member \"PropCount\" is missing" },
    };

    /// <summary>
    /// The message is compared whole, so its wording is part of what is pinned. A fault inside a
    /// nested record names the inner member alone: a Props entry without PropCount gives
    /// "PropCount" and no mention of Props. A bad list element is named by its zero-based index and
    /// its list. Member names are case-sensitive, which is why a translation row with "Id" is
    /// reported as missing "id".
    /// </summary>
    [Theory]
    [MemberData(nameof(SchemaMismatches))]
    public void A_row_that_breaks_its_schema_stops_the_load_naming_file_row_and_member(string fileName, string row, string problem)
    {
        // The case becomes the only row, hence "row 0" in the expected message. It need not be an
        // object: [1,2] turns into [[1,2]], a row that is itself an array.
        var error = LoadFails(fileName, $$"""[{{row}}]""");
        Assert.Equal($"config table \"{fileName}\": row 0: {problem}", error.Message);
    }

    /// <summary>
    /// One load reports one problem. Errors are not collected, so a row with two bad members shows
    /// the second only after the first is corrected.
    /// </summary>
    [Fact]
    public void The_first_bad_member_ends_the_read()
    {
        // AssetName is also wrong, but Id comes first in declaration order.
        var error = LoadFails("uiformconfig_tbuiformconfig", """[{"Id":"x","AssetName":5,"UIGroupName":"G","AllowMultiInstance":true,"Flag":[]}]""");
        Assert.Contains("member \"Id\"", error.Message);
    }

    /// <summary>
    /// These fail at different stages. {} is valid JSON but no array, while a cut-off text such as
    /// [{ makes JsonDocument.Parse throw inside the callback that ConfigFixture.Build hands to
    /// Tables. The loader therefore has to wrap failures of that callback too, or the file name
    /// would be lost.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[{")]
    [InlineData("")]
    public void A_file_that_is_no_array_of_rows_stops_the_load(string text)
    {
        var error = LoadFails("waveconfig_tbwaveconfig", text);
        Assert.StartsWith("config table \"waveconfig_tbwaveconfig\": ", error.Message);
    }

    [Fact]
    public void A_repeated_key_stops_the_load()
    {
        // Rows count from zero, so row 2 is the second 7: the error points at the repeat, not at
        // the row that first took the key.
        var error = LoadFails("audioconfig_tbaudioconfig", """[{"Id":7,"AudioGroup":1},{"Id":8,"AudioGroup":1},{"Id":7,"AudioGroup":2}]""");
        Assert.Equal("config table \"audioconfig_tbaudioconfig\": row 2: duplicate key 7", error.Message);
        // ArgumentException is what Dictionary.Add throws for a repeated key. Storing rows through
        // an indexer instead would let the later row silently replace the earlier one.
        Assert.IsType<ArgumentException>(error.InnerException);
    }

    [Fact]
    public void Rows_keep_file_order_and_ignore_undeclared_members()
    {
        // The ids are out of order on purpose for this check: sorting either the list or the map
        // by id would give 10, 20, 30 and fail.
        var table = new TbAudioConfig(Parse("""[{"Id":30,"AudioGroup":1,"comment":"x"},{"Id":10,"AudioGroup":2},{"Id":20,"AudioGroup":3}]"""));

        Assert.Equal([30, 10, 20], table.DataList.Select(r => r.Id));
        Assert.Equal([30, 10, 20], table.DataMap.Keys);
        // List, Get and indexer hand out the same row object, so a change made to a row through
        // one is seen through the others.
        Assert.Same(table.DataList[1], table.Get(10));
        Assert.Same(table.Get(20), table[20]);
    }

    /// <summary>
    /// DataList exposes the table's own list, not a copy, so a caller that sorts it changes the
    /// order for whoever reads the table next. The map keeps its load order 3, 1, and Get(1) still
    /// finds the row with AudioGroup 2 although that row has moved from index 1 to index 0.
    /// </summary>
    [Fact]
    public void Sorting_the_row_list_in_place_is_seen_by_later_readers_but_not_by_lookups()
    {
        var table = new TbAudioConfig(Parse("""[{"Id":3,"AudioGroup":1},{"Id":1,"AudioGroup":2}]"""));

        table.DataList.Sort((a, b) => a.Id.CompareTo(b.Id));

        Assert.Equal([1, 3], table.DataList.Select(r => r.Id));
        Assert.Equal([3, 1], table.DataMap.Keys);
        Assert.Equal(2, table.Get(1).AudioGroup);
    }

    /// <summary>
    /// An empty array is valid input, which ConfigFixture.Empty relies on for its tables. For an
    /// unknown key the caller picks the outcome: GetOrDefault gives null, Get and the indexer
    /// throw.
    /// </summary>
    [Fact]
    public void An_empty_file_gives_an_empty_table()
    {
        var table = new TbAudioConfig(Parse("[]"));

        Assert.Empty(table.DataList);
        Assert.Empty(table.DataMap);
        Assert.Null(table.GetOrDefault(1));
        Assert.Throws<KeyNotFoundException>(() => table.Get(1));
        Assert.Throws<KeyNotFoundException>(() => table[1]);
    }

    /// <summary>
    /// The $type member picks the class wherever it stands in the object; the UIEnableCondition
    /// case has it second. UIElementEnableCondition and ClickedCondition have the same fields and
    /// print the same text, so only the IsType check tells them apart.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"UIElementEnableCondition","UIForm":1001,"UIFormGuideId":3}""", typeof(UIElementEnableCondition), "{ UIForm:1001,UIFormGuideId:3,}")]
    [InlineData("""{"$type":"ClickedCondition","UIForm":1001,"UIFormGuideId":3}""", typeof(ClickedCondition), "{ UIForm:1001,UIFormGuideId:3,}")]
    [InlineData("""{"UIForm":1003,"$type":"UIEnableCondition","UIFormGuideId":0}""", typeof(UIEnableCondition), "{ UIForm:1003,UIFormGuideId:0,}")]
    [InlineData("""{"$type":"LocateValueCondition","Key":"Guide_Disslove","EqulasValue":1}""", typeof(LocateValueCondition), "{ Key:Guide_Disslove,EqulasValue:1,}")]
    public void Guide_conditions_are_chosen_by_type_name(string json, Type expected, string debugText)
    {
        var condition = GuideConditionBase.DeserializeGuideConditionBase(Parse(json));
        Assert.IsType(expected, condition);
        Assert.Equal(debugText, condition.ToString());
    }

    /// <summary>
    /// The type name must be a string with exact case, and the base class's own name does not
    /// count. The last case does name a known type and fails for another reason: its EqulasValue
    /// member is absent.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"clickedCondition","UIForm":1,"UIFormGuideId":1}""")]
    [InlineData("""{"UIForm":1,"UIFormGuideId":1}""")]
    [InlineData("""{"$type":3,"UIForm":1,"UIFormGuideId":1}""")]
    [InlineData("""{"$type":"GuideConditionBase"}""")]
    [InlineData("""{"$type":"LocateValueCondition","Key":"k"}""")]
    public void A_guide_condition_without_a_known_type_name_fails(string json)
        => Assert.Throws<SerializationException>(() => GuideConditionBase.DeserializeGuideConditionBase(Parse(json)));

    /// <summary>
    /// Adds no fields, so its debug text is what the base class prints by itself. The id 0 only
    /// satisfies the override; no assertion reads it.
    /// </summary>
    sealed class BareCondition : GuideConditionBase
    {
        public override int GetTypeId() => 0;
    }

    [Fact]
    public void Debug_text_prints_every_field_kind()
    {
        Assert.Equal("{ }", new BareCondition().ToString());

        var tb = ConfigFixture.Empty()
            .With("guideconfig_tbguideconfig", """[{"GuideId":1,"PreviewGuideId":[0,5],"GuideFaileJump":[0],"GuideStep":[1],"GuideAction":[10,2,0],"dialog":["a","b c"],"dialogHeight":[0.5,-200],"GuideEnterCondition":[],"GuideEndCondition":[{"$type":"ClickedCondition","UIForm":1001,"UIFormGuideId":3}]}]""")
            .With("uiformconfig_tbuiformconfig", """[{"Id":1001,"AssetName":"MainMenuUIForm","UIGroupName":"Normal","AllowMultiInstance":false,"Flag":[1,2,3]}]""")
            .With("entityattributeconfig_tbentityattributeconfig", """[{"Id":5,"Attributes":[1,9],"Values":[0.15,-999]}]""")
            .Build();

        // GuideAction values combine as bits: 10 prints as "ShowDialog, HoleUIElement_Rect", 2 as
        // ShowDialog and 0 as None. The comma with a space belongs to one combined value, and the
        // bare comma separates list elements, so the list has three elements, not four.
        Assert.Equal("{ GuideId:NewPlayer,PreviewGuideId:[None,5],GuideFaileJump:[0],GuideStep:[1],GuideAction:[ShowDialog, HoleUIElement_Rect,ShowDialog,None],"
                     + "Dialog:[a,b c],DialogHeight:[0.5,-200],GuideEnterCondition:[],GuideEndCondition:[{ UIForm:1001,UIFormGuideId:3,}],}",
            tb.TbGuideConfig.Get(GuideId.NewPlayer).ToString());
        // Flag values do not combine: 1 and 2 have names, but 3 prints as a digit, where a flags
        // enum would print both names.
        Assert.Equal("{ Id:1001,AssetName:MainMenuUIForm,UIGroupName:Normal,AllowMultiInstance:False,Flag:[HidePreviewUI,CurrentUINotHide,3],}",
            tb.TbUIFormConfig.Get(1001).ToString());
        // The reader gives -999 no special meaning and keeps it as a value; skipping it is left to
        // readers such as DataQueries.AttributesOf.
        Assert.Equal("{ Id:5,Attributes:[MaxSpeed,9],Values:[0.15,-999],}", tb.TbEntityAttributeConfig.Get(5).ToString());
    }

    [Fact]
    public void Nested_records_print_inside_their_row()
    {
        // The expected text copies gift pack 1 of the shipped data, so a change to that row needs
        // the same change here.
        var tb = ConfigFixture.Shipped().Build();
        Assert.Equal("{ GiftPackId:1,Price:0,Quality:1,Props:[{ PropId:1,PropCount:500,},{ PropId:2,PropCount:10,}],TreasureGroup:2,TreasureCount:2,"
                     + "ShowTime:-1,CDTime:0,BuyCount:1,UnlockConditionData:{ UnlockCondition:PassWave,UnlockParam:0,},}",
            tb.TbGiftPackConfig.Get(1).ToString());
    }

    /// <summary>
    /// Columns are label, actual id, expected id. The label serves as the failure message, and the
    /// actual id is a constant compiled into this assembly, so the tests must be rebuilt after a
    /// table class changes.
    /// </summary>
    public static TheoryData<string, int, int> TypeIds => new()
    {
        { "Translate", cfg.translate.Translate.__ID__, 337349774 },
        { "UIFormConfig", cfg.uiFormConfig.UIFormConfig.__ID__, 686299502 },
        { "AudioConfig", AudioConfig.__ID__, 916828258 },
        { "MiscellaneousConfig", cfg.miscellaneousConfig.MiscellaneousConfig.__ID__, 1748539026 },
        { "EntityConfig", cfg.entityConfig.EntityConfig.__ID__, -1265463442 },
        { "EntityAttributeConfig", cfg.entityAttributeConfig.EntityAttributeConfig.__ID__, -1651118232 },
        { "MonsterGroupConfig", cfg.monsterGroupConfig.MonsterGroupConfig.__ID__, -545403538 },
        { "EntityRuntimeConfig", cfg.entityRuntimeConfig.EntityRuntimeConfig.__ID__, 230899616 },
        { "WaveConfig", cfg.waveConfig.WaveConfig.__ID__, -1739244562 },
        { "TreasureConfig", cfg.treasureConfig.TreasureConfig.__ID__, 991152046 },
        { "TreasureGroupConfig", cfg.treasureGroupConfig.TreasureGroupConfig.__ID__, 1708054742 },
        { "RedDotConfig", cfg.redDotConfig.RedDotConfig.__ID__, 452977038 },
        { "BuffConfig", cfg.buffConfig.BuffConfig.__ID__, -729845842 },
        { "SkillConfig", cfg.skillConfig.SkillConfig.__ID__, 625572952 },
        { "PropConfig", cfg.propConfig.PropConfig.__ID__, 231171502 },
        { "ShopConfig", cfg.shopConfig.ShopConfig.__ID__, 963634126 },
        { "GuideConfig", cfg.guideConfig.GuideConfig.__ID__, -297190226 },
        { "TalentConfig", cfg.talentConfig.TalentConfig.__ID__, -493335026 },
        { "AFKConfig", cfg.afkConfig.AFKConfig.__ID__, 94215426 },
        { "GiftPackConfig", cfg.giftPackConfig.GiftPackConfig.__ID__, 2017193070 },
        { "UIElementEnableCondition", UIElementEnableCondition.__ID__, -722666512 },
        { "ClickedCondition", ClickedCondition.__ID__, 2024242388 },
        { "UIEnableCondition", UIEnableCondition.__ID__, 665230756 },
        { "LocateValueCondition", LocateValueCondition.__ID__, 1611719356 },
        { "PropData", PropData.__ID__, -929496627 },
        { "TreasureBonusData", TreasureBonusData.__ID__, 410660442 },
        { "UnlockConditionData", UnlockConditionData.__ID__, 1058984545 },
    };

    [Theory]
    [MemberData(nameof(TypeIds))]
    public void Type_ids_are_the_data_format_constants(string className, int actual, int expected)
    {
        Assert.True(expected == actual, className);
    }

    [Fact]
    public void Every_row_reports_its_class_type_id()
    {
        // Covers a top-level row, a condition held in a guide's list and a nested record. It
        // depends on the first shipped guide having a ClickedCondition as its first end condition.
        var tb = ConfigFixture.Shipped().Build();
        Assert.Equal(AudioConfig.__ID__, ((ITypeId)tb.TbAudioConfig.DataList[0]).GetTypeId());
        Assert.Equal(ClickedCondition.__ID__, tb.TbGuideConfig.DataList[0].GuideEndCondition[0].GetTypeId());
        Assert.Equal(UnlockConditionData.__ID__, tb.TbGiftPackConfig.DataList[0].UnlockConditionData.GetTypeId());
    }
}
