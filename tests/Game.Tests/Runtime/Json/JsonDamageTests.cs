/*
 * Feeds damaged text to JsonMapper and holds it to one contract: a read gives a value or throws
 * JsonMapperException, and no other exception gets out. The damage goes from single grammar errors
 * and extreme nesting to a realistic save that is cut short or edited at random. Document builds
 * that save for the last two tests, and the static constructor registers the treasure class it
 * names.
 */
using CsCheck;
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Json;

public class JsonDamageTests
{
    /// <summary>
    /// A list of its own kind, so nested arrays match the declared type at any depth.
    /// </summary>
    public class DeepList : List<DeepList> { }

    public class DeepMap : Dictionary<string, DeepMap> { }

    /// <summary>
    /// The saved document names this class, and the reader accepts only registered names. Without
    /// this the undamaged document would not load either.
    /// </summary>
    static JsonDamageTests() => JsonMapper.RegisterType<Treasure_101>();

    /// <summary>
    /// Some rows are easy to misread through the C# escapes: "\"tab\there\"" holds a raw tab inside
    /// a JSON string, and "\"a\\x\"" holds the unknown escape \x.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1,")]
    [InlineData("[1 2]")]
    [InlineData("[1,]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{,\"a\":1}")]
    [InlineData("{\"a\":1 \"b\":2}")]
    [InlineData("{1:2}")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("\"abc")]
    [InlineData("\"a\\x\"")]
    [InlineData("\"\\u12G4\"")]
    [InlineData("\"tab\there\"")]
    [InlineData("01")]
    [InlineData("-")]
    [InlineData("1.")]
    [InlineData("1e")]
    [InlineData("+1")]
    [InlineData("1 2")]
    [InlineData("{} {}")]
    [InlineData("]")]
    [InlineData("'a'")]
    public void Text_that_breaks_the_grammar_is_a_read_failure(string json)
    {
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject<object>(json));
    }

    /// <summary>
    /// The rows nest typed lists, typed maps, objects alternating with arrays, and objects alone.
    /// The last two open two levels per repeat, so they go 400,000 deep. A stack overflow can't be
    /// caught in .NET and would end the whole test run, so the depth limit has to act first.
    /// </summary>
    [Theory]
    [InlineData("[", "]", typeof(DeepList))]
    [InlineData("{\"a\":", "}", typeof(DeepMap))]
    [InlineData("{\"skipped\":[", "]}", typeof(Reward))]
    [InlineData("{\"_lv\":1,\"x\":{\"y\":", "}}", typeof(TreasureBase))]
    public void Deep_nesting_fails_with_the_depth_error_instead_of_overflowing_the_stack(string open, string close, Type type)
    {
        const int Levels = 200_000;
        string json = string.Concat(Enumerable.Repeat(open, Levels)) + "null" + string.Concat(Enumerable.Repeat(close, Levels));

        var e = Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject(json, type));
        Assert.StartsWith("Max allowed object depth reached while trying to import type", e.Message);
    }

    [Fact]
    public void Depth_one_hundred_reads_and_one_more_level_fails()
    {
        // Builds empty nested arrays: Nest(2) is "[[]]".
        static string Nest(int levels) => new string('[', levels) + new string(']', levels);

        Assert.NotNull(JsonMapper.ToObject<DeepList>(Nest(101))); // root plus 100 levels below it
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject<DeepList>(Nest(102)));
    }

    /// <summary>
    /// Mixes a treasure saved by type name, enums, nested maps, and a string with quotes and a
    /// non-ASCII character, so that damage can also land inside escapes and type names.
    /// </summary>
    static string Document()
    {
        var data = new ProgressData();
        var t = new Treasure_101();
        t.Set(3, 101);
        data._allTreasure["Treasure101"] = t;
        data._deploy.Add(ProfessionalType.Saber);
        data._giftPacks[1] = new() { [2] = 3 };
        data._soldierDatas.Add(new SoldierData { EntityId = 5, Conditions = [new() { RemainConditionStr = "中 \"q\"" }] });
        data._playTime = 12.5;
        return JsonMapper.ToJson(data, true);
    }

    [Fact]
    public void A_document_cut_at_any_character_fails_cleanly()
    {
        string json = Document();
        // Shows that the whole document reads, so the failures below come from the cut alone.
        Assert.NotNull(JsonMapper.ToObject<ProgressData>(json));

        for (int length = 1; length < json.Length; length++)
        {
            string cut = json[..length];
            // A cut that leaves only white space counts as no document and reads as null, not as
            // an error.
            if (string.IsNullOrWhiteSpace(cut)) { Assert.Null(JsonMapper.ToObject<ProgressData>(cut)); continue; }
            Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject<ProgressData>(cut));
        }
    }

    [Fact]
    public void Random_damage_to_a_document_gives_a_value_or_a_mapper_error_and_nothing_else()
    {
        string json = Document();
        // Mostly characters that mean something to the grammar, which upset the reader more often
        // than random letters would.
        const string Noise = "{}[]:,\"\\0123456789.eE-+ntrufalsx中";
        // One to six edits, each a position, a kind of damage and an index into Noise. Both ends
        // of these ranges are included, hence the - 1.
        var edits = Gen.Select(Gen.Int[0, json.Length - 1], Gen.Int[0, 3], Gen.Int[0, Noise.Length - 1]).Array[1, 6];

        edits.Sample(list =>
        {
            var text = new System.Text.StringBuilder(json);
            foreach (var (at, kind, noise) in list)
            {
                // Positions were drawn for the undamaged length, so they are clamped to what
                // earlier edits left: position 500 in a text of 10 characters becomes 9. An
                // emptied text gives -1 and ends the edits.
                int i = Math.Min(at, text.Length - 1);
                if (i < 0) break;
                switch (kind)
                {
                    case 0: text.Remove(i, 1); break;
                    case 1: text.Insert(i, Noise[noise]); break;
                    case 2: text[i] = Noise[noise]; break;
                    default: text.Length = i; break;
                }
            }
            // The value is ignored, because an edit such as a changed digit can leave a valid
            // document. Any other exception escapes and fails the sample.
            try
            {
                JsonMapper.ToObject<ProgressData>(text.ToString());
            }
            catch (JsonMapperException)
            {
            }
        }, iter: 5000);
    }
}
