/*
 * Drives the asset pipeline end to end on real fixture files: a path goes into AssetLoad or
 * AssetLibrary, a decoder chosen by file kind does the work, and the finished asset lands in a
 * cache that later loads share. The tests check what each kind of file becomes, how bad files
 * fail, how scene documents turn "$asset" references into fields of AssetHolder, and how
 * prefetching and settling relate to ordinary loads. The cache, the mounted sources and the
 * DocumentAssets hooks are static, so each test starts from the base class's reset, and a test
 * that swaps a hook must put it back.
 */
using System.Numerics;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Assets;

/// <summary>Holds one field of each asset kind, as a scene component would.</summary>
public sealed class AssetHolder : Component
{
    /// <summary>
    /// The field names double as the JSON keys in the test documents, and the field type decides
    /// what a reference yields. One atlas path therefore gives a SpriteAtlas here, a Texture in
    /// Sheet and a single named Sprite in Icon, so renaming or retyping a field changes what those
    /// tests cover.
    /// </summary>
    public Sprite? Icon;
    public Sprite? Whole;
    public Texture? Sheet;
    public SpriteAtlas? Atlas;
    public AudioClip? Click;
    public TextAsset? Table;
}

public sealed class AssetLoaderTests : AssetTest
{
    const string Atlas = "Assets/Demo/Demo.spriteatlas";

    /// <summary>
    /// xUnit builds a new instance for each test case, and the base constructor has already created
    /// Root and reset the library by the time this body runs. Mounting has to come after that
    /// reset, or the source would belong to the state being cleared.
    /// </summary>
    public AssetLoaderTests()
    {
        PutFixture(Atlas, "Content/Sprites/Demo/Demo.spriteatlas");
        PutFixture("Assets/Demo/Demo.png", "Content/Sprites/Demo/Demo.png");
        PutFixture("Assets/Demo/Backdrop.png", "Content/Textures/Demo/Backdrop.png");
        PutFixture("Assets/Demo/click.wav", "Content/Audios/2/2001.wav");
        Put("Assets/Demo/table.json", "{\"rows\":[]}");
        AssetLibrary.Mount(new FolderAssetSource(Root));
    }

    /// <summary>
    /// Runs a load the way a frame loop would, calling Poll until it returns true, and hands back
    /// the asset. The path needs a mounted source that holds it. A load that takes over ten seconds
    /// fails with the path as its message, and one that ends in an error fails on the Error check
    /// before a null asset can confuse the caller.
    /// </summary>
    static object? LoadAsync(string path)
    {
        var load = AssetLoad.Start(path, AssetLibrary.FindSource(path)!);
        Assert.True(SpinWait.SpinUntil(load.Poll, TimeSpan.FromSeconds(10)), path);
        Assert.Null(load.Error);
        return load.Asset;
    }

    [Fact]
    public void An_atlas_gives_named_sprites_in_sheet_pixels_and_shares_its_sheet_with_the_plain_texture()
    {
        var atlas = Assert.IsType<SpriteAtlas>(LoadAsync(Atlas));
        Assert.Equal((256, 160), (atlas.Texture.Width, atlas.Texture.Height));
        var panel = atlas.GetSprite("Panel")!;
        // Rect is x, y, width, height in sheet pixels: this one starts at y 64 and is 96 high, so
        // it ends at 160, exactly the sheet's height. The border of 28 on each side leaves a 40 by
        // 40 centre.
        Assert.Equal(new Rect(0, 64, 96, 96), panel.Rect);
        Assert.Equal(new Vector4(28, 28, 28, 28), panel.Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.Pivot);
        Assert.Equal((Atlas, "Panel", "Panel"), (panel.AssetPath, panel.SubName, panel.Name));
        Assert.Same(atlas.Texture, panel.Texture);
        // Sprite names are matched by exact case, and an unknown name gives null instead of
        // throwing.
        Assert.Null(atlas.GetSprite("panel"));

        // The atlas load has already cached its sheet under the PNG's own path, so asking for the
        // plain image must return that same object. Two copies would mean the pixels are held
        // twice.
        Assert.Same(atlas.Texture, LoadAsync("Assets/Demo/Demo.png"));
        Assert.Same(atlas, LoadAsync(Atlas));
    }

    [Fact]
    public void Each_kind_of_file_becomes_its_asset_class()
    {
        Put("Assets/Demo/Box.prefab", """{ "objects": [ { "name": "Box", "children": [ { "name": "Lid" } ] } ] }""");
        Put("Assets/Demo/Small.scene", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""");

        Assert.Equal("{\"rows\":[]}", Assert.IsType<TextAsset>(LoadAsync("Assets/Demo/table.json")).Text);
        var clip = Assert.IsType<AudioClip>(LoadAsync("Assets/Demo/click.wav"));
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        Assert.Equal((22050, 1), (clip.SampleRate, clip.Channels));
        var box = Assert.IsType<GameObject>(LoadAsync("Assets/Demo/Box.prefab"));
        // The path is built from parent to child, which proves that the nested "children" entry
        // was attached to Box and not left as a second root.
        Assert.Equal("Box/Lid", box.Transform.GetChild(0).GetPath());
        // A scene file yields a SceneAsset, and only its Load call creates the objects. A prefab,
        // by contrast, comes back from the loader as a GameObject already.
        var scene = Assert.IsType<SceneAsset>(LoadAsync("Assets/Demo/Small.scene")).Load();
        Assert.Equal(["A", "B"], scene.Roots.Select(o => o.Name));
    }

    /// <summary>
    /// Each row is a path and the text written there, and each breaks at a different point: no
    /// sheet named, a sheet path that climbs two folders out of Assets/Demo, a sheet that does not
    /// exist, a sprite of zero width, undecodable image and sound data, a prefab without a root
    /// object, and an extension with no decoder. The Sizeless row names the Demo.png put there by
    /// the constructor, so its failure comes from the sprite and not from the sheet.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "Assets/Demo/NoSheet.spriteatlas", """{ "sprites": [] }""" },
        { "Assets/Demo/Escape.spriteatlas", """{ "texture": "../../secret.png" }""" },
        { "Assets/Demo/Missing.spriteatlas", """{ "texture": "Nope.png" }""" },
        { "Assets/Demo/Sizeless.spriteatlas", """{ "texture": "Demo.png", "sprites": [ { "name": "a", "w": 0, "h": 4 } ] }""" },
        { "Assets/Demo/Broken.png", "not an image" },
        { "Assets/Demo/Broken.wav", "RIFF...." },
        { "Assets/Demo/Broken.prefab", "{ \"objects\": [] }" },
        { "Assets/Demo/model.fbx", "unknown kind" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_bad_file_ends_its_load_with_an_error_and_nothing_cached(string path, string text)
    {
        Put(path, text);
        // Goes straight to a folder source instead of the mounted one. Poll must still return true
        // for a failed load: failure is a finished state with a null Asset and a filled Error, not
        // an exception or an endless wait.
        var load = AssetLoad.Start(path, new FolderAssetSource(Root));
        Assert.True(SpinWait.SpinUntil(load.Poll, TimeSpan.FromSeconds(10)));
        Assert.Null(load.Asset);
        Assert.False(string.IsNullOrEmpty(load.Error));
        // A failed path must stay out of the cache, otherwise a later load would be answered with
        // the broken result.
        Assert.False(AssetLibrary.TryGetCached(path, out _));
    }

    [Fact]
    public void Document_asset_fields_resolve_to_the_shared_loaded_assets()
    {
        // Without the resolver installed, the reader has nothing that turns a "$asset" reference
        // into a library asset, so this must precede ReadTemplate.
        AssetLibrary.InstallDocumentResolver();
        string json = """
            { "objects": [ { "name": "Holder", "components": [ { "type": "AssetHolder",
                "Icon": { "$asset": "Assets/Demo/Demo.spriteatlas", "name": "Tile_Caster" },
                "Whole": { "$asset": "Assets/Demo/Backdrop.png" },
                "Sheet": { "$asset": "Assets/Demo/Demo.spriteatlas" },
                "Atlas": { "$asset": "Assets/Demo/Demo.spriteatlas" },
                "Click": { "$asset": "Assets/Demo/click.wav" },
                "Table": { "$asset": "Assets/Demo/table.json" } } ] } ] }
            """;
        var holder = SceneDocument.ReadTemplate(json, "test").GetComponent<AssetHolder>()!;

        Assert.Equal(new Rect(128, 0, 64, 64), holder.Icon!.Rect);
        Assert.Same(holder.Atlas!.GetSprite("Tile_Caster"), holder.Icon);
        Assert.Same(holder.Atlas.Texture, holder.Sheet);
        Assert.Equal((360, 640), (holder.Whole!.Texture.Width, holder.Whole.Texture.Height));
        // A Sprite field that names a plain image gets a sprite covering the full texture, here
        // 360 by 640 from the origin.
        Assert.Equal(new Rect(0, 0, 360, 640), holder.Whole.Rect);
        Assert.NotNull(holder.Click);
        Assert.NotNull(holder.Table);

        // Reading the same document again creates a new holder, but its references come from the
        // cache. The whole-image sprite is made on demand, so Same on Whole shows that it is kept
        // too and not rebuilt for each field.
        var copy = SceneDocument.ReadTemplate(json, "again").GetComponent<AssetHolder>()!;
        Assert.Same(holder.Icon, copy.Icon);
        Assert.Same(holder.Whole, copy.Whole);
    }

    [Fact]
    public void A_document_fetches_all_its_assets_before_its_first_field_and_keeps_what_no_field_took()
    {
        var named = new List<string>();
        var resolved = new List<string>();
        // The hooks are static and outlive this test, so the current ones are saved here and
        // restored in the finally block even when an assertion throws.
        var (resolver, prefetcher, done) = (DocumentAssets.Resolver, DocumentAssets.Prefetcher, DocumentAssets.PrefetchDone);
        // Stands between the document reader and the library to record the order of requests, then
        // passes each one on so that the fields are still filled. The expected count is 3 because
        // the document holds four references but Backdrop.png appears twice.
        DocumentAssets.Resolver = (path, sub, type) =>
        {
            // every asset of the document is already on its way when the first field asks for one
            Assert.Equal(3, named.Count);
            resolved.Add(path);
            return AssetLibrary.Load(path, sub, type);
        };
        DocumentAssets.Prefetcher = paths => { named.AddRange(paths); AssetLibrary.Prefetch(paths); };
        try
        {
            string json = """
                { "objects": [ { "name": "Holder", "components": [ { "type": "AssetHolder",
                    "Whole": { "$asset": "Assets/Demo/Backdrop.png" },
                    "Table": { "$asset": "Assets/Demo/table.json" },
                    "Unknown": { "$asset": "Assets/Demo/click.wav" } } ],
                  "children": [ { "name": "Again", "components": [ { "type": "AssetHolder", "Whole": { "$asset": "Assets/Demo/Backdrop.png" } } ] } ] } ] }
                """;
            var holder = SceneDocument.ReadTemplate(json, "test").GetComponent<AssetHolder>()!;

            // The prefetch list holds each path once, in document order, and includes click.wav
            // although AssetHolder has no field called Unknown. The list is thus gathered from the
            // document's references, not from the fields of the type.
            Assert.Equal(["Assets/Demo/Backdrop.png", "Assets/Demo/table.json", "Assets/Demo/click.wav"], named);
            // Resolving happens per field: Backdrop.png comes up twice, once for Holder and once
            // for the child Again, while click.wav is never asked for.
            Assert.Equal(["Assets/Demo/Backdrop.png", "Assets/Demo/table.json", "Assets/Demo/Backdrop.png"], resolved);
            Assert.Same(AssetLibrary.Load<Sprite>("Assets/Demo/Backdrop.png"), holder.Whole);
            // the sound no field of this type takes was decoded all the same: it waits in the cache, not half-loaded
            Assert.True(AssetLibrary.TryGetCached("Assets/Demo/click.wav", out var click));
            Assert.IsType<AudioClip>(click);
        }
        finally
        {
            (DocumentAssets.Resolver, DocumentAssets.Prefetcher, DocumentAssets.PrefetchDone) = (resolver, prefetcher, done);
        }
    }

    [Fact]
    public void A_fetched_path_that_is_not_there_is_reported_by_the_load_that_wants_it()
    {
        var warnings = new List<string>();
        // The lock guards the list in case a message is logged from a thread other than the
        // test's.
        using var _ = Log.Listen(e => { if (e.Level >= LogLevel.Warning) lock (warnings) warnings.Add(e.Message); });
        AssetLibrary.Prefetch(["Assets/Demo/missing.png"]);
        // Settling completes what was prefetched and must stay silent about the missing file.
        // Nobody has asked for it yet, so the warning belongs to the Load below, which logs it
        // exactly once and returns null.
        AssetLibrary.SettlePrefetched();
        Assert.Empty(warnings);
        Assert.Null(AssetLibrary.Load<Texture>("Assets/Demo/missing.png"));
        Assert.Equal(["[Assets] \"Assets/Demo/missing.png\" not found"], warnings);
    }

    [Fact]
    public void Settling_a_fetched_template_finishes_it_and_the_assets_its_own_document_fetches()
    {
        // a template no field took: finishing it reads its document, which fetches and settles assets of its own
        Put("Assets/Demo/Inner.prefab", """
            { "objects": [ { "name": "Inner", "components": [ { "type": "AssetHolder",
                "Table": { "$asset": "Assets/Demo/table.json" }, "Click": { "$asset": "Assets/Demo/click.wav" } } ] } ] }
            """);
        var problems = new List<string>();
        using var listening = Log.Listen(e => { if (e.Level >= LogLevel.Warning) lock (problems) problems.Add(e.Message); });

        // Only the prefab and the backdrop are requested here. The table and the sound are named
        // inside the prefab, so they can reach the cache only through the reading of that prefab
        // while it is being settled.
        AssetLibrary.Prefetch(["Assets/Demo/Inner.prefab", "Assets/Demo/Backdrop.png"]);
        AssetLibrary.SettlePrefetched();

        Assert.Empty(problems);
        Assert.True(AssetLibrary.TryGetCached("Assets/Demo/Inner.prefab", out var inner));
        Assert.True(AssetLibrary.TryGetCached("Assets/Demo/table.json", out var table));
        Assert.True(AssetLibrary.TryGetCached("Assets/Demo/Backdrop.png", out _));
        var holder = ((GameObject)inner).GetComponent<AssetHolder>()!;
        // Same instance as the cached table, so the nested document shares the library's assets
        // and does not load private copies.
        Assert.Same(table, holder.Table);
        Assert.NotNull(holder.Click);
    }

    /// <summary>Decodes any file into a fresh token and notes which tokens were finished and which dropped.</summary>
    sealed class CountingDecoder : IAssetDecoder
    {
        /// <summary>
        /// Prepare returns a distinct object for each call, so a test can tell by identity which
        /// decoded copy became the asset and which was thrown away.
        /// </summary>
        public readonly List<object> Finished = new(), Discarded = new();
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source) => new object();
        public object Finish(string assetPath, object? prepared) { Finished.Add(prepared!); return new TextAsset(assetPath, []); }
        public void Discard(object? prepared) => Discarded.Add(prepared!);
    }

    [Fact]
    public void Two_loads_of_one_path_share_the_first_asset_and_the_second_drops_its_decoded_copy()
    {
        var decoder = new CountingDecoder();
        AssetDecoders.Register(".twice", decoder);
        Put("Assets/Demo/data.twice", "x");
        var source = new FolderAssetSource(Root);
        // Both loads start before either is polled, so neither finds the path in the cache and
        // each decodes its own token. The first one polled to the end calls Finish and caches its
        // asset; the second then finds that asset, takes it and hands its own token to Discard.
        var first = AssetLoad.Start("Assets/Demo/data.twice", source);
        var second = AssetLoad.Start("Assets/Demo/data.twice", source);
        Assert.True(SpinWait.SpinUntil(first.Poll, TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(second.Poll, TimeSpan.FromSeconds(10)));
        Assert.Same(first.Asset, second.Asset);
        Assert.Single(decoder.Finished);
        Assert.Single(decoder.Discarded);
        // The two tokens must differ: discarding the one already built into the shared asset would
        // release data still in use.
        Assert.NotSame(decoder.Finished[0], decoder.Discarded[0]);
    }

    [GLFact]
    public void With_a_window_textures_reach_the_gpu()
    {
        GlThread.Run(() =>
        {
            AssetLibrary.Reset();
            AssetLibrary.Mount(new FolderAssetSource(Root));
            var texture = AssetLibrary.Load<Texture>("Assets/Demo/Backdrop.png")!;
            Assert.True(texture.IsUploaded);
            Assert.Equal((360, 640), (texture.Width, texture.Height));
            // Unload gives up the GPU copy, so IsUploaded must turn false at once. It runs inside
            // GlThread.Run because GPU work needs the thread that owns the context.
            texture.Unload();
            Assert.False(texture.IsUploaded);
        });
    }

    [GLFact]
    public void A_texture_decoded_without_the_window_reaches_the_gpu_when_first_used_there()
    {
        AssetLibrary.Reset();
        AssetLibrary.Mount(new FolderAssetSource(Root));
        var texture = AssetLibrary.Load<Texture>("Assets/Demo/Backdrop.png")!;
        // The pixels are decoded but there is no GPU texture yet, hence id 0. Upload is put off
        // until the texture is used on the GL thread, where the checks below expect the full 360
        // by 640.
        Assert.Equal(0u, texture.Handle.Id);                      // this test thread has no GL context
        GlThread.Run(() =>
        {
            Assert.True(texture.IsUploaded);
            Assert.Equal((360, 640), (texture.Handle.Width, texture.Handle.Height));
            texture.Unload();
        });
    }
}
