/*
 * Checks what JsonMapper.ToObject does with a container entry that names an enum member or class
 * it cannot resolve. Each document in Entries puts one such entry among readable ones, and the
 * theory expects the callback to get it once while the rest is read. The two facts set the limits:
 * an unknown entry throws without a callback, and malformed text throws even with one.
 */
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Json;

public class JsonSkippedEntryTests
{
    public class Owned
    {
        public Dictionary<GuideId, TreasureBase> _byGuide = new();
        public List<TreasureBase> _list = new();
        /// <summary>
        /// Stands last in each Entries document, so reading 5 shows that the reader picked up at
        /// the right place after the skipped entry.
        /// </summary>
        public int _after;
    }

    static JsonSkippedEntryTests() => JsonMapper.RegisterType<Treasure_101>();

    const string Treasure = "{\"ParentAttribute\":\"TileLegion.Game.Tests.Runtime.Json.Treasure_101\",\"_lv\":2}";
    const string Unknown = "{\"ParentAttribute\":\"Treasure_999\",\"_lv\":7}";

    public static TheoryData<string, string, string> Entries => new()
    {
        // an enumeration member this build does not know, as a key
        { $"{{\"_byGuide\":{{\"NewPlayer\":{Treasure},\"Gone\":{Treasure}}},\"_after\":5}}", "entry \"Gone\"", $"\"Gone\": {Treasure}" },
        // a class this build does not know, as a value
        { $"{{\"_byGuide\":{{\"NewPlayer\":{Treasure},\"Treasure\":{Unknown}}},\"_after\":5}}", "entry \"Treasure\"", Unknown },
        // the same inside a list
        { $"{{\"_list\":[{Unknown},{Treasure}],\"_byGuide\":{{\"NewPlayer\":{Treasure}}},\"_after\":5}}", "element 0", Unknown },
    };

    [Theory, MemberData(nameof(Entries))]
    public void An_entry_that_names_something_unknown_is_left_out_and_the_rest_reads(string json, string what, string text)
    {
        var skipped = new List<(string What, string Text)>();

        var owned = JsonMapper.ToObject<Owned>(json, (w, t) => skipped.Add((w, t)));

        var entry = Assert.Single(skipped);
        Assert.Contains(what, entry.What);
        Assert.Equal(text, entry.Text);
        Assert.Equal(5, owned._after);
        Assert.Equal(2, Assert.IsType<Treasure_101>(owned._byGuide[GuideId.NewPlayer]).Lv);
        // Each document has NewPlayer as its one readable key, so a skipped entry must not leave a
        // key with a null value.
        Assert.Single(owned._byGuide);
        Assert.All(owned._list, t => Assert.IsType<Treasure_101>(t));
    }

    [Fact]
    public void Without_a_receiver_for_skipped_entries_an_unknown_entry_still_fails_the_document()
    {
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject<Owned>($"{{\"_list\":[{Unknown}]}}"));
    }

    [Fact]
    public void Broken_text_inside_an_entry_fails_the_document_even_with_a_receiver()
    {
        // The value after _lv is missing, which is a syntax error and not an unknown name.
        Assert.Throws<JsonMapperException>(() => JsonMapper.ToObject<Owned>("{\"_list\":[{\"_lv\":}]}", (_, _) => { }));
    }
}
