/*
 * Times a repeated asset request and a raw bundle read against a small asset store built in a
 * temporary folder. Setup writes one bundle and the two JSON tables that describe it, starts the
 * resource manager on that folder, and loads the asset once so that later requests find it loaded.
 * Requests finish only while OnUpdate is being called, so both Setup and the benchmark drive the
 * manager by hand.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Native;
using Native.Resource;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace TileLegion.Bench.Resource;

/// <summary>
/// A request for an asset that is already loaded (the common case after start-up: sounds, forms, sprites), from
/// LoadAsset to its success callback, and a raw read of one file from a bundle.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ResourceBench
{
    const string Asset = "Assets/AssetBundleRes/Main/Config/table.json";
    string _folder = null!;
    ResourceManager _manager = null!;
    LoadAssetCallback _callback = null!;
    AssetBundle _bundle = null!;
    /// <summary>
    /// Raised by the load callback and not reset, so readers compare it with an earlier value.
    /// </summary>
    int _done;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "tl-bench-" + Guid.NewGuid().ToString("N"));
        // 65,536 ASCII characters take one byte each in UTF-8, which gives exactly 64 KB.
        var files = new List<(string, byte[])> { (Asset, Encoding.UTF8.GetBytes(new string('x', 64 * 1024))) };
        // The bundle is written first, because File.WriteAllText creates no folders and nothing
        // else here makes _folder.
        AssetBundle.Write(Path.Combine(_folder, "Bundles/config.bundle"), files);
        File.WriteAllText(Path.Combine(_folder, "AssetInfo.txt"), JsonSerializer.Serialize(new[] { new { AssetMode = 1, AssetPath = Asset, ResoucePath = "Bundles/config.bundle" } }));
        File.WriteAllText(Path.Combine(_folder, "ResourceInfo.txt"), JsonSerializer.Serialize(new[] { new { ResoucePath = "Bundles/config.bundle", DependResourcePath = Array.Empty<string>() } }));
        _bundle = AssetBundle.Open(Path.Combine(_folder, "Bundles/config.bundle"));

        ((IManager)LaunchComponent.Event).Init();
        _manager = (ResourceManager)LaunchComponent.Resource;
        _manager.Init();
        _manager.PersistenPath = _folder;
        _manager.ResourceHelper = new GameObject("Launch").AddComponent<ResourceHelper>();
        _manager.UpdateAssetInfoAndResouceInfo();
        _callback = new LoadAssetCallback((_, _, _, _) => _done++);
        // The tables fill while ResourceHelper is polled. LoadAsset has to wait for both, since
        // they lead from the asset path to its bundle.
        while (_manager.AllAssetInfos.Count == 0 || _manager.AllResourceInfos.Count == 0) { ResourceHelper.Poll(); Thread.Sleep(1); }
        _manager.LoadAsset(Asset, _callback, null);
        while (_done == 0) { _manager.OnUpdate(0.016f); Thread.Sleep(1); }
    }

    [Benchmark(Description = "cached asset: LoadAsset to success callback")]
    public int CachedRequest()
    {
        int before = _done;
        _manager.LoadAsset(Asset, _callback, null);
        _manager.OnUpdate(0.016f);   // reports success, agent goes LoadDone
        _manager.OnUpdate(0.016f);   // agent is free again
        // Gives 1 when the callback ran once within the two updates.
        return _done - before;
    }

    [Benchmark(Description = "read a 64 KB file from a bundle")]
    public int BundleRead() => _bundle.Read(Asset).Length;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);
}
