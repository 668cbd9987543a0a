/*
 * Checks what a load makes of a save that is cut short, corrupt or missing, and what a save leaves
 * behind when its write breaks off. A load moves a damaged main file aside, turns to the backup,
 * and starts empty if that fails too. A save writes a ".tmp" file first and keeps the former main
 * file as ".bak". The tests damage these files by hand or put a FailingStream under the manager,
 * then load with a new manager and compare the result with known pairs such as Previous.
 */
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Setting;

public class SaveRecoveryTests : SettingTest
{
    /// <summary>
    /// The last value is empty, so the file ends in a single zero length byte; losing just that
    /// byte must still count as damage. The Chinese text lets a cut fall inside a character.
    /// </summary>
    static readonly KeyValuePair<string, string>[] Previous =
    [
        new("Language", "3"), new("中文键", "值"), new("GameDataManagerData", "\n{\n    \"SData\" : null\n}"), new("empty", ""),
    ];

    static void SavePrevious(SaveFolder folder)
    {
        var manager = folder.NewManager();
        foreach (var (k, v) in Previous) manager.SetString(k, v);
        manager.SaveSync(false);
    }

    [Fact]
    public void A_save_truncated_at_any_byte_is_set_aside_and_the_game_starts_empty()
    {
        using var folder = new SaveFolder();
        SavePrevious(folder);
        byte[] whole = File.ReadAllBytes(folder.Main);

        // The loop stops one short of the full length, since the whole file is valid. Length 0 is
        // included: an empty file is damaged, unlike a file with a count of zero.
        for (int length = 0; length < whole.Length; length++)
        {
            // The copy from the round before has to go, or Assert.Single below would find two.
            foreach (var f in folder.DamagedFiles()) File.Delete(f);
            File.WriteAllBytes(folder.Main, whole[..length]);
            int reads = ReadDone;

            var manager = folder.Load();

            Assert.Empty(manager.AllValue);
            Assert.Equal(reads + 1, ReadDone);
            // The damaged file is moved, not copied, so nothing is left under the main name.
            Assert.False(File.Exists(folder.Main), $"length {length}");
            Assert.Equal(whole[..length], File.ReadAllBytes(Assert.Single(folder.DamagedFiles())));
        }
    }

    [Fact]
    public void A_damaged_save_falls_back_to_the_backup_at_any_truncation()
    {
        using var folder = new SaveFolder();
        SavePrevious(folder);
        var manager = folder.NewManager();
        manager.SetString("newer", "x");
        manager.SaveSync(false); // the previous save is now the backup
        byte[] whole = File.ReadAllBytes(folder.Main);
        byte[] backup = File.ReadAllBytes(folder.Backup);

        for (int length = 0; length < whole.Length; length++)
        {
            // Both files are put back in each round, so that a load does not depend on what the
            // one before did with them.
            File.WriteAllBytes(folder.Main, whole[..length]);
            File.WriteAllBytes(folder.Backup, backup);

            Assert.Equal(Previous, folder.Load().AllValue.ToArray());
        }
        Assert.Equal(whole.Length, folder.DamagedFiles().Length); // each damaged file kept under its own name
    }

    /// <summary>
    /// The single entry "!damaged" marks a file that must be set aside; other lists hold keys and
    /// values in turn. Counts are little-endian, so FFFFFF7F is 2147483647 and FBFFFFFF is -5. In
    /// the "just past the end" row the last string claims 4 bytes where only 3 are left.
    /// </summary>
    public static TheoryData<string, string, string[]> CorruptFiles => new()
    {
        // name, file bytes, pairs that load (null pair list means the file is damaged and set aside)
        { "count of zero", "00000000", [] },
        { "count larger than the content", "03000000" + "0161" + "0162", ["!damaged"] },
        { "count far larger than the content", "FFFFFF7F" + "0161" + "0162", ["!damaged"] },
        { "negative count", "FBFFFFFF" + "0161" + "0162", ["!damaged"] },
        { "file shorter than the count", "0100", ["!damaged"] },
        { "length prefix of six bytes", "01000000" + "808080808001" + "61", ["!damaged"] },
        { "five-byte prefix beyond 32 bits", "01000000" + "FFFFFFFF7F" + "61", ["!damaged"] },
        { "length of two gigabytes", "01000000" + "FFFFFFFF07" + "61", ["!damaged"] },
        { "length just past the end", "01000000" + "0161" + "0462" + "6262", ["!damaged"] },
        { "invalid UTF-8 continuation", "01000000" + "0161" + "0180", ["!damaged"] },
        { "invalid UTF-8 lead", "01000000" + "02C328" + "0162", ["!damaged"] },
        { "overlong UTF-8", "01000000" + "0161" + "02C0AF", ["!damaged"] },
        { "UTF-8 surrogate", "01000000" + "0161" + "03EDA080", ["!damaged"] },
        { "repeated key, last wins", "02000000" + "0161" + "0131" + "0161" + "0132", ["a", "2"] },
    };

    [Theory, MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_gives_its_documented_outcome_without_throwing(string name, string hex, string[] expected)
    {
        using var folder = new SaveFolder();
        byte[] bytes = Convert.FromHexString(hex);
        File.WriteAllBytes(folder.Main, bytes);
        int reads = ReadDone;

        var manager = folder.Load();

        // The end of the read is reported exactly once, for a damaged file as well as for a good
        // one.
        Assert.Equal(reads + 1, ReadDone);
        // A list of pairs has an even length, so it can never match this one-element pattern.
        if (expected is ["!damaged"])
        {
            Assert.Empty(manager.AllValue);
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(folder.DamagedFiles())));
            Assert.True(folder.Warnings >= 1, name);
        }
        else
        {
            var pairs = new List<KeyValuePair<string, string>>();
            for (int i = 0; i < expected.Length; i += 2) pairs.Add(new(expected[i], expected[i + 1]));
            Assert.Equal(pairs, manager.AllValue.ToArray());
            Assert.Empty(folder.DamagedFiles());
        }
    }

    [Fact]
    public void With_both_files_damaged_both_are_kept_and_the_game_starts_empty_with_a_warning()
    {
        using var folder = new SaveFolder();
        // The main file promises nine pairs and holds none; the backup is too short even for its
        // four-byte count.
        File.WriteAllBytes(folder.Main, [9, 0, 0, 0]);
        File.WriteAllBytes(folder.Backup, [1, 0]);

        var manager = folder.Load();

        Assert.Empty(manager.AllValue);
        Assert.Equal(2, folder.DamagedFiles().Length);
        Assert.Contains(folder.Lines, l => l.Contains("starting with empty settings"));

        // The next start finds neither file, and the first save does not disturb the kept copies.
        manager.SetInt("a", 1);
        manager.SaveSync(false);
        Assert.Equal(2, folder.DamagedFiles().Length);
        Assert.Equal([new("a", "1")], folder.Load().AllValue.ToArray());
    }

    /// <summary>
    /// Each number is how many bytes of the new save reach the disk. The new content holds a value
    /// of 100 characters, so even 30 bytes are only a part of it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(30)]
    [InlineData(-1)] // all but the last byte
    public void A_save_killed_part_way_leaves_the_previous_save_loadable(int failAfter)
    {
        using var folder = new SaveFolder();
        SavePrevious(folder);
        byte[] before = File.ReadAllBytes(folder.Main);

        var manager = folder.Load();
        manager.SetString("Language", "5");
        manager.SetString("more", new string('m', 100));
        // Measured after both changes, because -1 stands for one byte less than this length; with
        // the full length the write would succeed.
        int newLength = Native.Setting.SettingFileFormat.Encode(manager.AllValue.ToList()).Length;
        // The wrapper sits on a real file, so the partial bytes do reach the disk and the check
        // for a missing ".tmp" below shows that the manager removed them.
        manager.OpenTempFile = path => new FailingStream(new FileStream(path, FileMode.Create), failAfter < 0 ? newLength - 1 : failAfter);

        // SavePrevious has already logged this line once, so the check compares counts instead of
        // looking for its absence.
        int saves = folder.Lines.Count(l => l == "Save Setting done");

        // A failed write is reported, not thrown: the caller (leaving a battle, closing a screen) goes on.
        manager.SaveSync(false);
        // After a failed write SaveProblem holds the folder of the save, which is how a caller can
        // learn of the failure without an exception.
        Assert.Equal(Path.GetDirectoryName(manager.SavePath), manager.SaveProblem);

        Assert.Equal(before, File.ReadAllBytes(folder.Main));
        Assert.False(File.Exists(folder.Main + ".tmp"));
        Assert.Equal(saves, folder.Lines.Count(l => l == "Save Setting done"));
        Assert.Equal(Previous, folder.Load().AllValue.ToArray());
    }

    [Fact]
    public void A_partial_temp_file_left_by_a_killed_process_is_ignored_and_replaced()
    {
        using var folder = new SaveFolder();
        SavePrevious(folder);
        // The header promises five pairs but one byte follows, so this content could not load if
        // it were taken for a save.
        File.WriteAllBytes(folder.Main + ".tmp", [5, 0, 0, 0, 1]);

        var manager = folder.Load();
        Assert.Equal(Previous, manager.AllValue.ToArray());

        manager.SetInt("a", 1);
        manager.SaveSync(false);
        Assert.False(File.Exists(folder.Main + ".tmp"));
        Assert.Equal("1", folder.Load().AllValue["a"]);
    }

    [Fact]
    public void Each_save_keeps_the_one_before_it_as_the_backup()
    {
        using var folder = new SaveFolder();
        var manager = folder.NewManager();
        manager.SetInt("n", 1);
        manager.SaveSync(false);
        // The first save has no predecessor, so there is nothing to keep as a backup.
        Assert.False(File.Exists(folder.Backup));

        manager.SetInt("n", 2);
        manager.SaveSync(false);
        manager.SetInt("n", 3);
        manager.SaveSync(false);

        // After three saves the main file holds 3 and the backup 2; the value 1 is gone, as only
        // one older save is kept.
        File.Delete(folder.Main); // as if a crash hit between keeping the backup and the final rename
        Assert.Equal("2", folder.Load().AllValue["n"]);
    }
}
