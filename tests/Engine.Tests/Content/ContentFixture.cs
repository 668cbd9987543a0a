using Xunit;
using TileLegion.ContentBuilder;

namespace TileLegion.Engine.Tests.Content;

/// <summary>Runs the content generators once into a scratch folder for the whole content test collection.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>The generator steps whose output is committed under Assets/AssetBundleRes/Main.</summary>
    public static readonly string[] GeneratorSteps = ["ui", "icons", "board", "scenery", "sounds", "soldiermodels"];

    public string RepoRoot { get; } = Program.FindRepoRoot();
    public string Committed => Path.Combine(RepoRoot, "Assets", "AssetBundleRes", "Main");
    public string Fresh { get; } = Path.Combine(Path.GetTempPath(), "tilelegion-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        var args = GeneratorSteps.Concat(["--out", Fresh, "docs"]).ToArray();
        var ctx = new ContentContext(RepoRoot, args);
        foreach (var step in Program.Steps().Where(s => GeneratorSteps.Contains(s.Name) || s.Name == "docs"))
            step.Run(ctx);
    }

    public void Dispose()
    {
        if (Directory.Exists(Fresh)) Directory.Delete(Fresh, true);
    }
}

[CollectionDefinition("content")]
public sealed class ContentCollection : ICollectionFixture<ContentFixture>;
