using System.Text;
using System.Text.Json;
using Native;
using Native.Resource;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.CodeResources;

/// <summary>
/// A resource manager over a throw-away packaged folder: bundles written with the real bundle format and the two
/// catalogues next to them. Frames drive the file helper, the event manager and the resource manager in that order.
/// </summary>
public abstract class ResourceTest : FrameworkTest
{
    protected const string Main = "Assets/AssetBundleRes/Main/";
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "tl-res-" + Guid.NewGuid().ToString("N"));
    protected readonly ResourceManager Manager;
    protected readonly ResourceHelper Helper;
    readonly List<object> _assetRows = new();
    readonly List<object> _bundleRows = new();

    protected ResourceTest()
    {
        AssetLibrary.Reset();
        ResourceHelper.ResetSlots();
        Directory.CreateDirectory(Folder);
        Manager = (ResourceManager)LaunchComponent.Resource;
        ((IManager)Manager).Init();
        Manager.PersistenPath = Folder;
        Helper = new GameObject("Launch").AddComponent<ResourceHelper>();
        Manager.ResourceHelper = Helper;
    }

    /// <summary>Writes a bundle of text files (name relative to the content root, text) and its catalogue rows.</summary>
    protected void Bundle(string bundle, string[] dependencies, params (string Name, string Text)[] files) =>
        Bundle(bundle, dependencies, files.Select(f => (f.Name, Encoding.UTF8.GetBytes(f.Text))).ToArray());

    protected void Bundle(string bundle, string[] dependencies, params (string Name, byte[] Bytes)[] files)
    {
        AssetBundle.Write(Path.Combine(Folder, bundle), files.Select(f => (Main + f.Name, f.Bytes)).ToList());
        foreach (var f in files) Row(Main + f.Name, bundle);
        _bundleRows.Add(new { ResoucePath = bundle, DependResourcePath = dependencies });
    }

    protected void Row(string assetPath, string bundle) => _assetRows.Add(new { AssetMode = 1, AssetPath = assetPath, ResoucePath = bundle });

    protected void BundleRow(string bundle, params string[] dependencies) => _bundleRows.Add(new { ResoucePath = bundle, DependResourcePath = dependencies });

    /// <summary>Writes the catalogues and reads them in, up to both events being delivered.</summary>
    protected void ReadCatalogues()
    {
        File.WriteAllText(Path.Combine(Folder, ResourceManager.AssetInfoFile), JsonSerializer.Serialize(_assetRows));
        File.WriteAllText(Path.Combine(Folder, ResourceManager.ResourceInfoFile), JsonSerializer.Serialize(_bundleRows));
        Manager.UpdateAssetInfoAndResouceInfo();
        Assert.True(FramesUntil(() => Manager.AllAssetInfos.Count == _assetRows.Count && Manager.AllResourceInfos.Count == _bundleRows.Count));
        Frame();
    }

    protected void Frame()
    {
        ResourceHelper.Poll();
        DeliverQueuedEvents();
        Manager.OnUpdate(1f / 60f);
    }

    /// <summary>Runs frames until the condition holds (loads finish on worker threads, so frames are spaced a little).</summary>
    protected bool FramesUntil(Func<bool> condition, int maxFrames = 500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Records what a request's callbacks received.</summary>
    protected sealed class Outcome
    {
        public readonly List<(string Name, object Asset, float Time, object? User)> Successes = new();
        public readonly List<(string Name, float Time, object? User)> Failures = new();
        public LoadAssetCallback Callback => new((n, a, t, u) => Successes.Add((n, a, t, u)), (n, t, u) => Failures.Add((n, t, u)));
        public bool Done => Successes.Count + Failures.Count > 0;
    }

    protected IEnumerable<string> InfoLines => Logged.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public override void Dispose()
    {
        StartupErrorOverlay.Hide();
        ResourceHelper.ResetSlots();
        AssetLibrary.Reset();
        base.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
