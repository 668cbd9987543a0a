/*
 * Packs the shipped table texts into a real bundle and lets ConfigLoader fetch them through the
 * resource manager, once complete and once with a table left out.
 */
using cfg;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.CodeResources;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Config;

/// <summary>The loader fed by the resource manager, as start-up and the UI sandbox use it.</summary>
public class ConfigThroughResourcesTests : ResourceTest
{
    /// <summary>
    /// Names are relative to the content root, because Bundle puts the root in front of them.
    /// </summary>
    static (string Name, string Text)[] ShippedTables(string? except) =>
        Tables.FileNames.Where(f => f != except)
            .Select(f => ("Config/" + f + ".json", ConfigFixture.ReadAsset(Exl.AssetPathOf(f)))).ToArray();

    ConfigLoader LoadFrom(params (string Name, string Text)[] files)
    {
        // Bundle collects the catalogue rows that ReadCatalogues writes out, so it has to come
        // first.
        Bundle("config.bundle", [], files);
        ReadCatalogues();
        var loader = ConfigLoader.ThroughResources();
        loader.Start();
        // Failed ends the wait as well as Done, so each test checks which state was reached.
        Assert.True(FramesUntil(() => loader.Update() != ConfigLoadState.Waiting));
        return loader;
    }

    [Fact]
    public void Texts_from_the_bundles_build_the_tables()
    {
        var loader = LoadFrom(ShippedTables(null));
        Assert.Equal(ConfigLoadState.Done, loader.State);
        Assert.Equal("MainMenuUIForm", Exl.TB.TbUIFormConfig[1001].AssetName);
    }

    [Fact]
    public void A_table_the_bundles_do_not_hold_fails_the_load_naming_its_path()
    {
        // The omitted table gets neither bundle content nor a catalogue row.
        var loader = LoadFrom(ShippedTables("shopconfig_tbshopconfig"));
        Assert.Equal(ConfigLoadState.Failed, loader.State);
        Assert.Contains("\"Assets/AssetBundleRes/Main/Config/shopconfig_tbshopconfig.json\" could not be loaded", loader.Error);
    }
}
