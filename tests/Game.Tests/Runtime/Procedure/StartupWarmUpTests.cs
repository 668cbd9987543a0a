using cfg;
using Native.Procedure;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Procedure;

public sealed class StartupWarmUpTests
{
    public static TheoryData<string> Folders => new()
    {
        // the packed game next to the test binaries
        "packed",
        // a folder without bundles, and one whose bundle is damaged: the real load reports those, the warm-up says nothing
        "empty",
        "damaged",
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task Reading_ahead_builds_no_tables_lists_the_launch_s_pictures_and_loads_and_never_fails(string folder)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "tl-warmup-" + Guid.NewGuid().ToString("N"));
        string assets = folder switch
        {
            "packed" => Application.AssetsFolder,
            _ => Path.Combine(scratch, "Assets"),
        };
        Directory.CreateDirectory(Path.Combine(scratch, "Assets", "Bundles"));
        if (folder == "damaged") File.WriteAllText(Path.Combine(scratch, "Assets", "Bundles", "config.bundle"), "not a bundle");
        bool loaded = Exl.IsLoaded;
        try
        {
            await StartupWarmUp.Begin(assets).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(loaded, Exl.IsLoaded);
            if (folder == "packed")
            {
                // the loading screen's and the tutorial overlay's pictures, and those of the effects the launch preloads,
                // each one in the packed content
                var listed = StartupWarmUp.LaunchAssets;
                Assert.NotNull(listed);
                Assert.Contains(listed, p => p.EndsWith(".spriteatlas", StringComparison.Ordinal) || p.EndsWith(".png", StringComparison.Ordinal));
                var bundles = Directory.EnumerateFiles(Path.Combine(assets, "Bundles"), "*" + AssetLibrary.BundleExtension).Select(AssetBundle.Open).ToList();
                Assert.All(listed, p => Assert.True(bundles.Any(b => b.Contains(p)), $"{p} is not packed"));
                // what the loading screen's procedure will load: its two screens, every sound and the effect, all packed
                var loads = StartupWarmUp.LaunchLoads;
                Assert.NotNull(loads);
                Assert.Contains(Native.GamePool.BoomEffect, loads);
                Assert.Contains(loads, p => p.EndsWith(".wav", StringComparison.Ordinal));
                Assert.All(loads, p => Assert.True(bundles.Any(b => b.Contains(p)), $"{p} is not packed"));
                foreach (var effect in Native.GamePool.Paths)
                {
                    var template = System.Text.Json.Nodes.JsonNode.Parse(TextAsset.DecodeUtf8(bundles.First(b => b.Contains(effect)).Read(effect)))!;
                    Assert.Superset(DocumentAssets.NamedIn(template).ToHashSet(), listed.ToHashSet());
                }
            }
            else Assert.Null(StartupWarmUp.LaunchAssets ?? StartupWarmUp.LaunchLoads);
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }
}
