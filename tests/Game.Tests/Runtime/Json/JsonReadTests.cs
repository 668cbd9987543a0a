/*
 * Pins down how JsonMapper turns saved text into game objects: round trips of a full progress
 * document, conversion to member types, and the exact refusals. Type names in the text matter
 * throughout, since a ParentAttribute entry picks the class to build and is accepted only for
 * registered classes that fit the expected type. The static constructor does that registration for
 * the whole class, and Progress supplies the document shared by the first two tests.
 */
using CsCheck;
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Json;

public class JsonReadTests
{
    /// <summary>
    /// Runs before the first test of the class. Each type that a document here names and expects to
    /// get back must be listed, or its read is refused.
    /// </summary>
    static JsonReadTests()
    {
        JsonMapper.RegisterType<Treasure_101>();
        JsonMapper.RegisterType<Treasure_102>();
        JsonMapper.RegisterType<Variable>();
        JsonMapper.RegisterType<WaveUnlock>();
    }

    /// <summary>
    /// Fills one of each shape with telling values: the kill count is too large for an int,
    /// 12345678 is still exact in a float, and the note is not ASCII.
    /// </summary>
    static ProgressData Progress()
    {
        var data = new ProgressData();
        data._soldierDatas.Add(new SoldierData
        {
            EntityId = 1001, Lv = 3, ProfessionalType = ProfessionalType.Saber, Unlock = true,
            Conditions = [new() { RemainConditionStr = "Wave", RemainConditionValue = 5, Unlock = false }],
        });
        data._deploy.AddRange([ProfessionalType.Archer, ProfessionalType.Caster]);
        var t101 = new Treasure_101();
        t101.Set(2, 101);
        var t102 = new Treasure_102 { Note = "日本" };
        t102.Set(1, 102);
        data._allTreasure["Treasure101"] = t101;
        data._allTreasure["Treasure102"] = t102;
        data._props[PropEnum.Prop_1] = Variable.Create(12345678f);
        data._props[PropEnum.Prop_4] = Variable.Create(0.5f);
        data._giftPacks[7] = new() { [101] = 2, [4005] = 1 };
        data._byProfession[ProfessionalType.Berserker] = 9;
        data._rewards.Add(new Reward { Count = 3 });
        data._playTime = 3600.25;
        data._killCount = 5_000_000_000;
        data._treasures = [101, 102];
        return data;
    }

    [Fact]
    public void Progress_document_round_trips_with_every_shape_the_game_saves()
    {
        string json = JsonMapper.ToJson(Progress(), true);
        // Taken after Progress has made its own two counters, so the later difference counts just
        // those made by the read.
        int createdBefore = Variable.Created;

        var back = JsonMapper.ToObject<ProgressData>(json);

        // Writing the result again and comparing the text catches a loss in any saved member,
        // including those not checked one by one below.
        Assert.Equal(json, JsonMapper.ToJson(back, true));
        Assert.IsType<Treasure_101>(back._allTreasure["Treasure101"]);
        var t102 = Assert.IsType<Treasure_102>(back._allTreasure["Treasure102"]);
        Assert.Equal((1, 102, "日本"), (t102.Lv, t102.Treasure, t102.Note));
        Assert.Equal("row", t102.Config); // marked members keep what construction gave them
        Assert.Equal(99, t102.MaxLevel);

        // Counters are made through their own Create, so its work (here a listener) is redone on load.
        Assert.Equal(createdBefore + 2, Variable.Created);
        // Exactly one listener: Create ran for this counter, and ran once.
        Assert.Equal(1, back._props[PropEnum.Prop_1].Listeners);
        Assert.Equal(12345678f, back._props[PropEnum.Prop_1].FValue);
        Assert.Equal(12345678, back._props[PropEnum.Prop_1].IValue);

        Assert.Equal([ProfessionalType.Archer, ProfessionalType.Caster], back._deploy);
        Assert.Equal(9, back._byProfession[ProfessionalType.Berserker]);
        Assert.Equal(2, back._giftPacks[7][101]);
        Assert.Equal(3, back._rewards[0].Count);
        Assert.Equal("Wave", back._soldierDatas[0].Conditions[0].RemainConditionStr);
        Assert.Equal(5_000_000_000, back._killCount);
        Assert.Equal([101, 102], back._treasures);
    }

    [Fact]
    public void Map_keys_are_written_as_names_and_numbers_and_read_back_from_either()
    {
        string json = JsonMapper.ToJson(Progress(), false);
        Assert.Contains("\"_props\":{\"Prop_1\":{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.Variable\",\"_fValue\":12345678,\"_iValue\":12345678}", json);
        Assert.Contains("\"_giftPacks\":{\"7\":{\"101\":2,\"4005\":1}}", json);
        // Enums are written as names when they are map keys but as numbers when they are values:
        // Archer and Caster appear here as 1 and 4.
        Assert.Contains("\"_deploy\":[1,4]", json);

        // The key "2" is read as the enum's number, which is Treasure, so names and numbers can be
        // mixed in one map.
        var byName = JsonMapper.ToObject<Dictionary<GuideId, int>>("{\"NewPlayer\":3,\"2\":4}");
        Assert.Equal(3, byName[GuideId.NewPlayer]);
        Assert.Equal(4, byName[GuideId.Treasure]);
    }

    [Fact]
    public void Reading_makes_objects_as_the_game_does()
    {
        // Marked members are read when present; unknown members are skipped whole; a later type name is just an unknown member.
        string json = "{\"_lv\":3,\"_config\":\"other\",\"Lv\":9,\"unknown\":{\"a\":[1,{\"b\":null}],\"c\":\"}\"},\"ParentAttribute\":\"x\",\"_treasure\":5}";
        // The "}" inside the string under "unknown" must not end the skipping early. The name "x"
        // is not registered and would be refused as a type name, but here it follows other members
        // and is passed over.
        var treasure = JsonMapper.ToObject<TreasureBase>(json);
        Assert.Equal(typeof(TreasureBase), treasure.GetType());
        Assert.Equal((3, 5, (object?)"other"), (treasure.Lv, treasure.Treasure, treasure.Config));

        // A property without a setter is read and dropped; a static field is read back into the static.
        var rules = JsonMapper.ToObject<MemberRules>("{\"ReadOnly\":50,\"Hidden\":20,\"Shared\":30,\"WriteOnly\":1,\"Auto\":60}");
        // The text offers 50, 20 and 60. Only Auto takes its value, while ReadOnly and Hidden stay
        // at 5 and 2.
        Assert.Equal((5, 2, 60), (rules.ReadOnly, rules.Hidden, rules.Auto));
        Assert.Equal(30, MemberRules.Shared);
        // Puts the static back to 1, because the value just read would otherwise stay for other
        // tests.
        MemberRules.Shared = 1;

        // A pooled record without its own Create comes from the pool; members absent from the text keep their values.
        var reward = JsonMapper.ToObject<Reward>("{}");
        // With no members in the text, Count shows the state in which the record was handed out.
        Assert.Equal(0, reward.Count);
        Assert.Null(JsonMapper.ToObject<GameGuideManagerData>(""));
        Assert.Null(JsonMapper.ToObject<GameGuideManagerData>("  \n"));
    }

    /// <summary>
    /// Many rows sit at the edge of their type. 16777217 is 2^24 + 1, which a float can't hold, so
    /// it is read as 16777216.
    /// </summary>
    public static TheoryData<string, object?> Scalars => new()
    {
        { "{\"F\":250}", 250f },
        { "{\"F\":0.1}", 0.1f },
        { "{\"F\":16777217}", 16777216f },
        { "{\"D\":2}", 2.0 },
        { "{\"D\":1E-05}", 1E-05 },
        { "{\"L\":-9223372036854775808}", long.MinValue },
        { "{\"U\":4294967295}", uint.MaxValue },
        { "{\"B\":255}", (byte)255 },
        { "{\"S\":-32768}", short.MinValue },
        { "{\"C\":\"z\"}", 'z' },
        { "{\"M\":1.25}", 1.25m },
        { "{\"Text\":\"\\u4E2D\\n\"}", "中\n" },
        { "{\"Maybe\":null}", null },
        { "{\"Maybe\":4}", 4 },
        { "{\"When\":\"2026-12-26T03:04:05.0000000Z\"}", new DateTime(2026, 12, 26, 3, 4, 5, DateTimeKind.Utc) },
    };

    [Theory, MemberData(nameof(Scalars))]
    public void Numbers_and_strings_convert_to_the_member_type(string json, object? expected)
    {
        var s = JsonMapper.ToObject<Scalars>(json);
        // Cuts the member's name out of the text: it starts after the opening brace and quote and
        // ends at the next quote, so {"F":250} gives F. Each row therefore has to begin with the
        // member under test, without spaces.
        string member = json[2..json.IndexOf('"', 2)];
        object? actual = typeof(Scalars).GetField(member)!.GetValue(s);
        Assert.Equal(expected, actual);
        // Comparing two DateTime values ignores their Kind, so it needs a check of its own.
        if (actual is DateTime when) Assert.Equal(DateTimeKind.Utc, when.Kind);
    }

    [Fact]
    public void Floats_read_back_exactly_what_was_written()
    {
        // NaN and the infinities have no form in JSON and are left out.
        Gen.Float.Where(f => float.IsFinite(f)).Sample(f =>
        {
            var back = JsonMapper.ToObject<Scalars>(JsonMapper.ToJson(new Scalars { F = f, D = f * 3.0 }, true));
            Assert.Equal(f, back.F);
            // The product is computed as a double and usually needs more digits than a float
            // keeps, so it would show a double being cut to float precision on the way.
            Assert.Equal(f * 3.0, back.D);
        }, iter: 2000);
    }

    /// <summary>
    /// The source type in a message tells how the number was first read: 2147483648 is one more
    /// than an int can hold and so arrives as Int64, while 256 arrives as Int32 and fails only at
    /// the byte.
    /// </summary>
    public static TheoryData<string, Type, string> Refusals => new()
    {
        { "{\"I\":null}", typeof(Scalars), "Can't assign null to an instance of type System.Int32" },
        { "{\"I\":1.5}", typeof(Scalars), "Can't assign value '1.5' (type System.Double) to type System.Int32" },
        { "{\"I\":2147483648}", typeof(Scalars), "Can't assign value '2147483648' (type System.Int64) to type System.Int32" },
        { "{\"B\":256}", typeof(Scalars), "Can't assign value '256' (type System.Int32) to type System.Byte" },
        { "{\"I\":\"3\"}", typeof(Scalars), "Can't assign value '3' (type System.String) to type System.Int32" },
        { "{\"F\":1e999}", typeof(Scalars), "Can't assign value '1e999'" },
        { "{\"Text\":[1]}", typeof(Scalars), "Type System.String can't act as an array" },
        { "{\"x\":1}", typeof(Dictionary<GuideId, int>), "Can't cover TileLegion.Game.Tests.Runtime.Json.GuideId fileName:x" },
        { "{\"1.5\":1}", typeof(Dictionary<int, int>), "Can't cover System.Int32 fileName:1.5" },
        // Type names come from a file the player can edit: only registered saved classes, and only where they fit.
        { "{\"ParentAttribute\":\"System.IO.FileInfo\"}", typeof(TreasureBase), "\"System.IO.FileInfo\" is not a type that saved data may name" },
        { "{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.Variable\"}", typeof(TreasureBase), "can't be read where a TileLegion.Game.Tests.Runtime.Json.TreasureBase is expected" },
        { "{\"ParentAttribute\":3}", typeof(TreasureBase), "\"ParentAttribute\" must be a string" },
        { "\"System.Diagnostics.Process\"", typeof(Type), "is not a type that saved data may name" },
        { "{}", typeof(IReference), "it is abstract" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Unreadable_values_fail_with_a_clear_error(string json, Type type, string message)
    {
        var e = Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject(json, type));
        // The expected text is only a part of the message, so wording around it may change without
        // breaking a row.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_subclass_of_an_abstract_base_keeps_its_class_through_a_round_trip()
    {
        // The list is declared with the abstract base, so reading depends entirely on the type
        // name written with the element.
        var list = new List<UnlockBase> { new WaveUnlock { Need = 1, Wave = 30 } };

        string json = JsonMapper.ToJson(list, false);
        var back = JsonMapper.ToObject<List<UnlockBase>>(json);

        // Fixes the order in the file: the type name first, where the reader needs it, then the
        // subclass's own member, then the inherited one.
        Assert.Equal("[{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.WaveUnlock\",\"Wave\":30,\"Need\":1}]", json);
        Assert.Equal((1, 30), (back[0].Need, Assert.IsType<WaveUnlock>(back[0]).Wave));
    }

    [Fact]
    public void A_registered_type_name_reads_as_that_type()
    {
        // A value of type Type is saved as a plain string holding the class's full name, and is
        // looked up among the registered classes.
        Assert.Equal(typeof(Treasure_101), JsonMapper.ToObject<Type>("\"TileLegion.Game.Tests.Runtime.Json.Treasure_101\""));
        // The declared type is the base class, but the registered name decides, so the result is
        // the subclass.
        Assert.IsType<Treasure_102>(JsonMapper.ToObject<TreasureBase>("{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.Treasure_102\",\"Note\":\"n\"}"));
    }
}
