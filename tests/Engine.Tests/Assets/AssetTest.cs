using TileLegion.Engine.Assets;
using TileLegion.TestKit;

namespace TileLegion.Engine.Tests.Assets;

/// <summary>A clean asset cache and a scratch folder laid out like a repository (files under "Assets/...").</summary>
public abstract class AssetTest : IDisposable
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "tl-assets-" + Guid.NewGuid().ToString("N"));
    protected readonly TestHost Host = new();

    protected AssetTest()
    {
        Directory.CreateDirectory(Root);
        AssetLibrary.Reset();
    }

    protected string Put(string assetPath, string text) => Put(assetPath, System.Text.Encoding.UTF8.GetBytes(text));

    protected string Put(string assetPath, byte[] bytes)
    {
        string full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>Copies a committed fixture (tests/Fixtures/...) to an asset path of the scratch folder.</summary>
    protected void PutFixture(string assetPath, string fixture) => Put(assetPath, File.ReadAllBytes(Paths.FromRepo("tests/Fixtures/" + fixture)));

    public virtual void Dispose()
    {
        AssetLibrary.Reset();
        Host.Dispose();
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
