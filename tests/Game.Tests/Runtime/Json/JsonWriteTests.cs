/*
 * Fixes the exact text JsonMapper.ToJson produces, in the pretty and the compact form. The guide
 * document is compared whole and also read back, and the scalar table gives one expected text per
 * value. The remaining tests cover column alignment, which members are written, type names, the
 * depth limit and numbers that JSON cannot hold. Most expectations are complete strings, so a
 * change in order or spacing fails here.
 */
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Json;

public class JsonWriteTests
{
    /// <summary>
    /// Pretty text opens with a line break, and names are padded to the longest one so far in their
    /// object. ParentAttribute has 15 letters, so SData with 5 gets ten extra spaces before the
    /// usual one and the colon.
    /// </summary>
    const string GuideDocument =
        "\n" +
        "{\n" +
        "    \"ParentAttribute\" : \"GameGuideManagerData\",\n" +
        "    \"SData\"           : {\n" +
        "        \"ParentAttribute\" : \"GameGuideManagerData+StaticData\",\n" +
        "        \"_guideStep\"      : {\n" +
        "            \"NewPlayer\" : 3\n" +
        "        },\n" +
        "        \"_guideComplete\"  : {\n" +
        "            \"NewPlayer\" : false\n" +
        "        }\n" +
        "    }\n" +
        "}";

    static GameGuideManagerData Guide()
    {
        // RData is filled although the expected documents do not contain it, so these tests also
        // show that it is left out.
        var data = new GameGuideManagerData { SData = new(), RData = new() };
        data.SData.Steps[cfg.GuideId.NewPlayer] = 3;
        data.SData.Complete[cfg.GuideId.NewPlayer] = false;
        return data;
    }

    [Fact]
    public void Guide_document_is_written_byte_for_byte()
    {
        Assert.Equal(GuideDocument, JsonMapper.ToJson(Guide(), true));
    }

    [Fact]
    public void Guide_document_reads_back_and_writes_the_same_text()
    {
        var data = JsonMapper.ToObject<GameGuideManagerData>(GuideDocument);

        // The text has no RData, so it stays null after reading, while SData is rebuilt from its
        // own object.
        Assert.Null(data.RData);
        Assert.Equal(3, data.SData!.Steps[cfg.GuideId.NewPlayer]);
        Assert.False(data.SData.Complete[cfg.GuideId.NewPlayer]);
        Assert.Equal(GuideDocument, JsonMapper.ToJson(data, true));
    }

    [Fact]
    public void Compact_form_has_no_spacing()
    {
        Assert.Equal(
            "{\"ParentAttribute\":\"GameGuideManagerData\",\"SData\":{\"ParentAttribute\":\"GameGuideManagerData+StaticData\"," +
            "\"_guideStep\":{\"NewPlayer\":3},\"_guideComplete\":{\"NewPlayer\":false}}}",
            JsonMapper.ToJson(Guide(), false));
    }

    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { 0.5f, "0.5" },
        { 250f, "250" },
        { 0.1f, "0.1" },
        { 1f / 3f, "0.33333334" },
        { 12345678f, "12345678" },
        { 1E-05f, "1E-05" },
        { 2.0, "2.0" },
        { 0.5, "0.5" },
        { 1E+08, "100000000.0" },
        { 1E-05, "1E-05" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { -7, "-7" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { (byte)200, "200" },
        { (short)-3, "-3" },
        { 'x', "\"x\"" },
        { 1.25m, "1.25" },
        { true, "true" },
        { ProfessionalType.Caster, "4" },
        { "中", "\"\\u4E2D\"" },
        { "a\"b\\c/d", "\"a\\\"b\\\\c/d\"" },
        { "\b\t\n\f\r\u0001\u007F~ ", "\"\\b\\t\\n\\f\\r\\u0001\\u007F~ \"" },
        { "\U0001F600", "\"\\uD83D\\uDE00\"" },
        { new DateTime(2026, 12, 26, 3, 4, 5, DateTimeKind.Utc), "\"2026-12-26T03:04:05.0000000Z\"" },
    };

    [Theory, MemberData(nameof(Values))]
    public void Scalars_are_written_in_their_fixed_forms(object? value, string expected)
    {
        Assert.Equal(expected, JsonMapper.ToJson(value, false));
    }

    [Fact]
    public void Lists_empty_containers_and_enum_lists_follow_the_pretty_layout()
    {
        var data = new { Empty = new List<int>(), Pros = new List<ProfessionalType> { ProfessionalType.Archer, ProfessionalType.Caster }, None = new Dictionary<string, int>() };

        // Anonymous types are sealed classes deriving from object, so they carry their (compiler-made) name;
        // the layout below it is what matters here.
        string json = JsonMapper.ToJson(data, true);
        // Cuts off the start of the text, where the type name stands, because the name of an
        // anonymous type is not fixed. ParentAttribute still sets the column width, which is why
        // Empty is followed by eleven spaces.
        string body = json[json.IndexOf("\"Empty\"", StringComparison.Ordinal)..];

        Assert.Equal(
            "\"Empty\"           : [\n" +
            "    ],\n" +
            "    \"Pros\"            : [\n" +
            "        1,\n" +
            "        4\n" +
            "    ],\n" +
            "    \"None\"            : {\n" +
            "    }\n" +
            "}", body);
        Assert.Equal("\n[\n]", JsonMapper.ToJson(new int[0], true));
        // Even a bare number gets the leading line break in the pretty form.
        Assert.Equal("\n7", JsonMapper.ToJson(7, true));
    }

    [Fact]
    public void Alignment_follows_the_longest_name_so_far_in_each_object()
    {
        // The order of the keys matters here. "ab" is written before the longer "abcdef" is known
        // and gets no padding, while "a" comes after it and is padded by five. The inner object
        // starts its own count, so "q" is padded to the three letters of "xyz".
        var dict = new Dictionary<string, object> { ["ab"] = 1, ["abcdef"] = 2, ["a"] = new Dictionary<string, int> { ["xyz"] = 1, ["q"] = 2 } };

        Assert.Equal(
            "\n{\n" +
            "    \"ab\" : 1,\n" +
            "    \"abcdef\" : 2,\n" +
            "    \"a\"      : {\n" +
            "        \"xyz\" : 1,\n" +
            "        \"q\"   : 2\n" +
            "    }\n" +
            "}", JsonMapper.ToJson(dict, true));
    }

    [Fact]
    public void Derived_class_writes_its_own_name_and_only_the_unmarked_non_private_inherited_fields()
    {
        var treasure = new Treasure_101();
        treasure.Set(4, 101);

        // _lv and _treasure are protected in the base class and appear; _config and _maxLevel
        // carry NotToJson and do not. The properties of the base class are marked as well, so no
        // value is written twice.
        Assert.Equal("{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.Treasure_101\",\"_lv\":4,\"_treasure\":101}",
            JsonMapper.ToJson(treasure, false));
    }

    [Fact]
    public void Member_rules_properties_then_fields_statics_included_backing_fields_and_setter_only_properties_left_out()
    {
        // Hidden and _hidden both appear with 2, since a property and the private field behind it
        // count as separate members of the class itself.
        Assert.Equal(
            "{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.MemberRules\",\"ReadOnly\":5,\"Auto\":6,\"Hidden\":2,\"Shared\":1,\"_hidden\":2}",
            JsonMapper.ToJson(new MemberRules(), false));
    }

    [Fact]
    public void Structures_and_dictionaries_carry_no_type_name()
    {
        // JSON names must be strings, so the integer key 12 is written in quotes.
        var map = new Dictionary<int, CheckUnlockResult> { [12] = new() { RemainConditionStr = "Wave", RemainConditionValue = 3, Unlock = true } };

        Assert.Equal("{\"12\":{\"RemainConditionStr\":\"Wave\",\"RemainConditionValue\":3,\"Unlock\":true}}", JsonMapper.ToJson(map, false));
    }

    [Fact]
    public void Depth_one_hundred_is_written_and_one_more_level_fails()
    {
        // Wraps the number 1 in the given count of lists, so Nest(2) gives [[1]].
        static object Nest(int levels) { object v = 1; for (int i = 0; i < levels; i++) v = new List<object> { v }; return v; }

        Assert.StartsWith(new string('[', 100) + "1", JsonMapper.ToJson(Nest(100), false));
        var e = Assert.Throws<JsonMapperException>(() => JsonMapper.ToJson(Nest(101), false));
        Assert.StartsWith("Max allowed object depth reached while trying to export from type", e.Message);

        var cycle = new List<object>();
        // A list that holds itself has no end, and the depth limit turns that endless descent into
        // an exception.
        cycle.Add(cycle);
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToJson(cycle, false));
        Assert.Equal("[1]", JsonMapper.ToJson(new[] { 1 }, false)); // the shared writer is usable after a failure
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_numbers_fail_instead_of_writing_text_that_cannot_be_read(float value)
    {
        // The value is tried as a float field inside an object and, below, as a bare double, so
        // both number types and both places are covered.
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToJson(new Scalars { F = value }, true));
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToJson((double)value, true));
    }
}
