/*
 * Checks bundle files and folder sources against real files on disk, under the Root folder
 * inherited from AssetTest. The bundle tests write an archive and read it back, or plant damaged
 * bytes and expect opening to fail. The folder test covers paths that lead out of the source's
 * root.
 */
using System.Text;
using TileLegion.Engine.Assets;
using Xunit;

namespace TileLegion.Engine.Tests.Assets;

public sealed class AssetBundleTests : AssetTest
{
    [Fact]
    public async Task Files_come_back_byte_for_byte_by_their_exact_path()
    {
        var files = new List<(string, byte[])>
        {
            ("Assets/A/one.json", Encoding.UTF8.GetBytes("{\"x\":1}")),
            ("Assets/A/empty.txt", []),
            ("Assets/B/中文.bytes", Enumerable.Range(0, 70000).Select(i => (byte)i).ToArray()),
        };
        string file = Path.Combine(Root, "b.bundle");
        AssetBundle.Write(file, files);

        var bundle = AssetBundle.Open(file);
        // Both sides are sorted, so the order in which the bundle lists its paths is not tested.
        Assert.Equal(files.Select(f => f.Item1).Order(), bundle.AssetPaths.Order());
        foreach (var (path, bytes) in files)
        {
            Assert.Equal(bytes, bundle.Read(path));
            Assert.Equal(bytes, await bundle.ReadAsync(path));
        }
        Assert.False(bundle.Contains("Assets/a/one.json"));
        Assert.Throws<FileNotFoundException>(() => bundle.Read("Assets/a/one.json"));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not a bundle", Encoding.ASCII.GetBytes("PK\x03\x04 zip file") },
        { "empty file", [] },
        { "cut short", Truncated() },
    };

    static byte[] Truncated()
    {
        string temp = Path.GetTempFileName();
        AssetBundle.Write(temp, [("Assets/x.json", new byte[100])]);
        var bytes = File.ReadAllBytes(temp);
        File.Delete(temp);
        // Dropping the last ten bytes leaves the start of a validly written bundle intact, unlike
        // the other two cases.
        return bytes[..^10];
    }

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_when_opened(string what, byte[] bytes)
    {
        string file = Put("bad.bundle", bytes);
        var e = Record.Exception(() => AssetBundle.Open(file));
        // Record.Exception returns null when nothing is thrown, which matches neither type, so a
        // successful open fails the test too.
        Assert.True(e is InvalidDataException or EndOfStreamException, what + ": " + e);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets/../../x")]
    public void A_folder_source_never_reads_outside_its_folder(string path)
    {
        var source = new FolderAssetSource(Root);
        Assert.False(source.Contains(path));
        // Assert.Throws wants exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => source.Read(path));
    }
}
