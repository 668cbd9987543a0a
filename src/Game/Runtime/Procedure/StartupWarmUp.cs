using System.Text.Json.Nodes;
using cfg;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;

namespace Native.Procedure;

/// <summary>
/// While the window opens and the launch scene is read, a worker reads ahead in the packed bundles. First it lists the
/// pictures the loading screen, the tutorial overlay and the preloaded effects name, so the launch can have them decoded
/// on workers from its first frame on (<see cref="LaunchAssets"/>); when those screens open and the effects load a few
/// frames later, their pictures only need uploading. Then it builds the configuration tables, which the launch takes
/// over when the texts it loads through the resource manager are the same ones; lists what the loading screen will load
/// by them, so that the bundles of those loads open while the tables load (<see cref="LaunchLoads"/>); and builds a
/// throw-away copy of the battle templates, which gets the first-use costs of their reader out of the way. The real
/// loads still come through the resource manager in their usual order. Any failure here is ignored; the real load
/// reports it. Last, it gets the first-use work of the catalogues' and the saved documents' readers done. Beside it,
/// another worker reads the game's font and draws its first glyphs (<see cref="TileLegion.Engine.Text.Font.PrepareDefault"/>).
/// </summary>
public static class StartupWarmUp
{

    static volatile IReadOnlyCollection<string>? _launchAssets;

    /// <summary>The asset paths the launch's screens and effects name, once the worker has listed them; null before that or when it could not.</summary>
    public static IReadOnlyCollection<string>? LaunchAssets => _launchAssets;

    static volatile IReadOnlyList<string>? _launchLoads;

    /// <summary>The assets the loading screen's procedure will load, by the tables the worker built; null before that or when it could not.</summary>
    public static IReadOnlyList<string>? LaunchLoads => _launchLoads;

    public static Task Begin(string assetsFolder)
    {
        _launchAssets = null;
        _launchLoads = null;
        TileLegion.Engine.Text.Font.PrepareDefault();
        return Task.Run(() =>
        {
            try { WarmUp(assetsFolder); }
            catch (Exception) { }
            // On this worker rather than one more beside it: with one more, the window opened 10 to 30 ms later on a busy machine.
            PrepareReaders();
        });
    }

    // The catalogues' and the saved documents' readers, whose first use would otherwise fall in the launch's frames.
    static void PrepareReaders()
    {
        try
        {
            Native.Resource.CatalogueReader.Prepare();
            SavedDocumentTypes.Prepare();
        }
        catch (Exception) { }
    }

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
        // Every table text read here, so the launch can tell whether it loads the same ones.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        System.Text.Json.JsonElement Table(string file)
        {
            var text = texts[file] = Text(Exl.AssetPathOf(file));
            using var document = System.Text.Json.JsonDocument.Parse(text);
            return document.RootElement.Clone();
        }

        var forms = new cfg.uiFormConfig.TbUIFormConfig(Table(Tables.FileNameOf(nameof(Tables.TbUIFormConfig))));
        var assets = new HashSet<string>(StringComparer.Ordinal);
        var templates = CustomProcedure.ProcedureLoadPreAsset.Screens.Select(id => forms.GetOrDefault((int)id)).OfType<cfg.uiFormConfig.UIFormConfig>().Select(UIForm.PathOf);
        foreach (var path in templates.Concat(GamePool.Paths))
            if (JsonNode.Parse(Text(path)) is { } template) assets.UnionWith(DocumentAssets.NamedIn(template));
        _launchAssets = assets;

        var tables = new Tables(Table);
        if (texts.Count == Tables.FileNames.Count) Exl.OfferPrepared(tables, texts);
        _launchLoads = Native.Procedure.CustomProcedure.ProcedureLoadPreAsset.AssetPaths(tables).ToList();
        _ = EntityTemplateFile.FromJson(Text(EntityPoolAuthroing.TemplatePath));
    }
}
