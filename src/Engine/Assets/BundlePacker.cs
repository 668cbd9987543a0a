using System.Security.Cryptography;
using System.Text;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Assets;

/// <summary>
/// Packs a content root into bundles (see <see cref="BundlePlan"/>) and writes the catalogues "AssetInfo.txt" and
/// "ResourceInfo.txt" into the packaged assets folder. A stamp of the inputs skips the work when nothing changed.
/// </summary>
public static class BundlePacker
{
    public const string StampFile = "pack.stamp";

    public sealed record Result(int Files, int Bundles, bool Skipped);

    /// <param name="contentRoot">The folder to pack.</param>
    /// <param name="assetPrefix">Asset path of that folder, e.g. "Assets/AssetBundleRes/Main".</param>
    /// <param name="outFolder">The packaged assets folder (bundles go to its "Bundles" folder).</param>
    public static Result Pack(string contentRoot, string assetPrefix, string outFolder)
    {
        // Every build calls this, so the up-to-date check looks only at the listing; the documents are read when packing.
        var files = BundlePlan.ListFiles(contentRoot, assetPrefix);
        string stamp = Stamp(files, assetPrefix);
        string stampPath = Path.Combine(outFolder, StampFile);
        var bundles = files.Select(e => e.Bundle).Distinct().ToList();
        bool outputsThere = File.Exists(Path.Combine(outFolder, "AssetInfo.txt")) && File.Exists(Path.Combine(outFolder, "ResourceInfo.txt"))
            && bundles.All(b => File.Exists(Path.Combine(outFolder, b)));
        if (outputsThere && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp)
            return new Result(files.Count, bundles.Count, true);

        var plan = BundlePlan.FromFiles(files);

        Directory.CreateDirectory(outFolder);
        string bundleFolder = Path.Combine(outFolder, BundlePlan.BundleFolder);
        if (Directory.Exists(bundleFolder))
            foreach (var old in Directory.EnumerateFiles(bundleFolder, "*" + AssetLibrary.BundleExtension))
                if (!plan.Bundles.Contains(Path.GetRelativePath(outFolder, old).Replace('\\', '/'))) File.Delete(old);
        foreach (var group in plan.Entries.GroupBy(e => e.Bundle))
            AssetBundle.Write(Path.Combine(outFolder, group.Key), group.Select(e => (e.AssetPath, File.ReadAllBytes(e.FullPath))).ToList());
        WriteAtomically(Path.Combine(outFolder, "AssetInfo.txt"), plan.AssetCatalogueJson());
        WriteAtomically(Path.Combine(outFolder, "ResourceInfo.txt"), plan.BundleCatalogueJson());
        WriteAtomically(stampPath, stamp);
        Log.Info($"[BundlePacker] {plan.Entries.Count} files in {plan.Dependencies.Count} bundles -> {outFolder}");
        return new Result(plan.Entries.Count, plan.Dependencies.Count, false);
    }

    static string Stamp(List<BundlePlan.Entry> files, string assetPrefix)
    {
        var sb = new StringBuilder("v1\n").Append(assetPrefix).Append('\n');
        foreach (var e in files)
        {
            var info = new FileInfo(e.FullPath);
            sb.Append(e.AssetPath).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    static void WriteAtomically(string path, string text)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
