/*
 * Compares what the generators write now with what is committed. ContentFixture has already run
 * them into its scratch folder, so the tests only read. Sprites and sounds are compared by SHA-256
 * of each file, documents as text. A generator whose output varies from run to run would therefore
 * fail here.
 */
using Xunit;
using System.Security.Cryptography;

namespace TileLegion.Engine.Tests.Content;

[Collection("content")]
public sealed class RegenerationTests(ContentFixture content)
{
    /// <summary>
    /// Keys are paths relative to the root with forward slashes, so the two trees can be matched. A
    /// folder that does not exist is skipped, and its files then turn up as missing.
    /// </summary>
    static Dictionary<string, string> Hashes(string root, IEnumerable<string> folders) =>
        folders.Select(f => Path.Combine(root, f)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'),
                          f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void Regenerating_gives_the_committed_sprites_and_sounds_byte_for_byte()
    {
        // only the folders these generators own: other tools may put their own content beside them
        var owned = new[] { "Sprites", "Audios" }.SelectMany(top => Directory.GetDirectories(Path.Combine(content.Fresh, top)))
            .Select(d => Path.GetRelativePath(content.Fresh, d)).ToList();
        var fresh = Hashes(content.Fresh, owned);
        var committed = Hashes(content.Committed, owned);
        // With nothing generated, the three lists below would all be empty and the test would pass
        // without comparing anything.
        Assert.NotEmpty(fresh);
        var missing = fresh.Keys.Except(committed.Keys).Order().ToList();
        var stale = committed.Keys.Except(fresh.Keys).Order().ToList();
        var changed = fresh.Keys.Intersect(committed.Keys).Where(k => fresh[k] != committed[k]).Order().ToList();
        Assert.True(missing.Count == 0, "generated but not committed: " + string.Join(", ", missing));
        Assert.True(stale.Count == 0, "committed but no longer generated: " + string.Join(", ", stale));
        Assert.True(changed.Count == 0, "differs from the committed file: " + string.Join(", ", changed));
    }

    [Theory]
    [InlineData("sprite-names.md")]
    [InlineData("sound-list.md")]
    public void Generated_docs_match_the_committed_docs(string file)
    {
        Assert.Equal(File.ReadAllText(Path.Combine(content.RepoRoot, "docs", file)), File.ReadAllText(Path.Combine(content.Fresh, file)));
    }
}
