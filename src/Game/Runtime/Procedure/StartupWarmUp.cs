using cfg;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Graphics;

namespace Native.Procedure;

/// <summary>
/// While the window opens and the launch scene is read, a worker builds a throw-away copy of the configuration tables
/// and the battle templates straight from the packed bundles. Nothing it builds is kept: it only gets the code of those
/// readers compiled and the files into the system's cache, so the real loads, which come later through the resource
/// manager in their usual order, run warm. Any failure here is ignored; the real load reports it.
/// </summary>
public static class StartupWarmUp
{
    public static Task Begin(string assetsFolder) => Task.Run(() =>
    {
        try { WarmUp(assetsFolder); }
        catch (Exception) { }
    });

    static void WarmUp(string assetsFolder)
    {
        var bundles = Path.Combine(assetsFolder, "Bundles");
        if (!Directory.Exists(bundles)) return;
        var opened = Directory.EnumerateFiles(bundles, "*" + AssetLibrary.BundleExtension).Select(AssetBundle.Open).ToList();
        string Text(string assetPath)
        {
            var bundle = opened.First(b => b.Contains(assetPath));
            return TextAsset.DecodeUtf8(bundle.Read(assetPath));
        }

        _ = new Tables(file =>
        {
            using var document = System.Text.Json.JsonDocument.Parse(Text(Exl.AssetPathOf(file)));
            return document.RootElement.Clone();
        });
        _ = EntityTemplateFile.FromJson(Text(EntityPoolAuthroing.TemplatePath));
    }
}
