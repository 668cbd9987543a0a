/*
 * Packs a small content tree into bundles and reads the result back, both through the index files
 * and through the asset library. BundlePlan works out which file goes to which bundle and which
 * bundles depend on others, and BundlePacker writes the bundles with AssetInfo.txt and
 * ResourceInfo.txt beside them. The tests pin the grouping by top folder, the dependency lists,
 * when a repack is skipped, and the breaking of dependency cycles. PackedLibraryTests then loads
 * sprites and files from such a packed folder.
 */
using System.Text.Json;
using TileLegion.Engine.Assets;
using Xunit;

namespace TileLegion.Engine.Tests.Assets;

public sealed class BundlePackerTests : AssetTest
{
    /// <summary>
    /// Ends with a slash because file names are appended to it directly.
    /// </summary>
    const string Main = "Assets/AssetBundleRes/Main/";
    string Content => Path.Combine(Root, Main);
    /// <summary>
    /// Lies beside the content folder, not inside it, so packed output is never scanned as content.
    /// </summary>
    string Out => Path.Combine(Root, "out");

    /// <summary>
    /// Writes six files that fall into five bundles: config, sprites, prefabs and effects by top
    /// folder, and main for the loose Readme.txt. Adding a file here changes the counts the packing
    /// test expects.
    /// </summary>
    void Content_()
    {
        Put(Main + "Config/table.json", "[]");
        Put(Main + "Sprites/Common/Common.spriteatlas", """{ "texture": "Common.png", "sprites": [] }""");
        Put(Main + "Sprites/Common/Common.png", [1, 2, 3]);
        Put(Main + "Prefabs/UIForms/Main.prefab", """{ "objects": [ { "name": "Main", "components": [ { "type": "Image", "sprite": { "$asset": "Assets/AssetBundleRes/Main/Sprites/Common/Common.spriteatlas", "name": "x" } } ] } ] }""");
        // References the prefabs and the config bundle. The second "$asset" has a space before its
        // colon, so the scan has to cope with JSON spacing and not only with the compact form.
        Put(Main + "Effects/Boom.prefab", """{ "objects": [ { "name": "Boom", "tpl": { "$asset": "Assets/AssetBundleRes/Main/Prefabs/UIForms/Main.prefab" }, "cfg": { "$asset" : "Assets/AssetBundleRes/Main/Config/table.json" } } ] }""");
        Put(Main + "Readme.txt", "loose");
    }

    [Fact]
    public void Packs_one_bundle_per_top_folder_with_the_bundles_its_documents_name()
    {
        Content_();
        var result = BundlePacker.Pack(Content, Main, Out);
        Assert.Equal((6, 5, false), (result.Files, result.Bundles, result.Skipped));

        var assets = JsonSerializer.Deserialize<List<Dictionary<string, JsonElement>>>(File.ReadAllText(Path.Combine(Out, "AssetInfo.txt")))!;
        // ToDictionary throws on a repeated key, so this also checks that each asset path is
        // listed once.
        var bundleOf = assets.ToDictionary(a => a["AssetPath"].GetString()!, a => a["ResoucePath"].GetString()!);
        Assert.Equal("Bundles/sprites.bundle", bundleOf[Main + "Sprites/Common/Common.png"]);
        Assert.Equal("Bundles/main.bundle", bundleOf[Main + "Readme.txt"]);
        Assert.All(assets, a => Assert.Equal(1, a["AssetMode"].GetInt32()));

        var bundles = JsonSerializer.Deserialize<List<Dictionary<string, JsonElement>>>(File.ReadAllText(Path.Combine(Out, "ResourceInfo.txt")))!;
        var deps = bundles.ToDictionary(b => b["ResoucePath"].GetString()!, b => b["DependResourcePath"].EnumerateArray().Select(d => d.GetString()!).ToList());
        Assert.Equal(["Bundles/sprites.bundle"], deps["Bundles/prefabs.bundle"]);
        // Config comes first although the document names the prefab first, so the order does not
        // follow the document. Sprites is absent: effects reaches it only through prefabs, and
        // only direct dependencies are listed.
        Assert.Equal(["Bundles/config.bundle", "Bundles/prefabs.bundle"], deps["Bundles/effects.bundle"]);
        Assert.Empty(deps["Bundles/sprites.bundle"]);

        var sprites = AssetBundle.Open(Path.Combine(Out, "Bundles/sprites.bundle"));
        // The PNG was three arbitrary bytes, so reading them back shows that packing keeps file
        // contents as they are.
        Assert.Equal(new byte[] { 1, 2, 3 }, sprites.Read(Main + "Sprites/Common/Common.png"));
    }

    [Fact]
    public void Repacks_only_when_the_content_changed_and_drops_what_was_deleted()
    {
        Content_();
        BundlePacker.Pack(Content, Main, Out);
        Assert.True(BundlePacker.Pack(Content, Main, Out).Skipped);

        // This was the only file in Config, so the repack must drop its index entry and also
        // delete the bundle left from the earlier run, even though Boom.prefab still names the
        // table.
        File.Delete(Path.Combine(Content, "Config/table.json"));
        var again = BundlePacker.Pack(Content, Main, Out);
        Assert.False(again.Skipped);
        Assert.DoesNotContain("table.json", File.ReadAllText(Path.Combine(Out, "AssetInfo.txt")));
        Assert.False(File.Exists(Path.Combine(Out, "Bundles/config.bundle")));

        // The content is unchanged this time, but an output file is gone. Skipping must depend on
        // the bundles being present too, or the library would be left without its sprites.
        File.Delete(Path.Combine(Out, "Bundles/sprites.bundle"));
        Assert.False(BundlePacker.Pack(Content, Main, Out).Skipped);
        Assert.True(File.Exists(Path.Combine(Out, "Bundles/sprites.bundle")));
    }

    [Fact]
    public void Bundles_that_would_wait_for_each_other_keep_only_one_direction()
    {
        // A names B and B names A. Keeping both edges would make each bundle wait for the other,
        // so the plan drops one and the sum over all bundles is 1. Which direction survives is
        // left open.
        Put(Main + "A/a.prefab", """{ "x": { "$asset": "Assets/AssetBundleRes/Main/B/b.prefab" } }""");
        Put(Main + "B/b.prefab", """{ "x": { "$asset": "Assets/AssetBundleRes/Main/A/a.prefab" } }""");
        var plan = BundlePlan.Scan(Content, Main);
        int edges = plan.Dependencies.Values.Sum(d => d.Count);
        Assert.Equal(1, edges);
    }
}

public sealed class PackedLibraryTests : AssetTest
{
    [Fact]
    public void Documents_find_their_assets_inside_the_packed_bundles_next_to_the_executable()
    {
        string packed = Path.Combine(Root, "Assets");
        BundlePacker.Pack(TileLegion.TestKit.Paths.FromRepo("tests/Fixtures/Content"), "Assets/AssetBundleRes/Main", packed);
        // Put writes under Root, so this loose scene lands in the packed folder itself, next to
        // the bundles but in none of them.
        Put("Assets/Scenes/Loose.scene", """{ "objects": [] }""");
        // Must be set before the Reset below. No source is mounted by hand in this test, so the
        // library has to find the bundles through this folder.
        TileLegion.Engine.Platform.Application.AssetsFolder = packed;
        try
        {
            AssetLibrary.Reset();
            var sprite = AssetLibrary.Load<TileLegion.Engine.Graphics.Sprite>("Assets/AssetBundleRes/Main/Sprites/Demo/Demo.spriteatlas", "Tile_Saber");
            Assert.Equal(new TileLegion.Engine.Core.Rect(192, 0, 64, 64), sprite!.Rect);
            // A packed path is answered by its bundle, a loose one by the folder, and a path in
            // neither gives null.
            Assert.IsType<AssetBundle>(AssetLibrary.FindSource("Assets/AssetBundleRes/Main/Audios/2/2001.wav"));
            Assert.IsType<FolderAssetSource>(AssetLibrary.FindSource("Assets/Scenes/Loose.scene"));
            Assert.Null(AssetLibrary.FindSource("Assets/AssetBundleRes/Main/Nope.png"));
        }
        finally { TileLegion.Engine.Platform.Application.AssetsFolder = null!; }
    }
}
