/*
 * Checks how the resource manager turns asset paths into loaded objects, from bundles, loose
 * files, the packed build and raw files. The bundle tests first write small bundles and catalogue
 * rows with the helpers of ResourceTest and have the catalogues read, because a path without a row
 * is refused. They then make requests, run frames until the Outcome objects report done, and look
 * at results, agent states and log lines. Log lines serve as evidence of how often and in which
 * order something was loaded.
 */
using Native;
using Native.Event;
using Native.Resource;
using TileLegion.Engine.Assets;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.CodeResources;

public sealed class ResourceManagerTests : ResourceTest
{
    /// <summary>
    /// Builds the dependency graph the tests rely on: b needs a, c needs a and b, d needs a. Two
    /// entries are broken on purpose: the Ghost row names a bundle that has no entry, and orphan
    /// depends on one that has none. The catalogues are read last, so that they hold all the rows.
    /// </summary>
    void StandardContent()
    {
        Bundle("Bundles/a.bundle", [], ("A/a.json", "{\"a\":1}"));
        Bundle("Bundles/b.bundle", ["Bundles/a.bundle"], ("B/b.json", "{\"b\":2}"));
        Bundle("Bundles/c.bundle", ["Bundles/a.bundle", "Bundles/b.bundle"], ("C/c.json", "{\"c\":3}"), ("C/c2.json", "[]"));
        Bundle("Bundles/d.bundle", ["Bundles/a.bundle"], ("D/d.json", "{}"));
        Row(Main + "Ghost/g.json", "Bundles/ghost.bundle");
        Bundle("Bundles/orphan.bundle", ["Bundles/missing.bundle"], ("Orphan/o.json", "{}"));
        ReadCatalogues();
    }

    /// <summary>
    /// Each case pairs a path with its exact log message. "c/c.json" against the stored "C/c.json"
    /// shows that case matters. For Ghost the message names the asset's own bundle, for Orphan the
    /// missing dependency, although orphan.bundle itself exists.
    /// </summary>
    public static TheoryData<string?, string> ImmediateFailures => new()
    {
        { "", "[ResourceManager.LoadAsset] AssetPath is null or empty" },
        { null, "[ResourceManager.LoadAsset] AssetPath is null or empty" },
        { Main + "C/nope.json", "[ResourceManager.LoadAsset] AssetPath \"" + Main + "C/nope.json\" is not exist" },
        { Main + "c/c.json", "[ResourceManager.LoadAsset] AssetPath \"" + Main + "c/c.json\" is not exist" },
        { Main + "Ghost/g.json", "[ResourceManager.LoadAsset] ResourcePath \"Bundles/ghost.bundle\" is not exist" },
        { Main + "Orphan/o.json", "[ResourceManager.LoadAsset] ResourcePath \"Bundles/missing.bundle\" is not exist" },
    };

    /// <summary>
    /// No frame is run between the request and the checks, so the failure must have been reported
    /// before LoadAsset returned.
    /// </summary>
    [Theory, MemberData(nameof(ImmediateFailures))]
    public void Unknown_empty_and_bundle_less_paths_fail_inside_the_call_with_their_message(string? path, string message)
    {
        StandardContent();
        var outcome = new Outcome();
        var user = new object();

        Manager.LoadAsset(path!, outcome.Callback, user);

        var failure = Assert.Single(outcome.Failures);
        // A null path is reported to the callback as an empty name, and the time is 0 as nothing
        // was loaded.
        Assert.Equal((path ?? "", 0f), (failure.Name, failure.Time));
        Assert.Same(user, failure.User);
        Assert.Equal([message], Errors);
        // A refused request must not leave an agent behind, neither for the asset nor for a
        // bundle.
        Assert.Empty(Manager.AllAssetAgent);
        Assert.Empty(Manager.AllResouceAgent);
        Manager.LoadAsset(path!, new LoadAssetCallback((_, _, _, _) => Assert.Fail("no success")), null);  // no failure part: nothing to call
    }

    [Fact]
    public void Success_arrives_on_a_later_update_even_from_the_cache_and_the_freed_agent_is_reused()
    {
        StandardContent();
        var first = new Outcome();
        Manager.LoadAsset(Main + "A/a.json", first.Callback, "u1");
        // Callers may rely on the callback not running inside LoadAsset, so code placed after the
        // call runs first.
        Assert.False(first.Done);
        Assert.True(FramesUntil(() => first.Done));
        var (name, asset, _, user) = Assert.Single(first.Successes);
        Assert.Equal((Main + "A/a.json", "u1"), (name, user));
        Assert.Equal("{\"a\":1}", Assert.IsType<TextAsset>(asset).Text);
        Assert.True(Manager.CheckHasLoadAsset(Main + "A/a.json"));

        var agent = Assert.Single(Manager.AllAssetAgent);
        Assert.Equal(ResourceManager.AgentState.LoadDone, agent.AgentState);
        // The agent is still LoadDone on the frame that delivers the result and becomes Free one
        // frame later. Without this frame the second request below would find no free agent to
        // reuse.
        Frame();
        Assert.Equal(ResourceManager.AgentState.Free, agent.AgentState);

        var again = new Outcome();
        Manager.LoadAsset(Main + "A/a.json", again.Callback, "u2");
        Assert.False(again.Done);
        Assert.Same(agent, Assert.Single(Manager.AllAssetAgent));
        // The update is given half a second, yet the cached answer below reports time 0: it counts
        // loading time, not the wait for the update.
        Manager.OnUpdate(0.5f);
        var cached = Assert.Single(again.Successes);
        Assert.Same(asset, cached.Asset);
        Assert.Equal((0f, "u2"), (cached.Time, (string?)cached.User));
    }

    /// <summary>
    /// Both requests are made before any frame runs, so the second finds the first still pending
    /// and has to join it.
    /// </summary>
    [Fact]
    public void Requests_made_in_one_frame_share_one_load_and_get_the_same_object()
    {
        StandardContent();
        var a = new Outcome();
        var b = new Outcome();
        Manager.LoadAsset(Main + "C/c.json", a.Callback, null);
        Manager.LoadAsset(Main + "C/c.json", b.Callback, null);

        Assert.True(FramesUntil(() => a.Done && b.Done));
        Assert.Same(Assert.Single(a.Successes).Asset, Assert.Single(b.Successes).Asset);
        // The line must occur exactly once; a second load of the same asset would log it again.
        Assert.Single(InfoLines, l => l == "load asset " + Main + "C/c.json done!");
        Assert.Same(Assert.Single(a.Successes).Asset, Assert.Single(Manager.AllLoadAssets).Value);
    }

    [Fact]
    public void Bundles_opened_ahead_bring_their_dependencies_but_no_asset_and_a_later_load_starts_at_once()
    {
        StandardContent();
        // a path the catalogues lack, or whose bundle they lack, is left to the load that asks for it
        Manager.OpenBundlesOf([Main + "C/c.json", Main + "Ghost/g.json", Main + "C/nope.json", Main + "Orphan/o.json"]);
        // Waiting for c is enough, as a bundle opens only after its dependencies; the next line
        // checks a and b without further frames.
        Assert.True(FramesUntil(() => Manager.CheckHasLoadResouce("Bundles/c.bundle")));
        Assert.True(Manager.CheckHasLoadResouce("Bundles/a.bundle") && Manager.CheckHasLoadResouce("Bundles/b.bundle"));
        // Opening follows dependencies downwards only: d shares a with c, but nothing asked for d.
        Assert.False(Manager.CheckHasLoadResouce("Bundles/d.bundle"));
        Assert.Empty(Manager.AllLoadAssets);
        Assert.Empty(Errors);

        // Taken before the load and compared at the end: an equal count proves that the load
        // opened no further bundle.
        int bundlesOpened = InfoLines.Count(l => l.StartsWith("load assetbundle "));
        var c = new Outcome();
        Manager.LoadAsset(Main + "C/c.json", c.Callback, null);
        Frame();
        // One frame is enough to reach Loading, since there is no bundle left to wait for.
        Assert.Equal(ResourceManager.AgentState.Loading, Assert.Single(Manager.AllAssetAgent).AgentState);
        Assert.True(FramesUntil(() => c.Done));
        Assert.Equal("{\"c\":3}", Assert.IsType<TextAsset>(Assert.Single(c.Successes).Asset).Text);
        Assert.Equal(bundlesOpened, InfoLines.Count(l => l.StartsWith("load assetbundle ")));
    }

    /// <summary>
    /// Requests c and d together, so that a is wanted by three bundles at once: b, c and d.
    /// </summary>
    [Fact]
    public void A_bundle_opens_after_its_dependencies_and_a_shared_dependency_opens_once()
    {
        StandardContent();
        var c = new Outcome();
        var d = new Outcome();
        Manager.LoadAsset(Main + "C/c.json", c.Callback, null);
        Manager.LoadAsset(Main + "D/d.json", d.Callback, null);

        Assert.True(FramesUntil(() => c.Done && d.Done));
        Assert.Empty(c.Failures);
        Assert.Empty(d.Failures);
        var order = InfoLines.Where(l => l.StartsWith("load assetbundle ") || l.StartsWith("load asset ")).ToList();
        // IndexOf gives -1 for a missing line. As the line for a is proven present first, a
        // missing later line makes its comparison fail rather than pass unnoticed.
        int At(string line) => order.IndexOf(line);
        Assert.Single(order, l => l == "load assetbundle Bundles/a.bundle done!");
        Assert.True(At("load assetbundle Bundles/a.bundle done!") < At("load assetbundle Bundles/b.bundle done!"));
        Assert.True(At("load assetbundle Bundles/b.bundle done!") < At("load assetbundle Bundles/c.bundle done!"));
        Assert.True(At("load assetbundle Bundles/c.bundle done!") < At("load asset " + Main + "C/c.json done!"));
        Assert.True(At("load assetbundle Bundles/a.bundle done!") < At("load assetbundle Bundles/d.bundle done!"));
        // These are a, b, c and d; the ghost and orphan entries play no part as nobody requests
        // them.
        Assert.Equal(4, Manager.AllLoadResouces.Count);
    }

    [Fact]
    public void Catalogue_events_are_queued_after_the_rows_are_in()
    {
        Bundle("Bundles/a.bundle", [], ("A/a.json", "{}"));
        // Both files are written by hand here, so the real text format is tested, including a
        // member the reader does not know.
        File.WriteAllText(Path.Combine(Folder, ResourceManager.AssetInfoFile), """[{"AssetMode":1,"AssetPath":"Assets/AssetBundleRes/Main/A/a.json","ResoucePath":"Bundles/a.bundle","Extra":true}]""");
        File.WriteAllText(Path.Combine(Folder, ResourceManager.ResourceInfoFile), """[{"ResoucePath":"Bundles/a.bundle","DependResourcePath":[]}]""");
        var delivered = new List<(string Event, bool RowsIn)>();
        // Each handler looks its row up at the moment of delivery, which is what shows that the
        // rows were stored before the event arrived.
        LaunchComponent.Event.Subscribe(LoadAssetInfoTXTDone.EventId, (_, _) => delivered.Add(("asset", Manager.CheckHasAsset(Main + "A/a.json"))));
        LaunchComponent.Event.Subscribe(LoadResourceInfoTXTDone.EventId, (_, _) => delivered.Add(("resource", Manager.CheckHasResource("Bundles/a.bundle"))));

        Manager.UpdateAssetInfoAndResouceInfo();
        // Waits for the file reads without running a frame, so that storing the rows and
        // delivering the events can be seen apart. A slot without a request counts as finished.
        // Poll then takes in the results, and the events stay queued until they are delivered
        // below.
        Assert.True(SpinUntil(() => ResourceHelper.AllSlots.All(s => s.Request is not { IsCompleted: false })));
        ResourceHelper.Poll();
        Assert.True(Manager.CheckHasAsset(Main + "A/a.json") && Manager.CheckHasResource("Bundles/a.bundle"));
        Assert.Empty(delivered);

        DeliverQueuedEvents();
        // Sorted by name, because the two files may finish in either order.
        Assert.Equal([("asset", true), ("resource", true)], delivered.OrderBy(d => d.Event));
        Assert.Equal(AssetInfo.AssetModeEnum.Normal, Manager.GetAssetInfo(Main + "A/a.json")!.GetAssetMode());
        Assert.Contains(InfoLines, l => l.StartsWith("load assetInfos done [{"));
        Assert.Null(Manager.CatalogueError);
    }

    /// <summary>
    /// Gives up after ten seconds and returns false, so callers must assert the result.
    /// </summary>
    static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));

    /// <summary>
    /// Both cases must give the same rows. Neither has an AssetMode, which therefore has to read as
    /// Normal.
    /// </summary>
    public static TheoryData<string, string> LenientCatalogues => new()
    {
        { "[{\"AssetPath\":\"A/a.json\",\"ResoucePath\":\"a.bundle\"}]", "[{\"ResoucePath\":\"a.bundle\",\"DependResourcePath\":[\"b.bundle\"]}]" },
        // comments, trailing commas and members this build does not know are read past
        { "[ // moved\n {\"AssetPath\":\"A/a.json\",\"ResoucePath\":\"a.bundle\",\"Hash\":7,},]", "[{\"ResoucePath\":\"a.bundle\",/* c */\"DependResourcePath\":[\"b.bundle\",],\"Size\":1}]" },
    };

    [Theory, MemberData(nameof(LenientCatalogues))]
    public void Catalogue_rows_read_alike_with_comments_trailing_commas_and_unknown_members(string assets, string resources)
    {
        var asset = Assert.Single(CatalogueReader.ReadAssets(assets, ResourceManager.AssetInfoFile));
        Assert.Equal(("A/a.json", "a.bundle", AssetInfo.AssetModeEnum.Normal), (asset.AssetPath, asset.ResoucePath, asset.GetAssetMode()));
        var bundle = Assert.Single(CatalogueReader.ReadResources(resources, ResourceManager.ResourceInfoFile));
        Assert.Equal("a.bundle", bundle.ResoucePath);
        Assert.Equal(["b.bundle"], bundle.DependResourcePath);
    }

    /// <summary>
    /// Null means that no file is written. "{}" is valid JSON but no list, and the last two are
    /// lists whose row lacks its paths or is null, so parsing alone is not enough to accept a
    /// catalogue.
    /// </summary>
    public static TheoryData<string?> BadCatalogues => new() { null, "", "  ", "{}", "not json", "[{\"AssetMode\":1}]", "[null]" };

    [Theory, MemberData(nameof(BadCatalogues))]
    public void A_missing_or_invalid_catalogue_is_a_start_up_error_not_an_empty_catalogue(string? assetInfoText)
    {
        if (assetInfoText != null) File.WriteAllText(Path.Combine(Folder, ResourceManager.AssetInfoFile), assetInfoText);
        // The other catalogue is valid though empty, so the error can only come from the asset
        // catalogue.
        File.WriteAllText(Path.Combine(Folder, ResourceManager.ResourceInfoFile), "[]");
        int events = 0;
        LaunchComponent.Event.Subscribe(LoadAssetInfoTXTDone.EventId, (_, _) => events++);

        Manager.UpdateAssetInfoAndResouceInfo();
        Assert.True(FramesUntil(() => Manager.CatalogueError != null, 200));
        // One more frame gives an event queued by mistake the chance to arrive before the count is
        // checked.
        Frame();

        Assert.Equal(0, events);
        Assert.Contains(ResourceManager.AssetInfoFile, Manager.CatalogueError);
        Assert.Contains(Errors, e => e.StartsWith("[ResourceManager] can't start: ") && e.Contains(ResourceManager.AssetInfoFile));
        Assert.Contains(ResourceManager.AssetInfoFile, StartupErrorOverlay.CurrentMessage);
    }

    /// <summary>
    /// The fault is always put on b.bundle; the path decides how the request meets it. C/c.json
    /// lies in an intact bundle and fails only through its dependency on b.
    /// </summary>
    public static TheoryData<string, string> BrokenBundles => new()
    {
        { "corrupt", Main + "B/b.json" },          // the bundle file itself is not a bundle
        { "corrupt", Main + "C/c.json" },          // a bundle it depends on is not a bundle
        { "lacking", Main + "B/extra.json" },      // the catalogue places the asset in a bundle that lacks it
        { "deleted", Main + "B/b.json" },          // the bundle file is gone
    };

    [Theory, MemberData(nameof(BrokenBundles))]
    public void Every_request_waiting_on_a_broken_bundle_fails_instead_of_waiting_forever(string fault, string path)
    {
        StandardContent();
        // Adds a row for an asset that b.bundle does not contain, then reads the catalogues again
        // to make it known. "lacking" needs no more than this, so neither branch below applies to
        // it.
        Row(Main + "B/extra.json", "Bundles/b.bundle");
        ReadCatalogues();
        string file = Path.Combine(Folder, "Bundles/b.bundle");
        // The file is damaged after the catalogues are read and before any request, so the lookup
        // succeeds and the fault shows up only while loading.
        if (fault == "corrupt") File.WriteAllText(file, "garbage");
        if (fault == "deleted") File.Delete(file);
        var first = new Outcome();
        var second = new Outcome();

        Manager.LoadAsset(path, first.Callback, 1);
        Manager.LoadAsset(path, second.Callback, 2);

        Assert.True(FramesUntil(() => first.Done && second.Done));
        Assert.Empty(first.Successes);
        Assert.Empty(second.Successes);
        // Each waiting request gets its own failure with its own user value, 1 and then 2, not one
        // shared report.
        Assert.Equal([(path, 1), (path, 2)], first.Failures.Concat(second.Failures).Select(f => (f.Name, (int)f.User!)));
        // Agents go back to Free on a later frame than the callbacks; an agent stuck on the broken
        // bundle would show up here.
        for (int i = 0; i < 2; i++) Frame();
        Assert.All(Manager.AllAssetAgent, a => Assert.Equal(ResourceManager.AgentState.Free, a.AgentState));
        Assert.Contains(Errors, e => e.StartsWith("[ResourceManager] can't load asset \"" + path + "\""));
    }

    /// <summary>
    /// The throwing callback is registered first on the same asset, so the second is reached only
    /// if the exception is caught and logged.
    /// </summary>
    [Fact]
    public void A_throwing_callback_does_not_stop_the_others()
    {
        StandardContent();
        var after = new Outcome();
        Manager.LoadAsset(Main + "A/a.json", new LoadAssetCallback((_, _, _, _) => throw new InvalidOperationException("boom")), null);
        Manager.LoadAsset(Main + "A/a.json", after.Callback, null);
        Assert.True(FramesUntil(() => after.Done));
        Assert.Single(after.Successes);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }
}

/// <summary>
/// Covers the mode that reads assets straight from a repository folder, without bundles or
/// catalogue files.
/// </summary>
public sealed class EditLoadTypeTests : ResourceTest
{
    [Fact]
    public void The_edit_load_type_reads_loose_files_and_builds_its_catalogues_from_them()
    {
        string repo = Path.Combine(Folder, "repo");
        string file = Path.Combine(repo, Main, "Config/Table.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "[1,2]");
        // Both settings must be in place before the catalogues are updated, as that call scans the
        // folder under EditRoot.
        Manager.EditRoot = repo;
        Manager.IsUseEditLoadType = true;
        int events = 0;
        LaunchComponent.Event.Subscribe(Native.Event.LoadAssetInfoTXTDone.EventId, (_, _) => events++);
        LaunchComponent.Event.Subscribe(Native.Event.LoadResourceInfoTXTDone.EventId, (_, _) => events++);

        Manager.UpdateAssetInfoAndResouceInfo();
        // Even without catalogue files to read, the events are queued and not raised inside the
        // call; the next frame delivers both.
        Assert.Equal(0, events);
        Frame();
        Assert.Equal(2, events);
        // The bundle name is derived from the folder: Config becomes Bundles/config.bundle. It is
        // only a name in the row, as the last check shows that no such file exists.
        Assert.Equal("Bundles/config.bundle", Manager.GetAssetInfo(Main + "Config/Table.json")!.ResoucePath);

        var outcome = new Outcome();
        Manager.LoadAsset(Main + "Config/Table.json", outcome.Callback, null);
        Assert.True(FramesUntil(() => outcome.Done));
        Assert.Equal("[1,2]", Assert.IsType<TextAsset>(Assert.Single(outcome.Successes).Asset).Text);
        Assert.False(File.Exists(Path.Combine(Folder, "Bundles/config.bundle")));
    }
}

/// <summary>
/// Uses the content the build put in the assets folder instead of bundles made by the test, so it
/// depends on a finished build.
/// </summary>
public sealed class PackedBuildTests : ResourceTest
{
    [Fact]
    public void The_build_puts_the_game_content_next_to_the_binaries_packed_only()
    {
        string packed = TileLegion.Engine.Platform.Application.AssetsFolder;
        Assert.False(Directory.Exists(Path.Combine(packed, "AssetBundleRes")), "content must travel packed, not as loose files");
        // Ordinal order picks the same table whatever the machine's culture or directory order.
        var table = Directory.GetFiles(Paths.FromRepo(Main + "Config"), "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).First();
        // Points the manager at the build's own folder, in place of the test folder the other
        // tests fill.
        Manager.PersistenPath = packed;

        Manager.UpdateAssetInfoAndResouceInfo();
        Assert.True(FramesUntil(() => Manager.AllAssetInfos.Count > 0 && Manager.AllResourceInfos.Count > 0));
        var outcome = new Outcome();
        Manager.LoadAsset(Main + "Config/" + table, outcome.Callback, null);
        Assert.True(FramesUntil(() => outcome.Done));

        var text = Assert.IsType<TextAsset>(Assert.Single(outcome.Successes).Asset).Text;
        // Compares with the source in the repository, so content changed by packing, or packed
        // from an older state, fails here.
        Assert.Equal(File.ReadAllText(Paths.FromRepo(Main + "Config/" + table)), text);
        Assert.True(Manager.CheckHasLoadResouce("Bundles/config.bundle"));
    }
}

public sealed class RawFileTests : ResourceTest
{
    const string Raw = Main + "Raw/data.bin";

    /// <summary>
    /// Writes the raw file loose under its asset path. Its row names a.bundle, but that bundle
    /// holds only a.json, so the bytes can come only from the loose file.
    /// </summary>
    public RawFileTests()
    {
        Bundle("Bundles/a.bundle", [], ("A/a.json", "{}"));
        string file = Path.Combine(Folder, Raw);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [7, 8, 9]);
        Row(Raw, "Bundles/a.bundle");
        ReadCatalogues();
    }

    [Fact]
    public void Raw_files_arrive_on_an_update_then_come_from_memory_at_once()
    {
        var got = new List<(byte[] Bytes, object? User)>();
        var failed = new List<string>();
        var callback = new LoadBinaryCallback((_, b, _, u) => got.Add((b, u)), (n, _, _) => failed.Add(n));

        Manager.LoadBinary(Raw, callback, "first");
        Assert.Empty(got);
        Assert.True(FramesUntil(() => got.Count == 1));
        Assert.Equal(new byte[] { 7, 8, 9 }, got[0].Bytes);

        // No frame follows, so the second answer comes inside the call, unlike LoadAsset, which
        // waits for an update even when cached. Both callers get the same array, so writing to it
        // would change what others see.
        Manager.LoadBinary(Raw, callback, "again");
        Assert.Equal(2, got.Count);
        Assert.Same(got[0].Bytes, got[1].Bytes);

        Manager.LoadBinary(Main + "Raw/none.bin", callback, null);
        Assert.Equal([Main + "Raw/none.bin"], failed);
        Assert.Contains("[ResourceManager.LoadBinary] Can't find asset " + Main + "Raw/none.bin", Errors);
    }

    [Fact]
    public void Copying_to_another_resource_root_writes_the_missing_bundles_and_queues_one_event()
    {
        TileLegion.Engine.Platform.Application.AssetsFolder = Folder;
        string target = Path.Combine(Folder, "persist");
        // AssetsFolder is static, so it is cleared even when an assertion fails; later tests would
        // otherwise look in this test's folder.
        try
        {
            // True means that nothing has to be copied, whatever the name suggests. With the empty
            // target below, the same call returns false and starts the copy itself; the event
            // marks its end, and a last call returns true again.
            Assert.True(Manager.CheckAssetsNeedCopyToPersistencePath());
            Manager.PersistenPath = target;
            int events = 0;
            LaunchComponent.Event.Subscribe(Native.Event.CopyAssetToPersistenceDone.EventId, (_, _) => events++);

            Assert.False(Manager.CheckAssetsNeedCopyToPersistencePath());
            Assert.True(FramesUntil(() => events == 1));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, "Bundles/a.bundle")), File.ReadAllBytes(Path.Combine(target, "Bundles/a.bundle")));
            Assert.True(Manager.CheckAssetsNeedCopyToPersistencePath());
        }
        finally { TileLegion.Engine.Platform.Application.AssetsFolder = null!; }
    }
}
