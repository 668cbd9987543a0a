/*
 * Checks the setting store in memory and through its file: typed getters and setters, the order of
 * keys, the text form of numbers and booleans, and the signals around reading and saving. Values
 * live as text in AllValue; the setters format them and the getters parse them back. Several tests
 * save with one manager and load with another over the same folder, so a value cannot come from
 * the first one's memory. ReadDone and SaveDone are compared with values taken before the step
 * under test.
 */
using System.Globalization;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Setting;

public class SettingStoreTests : SettingTest
{
    [Fact]
    public void A_missed_getter_stores_its_default_so_the_next_save_writes_it()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();

        Assert.Equal(0, manager.GetInt("ContinueFaile", 0));
        Assert.Equal(0, manager.GetInt("ContinueFaile", 7)); // the first caller's default sticks
        Assert.True(manager.GetBool("AutoSetLanguage", true));
        Assert.Equal(1f, manager.GetFloat("MusiceAudio", 1f));
        Assert.Equal("", manager.GetString("NullData", ""));
        manager.SaveSync(false);

        // The entries stand in the order of the first calls, and the second GetInt added none. The
        // float 1 is stored without a decimal part, the boolean as "True".
        Assert.Equal(
            [new("ContinueFaile", "0"), new("AutoSetLanguage", "True"), new("MusiceAudio", "1"), new("NullData", "")],
            folder.Load().AllValue.ToArray());
    }

    [Fact]
    public void Replacing_a_value_keeps_its_place_and_a_new_key_goes_last()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        // The second value for "a" replaces the first in place, so the file holds a=3, b=2,
        // c=False and not b before a.
        manager.SetInt("a", 1);
        manager.SetInt("b", 2);
        manager.SetInt("a", 3);
        manager.SetBool("c", false);

        manager.SaveSync(false);

        Assert.Equal([new("a", "3"), new("b", "2"), new("c", "False")], folder.Load().AllValue.ToArray());
    }

    [Fact]
    public void A_save_after_a_value_shrank_leaves_a_file_exactly_as_long_as_the_content()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetString("doc", new string('x', 500));
        manager.SaveSync(false);
        manager.SetString("doc", "y");

        manager.SaveSync(false);

        // The raw bytes are compared because a load ignores bytes after the last pair and so would
        // not notice an old, longer tail.
        Assert.Equal("01000000" + "03" + "646F63" + "01" + "79", Convert.ToHexString(File.ReadAllBytes(folder.Main)));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("  True ", true)]
    [InlineData("false", false)]
    [InlineData(" FALSE\t", false)]
    public void GetBool_ignores_case_and_surrounding_white_space(string stored, bool expected)
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetString("Vibration", stored);

        // The opposite of the expected value goes in as the default, so a text that fails to parse
        // cannot pass by luck.
        Assert.Equal(expected, manager.GetBool("Vibration", !expected));
    }

    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.7f, "0.7")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(12345678f, "12345678")] // a seven-digit form would turn this into 12345680
    [InlineData(1.0E+10f, "1E+10")]
    [InlineData(1f / 3f, "0.33333334")]
    public void Floats_are_stored_as_the_shortest_text_that_reads_back_unchanged(float value, string text)
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetFloat("f", value);
        manager.SaveSync(false);

        var loaded = folder.Load();

        Assert.Equal(text, loaded.AllValue["f"]);
        // The default of -1 is none of the tested values, so falling back to it would fail the
        // comparison.
        Assert.Equal(value, loaded.GetFloat("f", -1f));
    }

    [Fact]
    public void Numbers_do_not_depend_on_the_players_locale()
    {
        using var folder = new SaveFolder();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French both write a decimal comma, so a writer and a reader that followed
            // the locale could agree with each other. The stored text is therefore checked as well
            // as the number.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // decimal comma
            var manager = folder.NewManager();
            manager.SetFloat("FXAudio", 0.5f);
            manager.SetInt("n", -1234567);
            manager.SaveSync(false);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var loaded = folder.Load();

            Assert.Equal("0.5", loaded.AllValue["FXAudio"]);
            Assert.Equal("-1234567", loaded.AllValue["n"]);
            Assert.Equal(0.5f, loaded.GetFloat("FXAudio", 1f));
            Assert.Equal(-1234567, loaded.GetInt("n", 0));
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed would affect later tests
            // that run there.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Each row gives the stored text, the getter call and the default it must return.
    /// "99999999999" is a number but exceeds the int maximum of 2147483647, and "1" does not count
    /// as true.
    /// </summary>
    public static TheoryData<string, Func<Native.Setting.SettingManager, object>, object> MalformedTexts => new()
    {
        { "0,7", m => m.GetFloat("k", 1f), 1f },
        { "", m => m.GetFloat("k", 1f), 1f },
        { "abc", m => m.GetInt("k", 5), 5 },
        { "1.5", m => m.GetInt("k", 5), 5 },
        { "99999999999", m => m.GetInt("k", 5), 5 },
        { "yes", m => m.GetBool("k", true), true },
        { "1", m => m.GetBool("k", false), false },
    };

    [Theory, MemberData(nameof(MalformedTexts))]
    public void A_getter_on_a_malformed_text_returns_the_default_warns_and_keeps_the_text(
        string stored, Func<Native.Setting.SettingManager, object> get, object expected)
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetString("k", stored);

        Assert.Equal(expected, get(manager));
        Assert.Equal(1, folder.Warnings);
        // Unlike a missing key, whose default is stored, an unreadable text stays as it was, so a
        // later save writes it back unchanged.
        Assert.Equal(stored, manager.AllValue["k"]);
    }

    [Fact]
    public void Reading_without_a_file_keeps_the_store_and_reading_a_file_replaces_it()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetInt("early", 1);
        int reads = ReadDone;

        // There is no file yet, so the value in memory survives, but the end of the read is still
        // reported.
        manager.ReadSync();

        Assert.Equal([new("early", "1")], manager.AllValue.ToArray());
        Assert.Equal(reads + 1, ReadDone);
        Assert.Contains("Read Setting done", folder.Lines);

        var other = folder.NewManager();
        other.SetInt("saved", 2);
        other.SaveSync(false);
        // The same manager now finds a file, and its content replaces the store: "early" is
        // dropped, not merged with "saved".
        manager.ReadSync();

        Assert.Equal([new("saved", "2")], manager.AllValue.ToArray());
        Assert.Equal(reads + 2, ReadDone);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_an_announced_save_queues_its_event(bool fireEvent, int events)
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        int before = SaveDone;

        // The flag decides only about the event; the log line is written in both cases.
        manager.SaveSync(fireEvent);

        Assert.Equal(before + events, SaveDone);
        Assert.Contains("Save Setting done", folder.Lines);
    }

    [Fact]
    public void Disabling_the_manager_saves()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetBool("Vibration", true);

        // No SaveSync is called here, so the value can reach the file only through OnDisable.
        manager.OnDisable();

        Assert.Equal("True", folder.Load().AllValue["Vibration"]);
    }

    [Fact]
    public void A_null_key_or_value_is_refused_with_an_error_and_changes_nothing()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();

        manager.SetString(null!, "x");
        manager.SetString("k", null!);
        // A null key returns the default too, but stores nothing, so the store is still empty
        // below.
        Assert.Equal(3, manager.GetInt(null!, 3));

        Assert.Empty(manager.AllValue);
        manager.SaveSync(false);
        Assert.Empty(folder.Load().AllValue);
    }
}
