/*
 * Pins the byte layout of the settings file: a four-byte little-endian pair count, then each key
 * and value as UTF-8 text behind a prefix holding its length in bytes. Some tests save through a
 * manager and compare the raw bytes, others write bytes by hand and load them. The last one sends
 * random pairs through a save and a load. ReadDone keeps counting across loads, so it is compared
 * with a value taken just before the load.
 */
using System.Text;
using CsCheck;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Setting;

public class SaveFormatTests : SettingTest
{
    static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    static string HexOf(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    public static TheoryData<string[], string> WholeFiles => new()
    {
        { [], "00000000" },
        { ["Vibration", "True"], "01000000" + "09" + HexOf("Vibration") + "04" + HexOf("True") },
        { ["é", ""], "01000000" + "02" + "C3A9" + "00" },
        { ["中", "日本"], "01000000" + "03" + "E4B8AD" + "06" + "E697A5E69CAC" },
        { ["k", "\U0001F600"], "01000000" + "01" + "6B" + "04" + "F09F9880" },
        // An unpaired surrogate has no UTF-8 form; it is saved as U+FFFD rather than failing the save.
        { ["k", "a\uD800"], "01000000" + "01" + "6B" + "04" + "61EFBFBD" },
        { ["Language", "1", "MusiceAudio", "0.7"], "02000000" + "08" + HexOf("Language") + "01" + "31" + "0B" + HexOf("MusiceAudio") + "03" + HexOf("0.7") },
    };

    [Theory, MemberData(nameof(WholeFiles))]
    public void Saved_file_is_exactly_the_count_and_the_prefixed_strings(string[] keysAndValues, string expectedHex)
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        // Keys and values alternate, so the array needs an even length; an empty one saves an
        // empty store.
        for (int i = 0; i < keysAndValues.Length; i += 2) manager.SetString(keysAndValues[i], keysAndValues[i + 1]);

        manager.SaveSync(false);

        Assert.Equal(expectedHex, Hex(File.ReadAllBytes(folder.Main)));
    }

    /// <summary>
    /// The low seven bits come first and the high bit says that another byte follows. 200 is 1 *
    /// 128 + 72, so it becomes 72 + 128 = C8 and then 01. The pairs 127/128 and 16383/16384 sit on
    /// either side of the point where the prefix grows by a byte.
    /// </summary>
    [Theory]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(200, "C801")]
    [InlineData(16383, "FF7F")]
    [InlineData(16384, "808001")]
    [InlineData(2097152, "80808001")]
    public void Length_prefix_counts_bytes_in_seven_bit_groups(int byteCount, string expectedPrefix)
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        // Two-byte characters make the prefix count bytes, not characters.
        string value = new string('é', byteCount / 2) + (byteCount % 2 == 1 ? "x" : "");
        manager.SetString("k", value);

        manager.SaveSync(false);

        byte[] file = File.ReadAllBytes(folder.Main);
        string head = "01000000" + "01" + "6B" + expectedPrefix;
        // The head is hex text with two characters per byte. For 128 it has 16 characters, so 8
        // bytes, and the whole file is 8 + 128 = 136 bytes long.
        Assert.Equal(head, Hex(file[..(head.Length / 2)]));
        Assert.Equal(head.Length / 2 + byteCount, file.Length);
        Assert.Equal(value, folder.Load().AllValue["k"]);
    }

    [Fact]
    public void Empty_file_reads_as_empty_store_and_still_reports_the_read()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.Main, [0, 0, 0, 0]);
        int before = ReadDone;

        var manager = folder.Load();

        Assert.Empty(manager.AllValue);
        Assert.Equal(before + 1, ReadDone);
        Assert.Empty(folder.DamagedFiles());
    }

    [Fact]
    public void Bytes_after_the_last_pair_are_ignored()
    {
        using var folder = new SaveFolder();
        // The count of one ends the reading after the pair a=b, so the four bytes behind it are
        // never taken for a string.
        File.WriteAllBytes(folder.Main, Convert.FromHexString("01000000" + "0161" + "0162" + "DEADBEEF"));

        var manager = folder.Load();

        Assert.Equal([new("a", "b")], manager.AllValue.ToArray());
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void Any_store_reads_back_in_the_same_order()
    {
        // Text as it survives UTF-8: unpaired surrogates turn into U+FFFD, which can merge two keys.
        static string Stored(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

        var pairs = Gen.Select(Gen.String[0, 40], Gen.String[0, 300]).Array[0, 25];
        using var folder = new SaveFolder();
        pairs.Sample(list =>
        {
            var manager = folder.NewManager();
            var expected = new Dictionary<string, string>();
            var order = new List<string>();
            foreach (var (key, value) in list) manager.SetString(key, value);
            // The expectation starts from the manager's own pairs, where equal keys are already
            // merged. Keys that become equal only in UTF-8, such as two different lone surrogates,
            // are merged here: the first one gives the place and the last one the value.
            foreach (var (key, value) in manager.AllValue)
            {
                string k = Stored(key);
                if (!expected.ContainsKey(k)) order.Add(k);
                expected[k] = Stored(value);
            }
            manager.SaveSync(false);

            var loaded = folder.Load();

            Assert.Equal(order, loaded.AllValue.Keys);
            foreach (var k in order) Assert.Equal(expected[k], loaded.AllValue[k]);
            Assert.Empty(folder.DamagedFiles());
        }, iter: 300, threads: 1); // one save folder, so one sample at a time
    }
}
