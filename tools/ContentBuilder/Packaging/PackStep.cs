using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace TileLegion.ContentBuilder.Packaging;

/// <summary>
/// "pack": bundles of Assets/AssetBundleRes/Main plus the two catalogues into a packaged assets folder.
/// Arguments: --out FOLDER (default: artifacts/packed/Assets under the repository) --content FOLDER (default: the game's content) and --prefix ASSETPATH (the asset path of that folder).
/// </summary>
public sealed class PackStep : IContentStep
{
    public string Name => "pack";
    public int Order => 1000;   // after every generator, so it packs what they wrote
    public bool Generates => false;

    public void Run(ContentContext context)
    {
        string outFolder = context.Option("--out") ?? Path.Combine(context.RepoRoot, "artifacts", "packed", "Assets");
        string content = context.Option("--content") ?? context.MainRoot;
        var result = BundlePacker.Pack(Path.GetFullPath(content), context.Option("--prefix") ?? "Assets/AssetBundleRes/Main", Path.GetFullPath(outFolder));
        Log.Info(result.Skipped
            ? $"[pack] up to date: {result.Files} files in {result.Bundles} bundles"
            : $"[pack] {result.Files} files in {result.Bundles} bundles -> {outFolder}");
    }
}
